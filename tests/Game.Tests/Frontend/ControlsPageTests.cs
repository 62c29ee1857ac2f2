/*
 * Drives the controls page through the real menu scene, with scripted input in place of a
 * keyboard, mouse and pad. Menu starts the game on a private settings directory, Open clicks
 * through to the page, and the tests then rebind rows and read both the texts shown and the live
 * input bindings. Rows are addressed by their index in the page's Actions list. Starting a second
 * world on the same directory stands in for restarting the game.
 */
using Zonefall.Game.Frontend;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Tests.Frontend;

/// <summary>The controls page of the shipped menu: rebinding, conflicts, the defaults and the controls file.</summary>
public sealed class ControlsPageTests : IDisposable
{
    /// <summary>
    /// Each test gets its own directory, as xUnit creates a new instance per test, so saved
    /// controls cannot leak between them. The tests dispose their worlds before Dispose deletes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("controls-page-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Game systems, components and the ad network are registered before the scene loads, since the
    /// menu's objects need them. The step afterwards gives the loaded objects their first frame.
    /// </summary>
    private World Menu()
    {
        var world = TestWorld.Create(TestWorld.GameContent, seed: 3, prefsDirectory: _dir);
        GameSetup.Register(world);
        GameComponents.Register(world);
        AdNetwork.Install(world, new AdSettings { LoadDelay = 0.1f, FilmSeconds = 0.5f });
        Assert.NotNull(world.SceneManager.LoadImmediately(1));
        world.Step(1f / 60f);
        return world;
    }

    private static void Click(World world, string path) => world.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// The controls button sits inside the settings menu, so that has to be opened first. The step
    /// lets the page fill its rows before a test reads them.
    /// </summary>
    private static ControlsPanel Open(World world)
    {
        Click(world, "Menu/Main/SettingsButton");
        Click(world, "Menu/SettingMenu/Box/ControlsButton");
        world.Step(1f / 60f);
        return world.Find("Menu/SettingMenu/Controls")!.GetComponent<ControlsPanel>()!;
    }

    private static string Keys(ControlsPanel page, int row) => page.KeyTexts[row].Content;

    [Fact]
    public void A_clicked_action_takes_the_next_key_and_the_new_key_works_at_once()
    {
        using var world = Menu();
        var page = Open(world);
        int jump = page.Actions.IndexOf("Jump");
        Assert.Equal("Space", Keys(page, jump));
        Assert.Equal("A", page.PadTexts[jump].Content);

        // The row index is also part of the button's name, so the clicked button and the text read
        // below belong to the same action.
        Click(world, $"Menu/SettingMenu/Controls/Key {jump}");
        world.Step(1f / 60f);
        Assert.Contains("press a key", Keys(page, jump));
        // Scripted input takes effect in the next step, so each tap or press is followed by one
        // before anything is checked.
        world.Input.Scripted.TapKey(Key.J);
        world.Step(1f / 60f);
        Assert.Equal("J", Keys(page, jump));

        // Nothing has been saved at this point, so the new key has to work from the live bindings.
        // Space is tried afterwards to show that the old key was replaced, not added to.
        world.Input.Scripted.PressKey(Key.J);
        world.Step(1f / 60f);
        Assert.True(world.Input.GetButton("Jump"));
        world.Input.Scripted.ReleaseKey(Key.J);
        world.Input.Scripted.PressKey(Key.Space);
        world.Step(1f / 60f);
        Assert.False(world.Input.GetButton("Jump"));
    }

    [Fact]
    public void A_shared_key_shows_red_on_both_actions_escape_keeps_the_old_key_and_reset_brings_the_defaults_back()
    {
        using var world = Menu();
        var page = Open(world);
        int jump = page.Actions.IndexOf("Jump"), cover = page.Actions.IndexOf("Cover");
        page.Bind(cover, Key.Space, null);
        // Bind is called directly and not through a key press, so the page is asked to redraw
        // before its texts are read.
        page.Show();
        Assert.Equal("<color=red>Space (also Jump)</color>", Keys(page, cover));
        Assert.Equal("<color=red>Space (also Cover)</color>", Keys(page, jump));

        page.Rebind(jump);
        world.Step(1f / 60f);
        world.Input.Scripted.TapKey(Key.Escape);
        world.Step(1f / 60f);
        // -1 means that no row is waiting for a key; otherwise Waiting holds the row's index.
        Assert.Equal(-1, page.Waiting);
        Assert.Contains("Space", Keys(page, jump));

        page.ResetDefaults();
        Assert.Equal("C", Keys(page, cover));
        Assert.Equal("Space", Keys(page, jump));
    }

    [Fact]
    public void Saved_controls_are_a_readable_file_beside_the_profile_and_the_next_start_uses_them()
    {
        // The block disposes the first world before the second one starts, so the bindings checked
        // at the end can only have come from the file.
        using (var world = Menu())
        {
            var page = Open(world);
            page.Bind(page.Actions.IndexOf("Fire1"), null, MouseButton.Right);
            page.Bind(page.Actions.IndexOf("Aim"), Key.E, null);
            page.SaveControls();
        }
        string file = Path.Combine(_dir, ControlsFile.FileName);
        // The mouse list is written even when empty, so binding Aim to E also records that it has
        // no mouse button.
        Assert.Contains("\"Aim\": { \"keys\": [\"E\"], \"mouse\": [] }", File.ReadAllText(file));

        using var again = Menu();
        Assert.Equal([MouseButton.Right], again.Input.Bindings.Button("Fire1").MouseButtons);
        Assert.Equal([Key.E], again.Input.Bindings.Button("Aim").Keys);
    }

    [Fact]
    public void Movement_keys_are_rows_too_a_rebound_forward_key_moves_the_axis_and_reset_brings_wasd_back()
    {
        using var world = Menu();
        var page = Open(world);
        // An axis is split into two rows, marked with + and -, so each direction is rebound on its
        // own.
        int forward = page.Actions.IndexOf("Vertical+"), left = page.Actions.IndexOf("Horizontal-"), jump = page.Actions.IndexOf("Jump");
        Assert.Equal("W, Up", Keys(page, forward));
        Assert.Equal("LeftY +", page.PadTexts[forward].Content);
        Assert.Equal("A, Left", Keys(page, left));

        page.Rebind(forward);
        world.Step(1f / 60f);
        world.Input.Scripted.PressMouse(MouseButton.Left);   // an axis half takes keys only
        world.Step(1f / 60f);
        // The click was ignored and did not cancel the wait: the row still waits and takes the key
        // tapped next.
        Assert.Equal(forward, page.Waiting);
        world.Input.Scripted.ReleaseMouse(MouseButton.Left);
        world.Input.Scripted.TapKey(Key.I);
        world.Step(1f / 60f);
        Assert.Equal("I", Keys(page, forward));

        world.Input.Scripted.PressKey(Key.I);
        // The axis does not jump to its end value in one step, so half a second is allowed before
        // comparing with 0.9.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.True(world.Input.GetAxis("Vertical") > 0.9f);
        world.Input.Scripted.ReleaseKey(Key.I);
        world.Input.Scripted.PressKey(Key.W);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.Equal(0f, world.Input.GetAxis("Vertical"));
        world.Input.Scripted.ReleaseKey(Key.W);

        // a movement key shared with a button is a conflict like any other
        page.Bind(left, Key.Space, null);
        page.Show();
        Assert.Equal("<color=red>Space (also Jump)</color>", Keys(page, left));
        Assert.Equal("<color=red>Space (also Move left)</color>", Keys(page, jump));

        page.SaveControls();
        // Both halves of an axis are saved in one entry: the rebound left key is under negative,
        // and the untouched right keys are written out as well.
        Assert.Contains("\"Horizontal\": { \"negative\": [\"Space\"], \"positive\": [\"D\", \"Right\"] }",
            File.ReadAllText(Path.Combine(_dir, ControlsFile.FileName)));

        page.ResetDefaults();
        Assert.Equal("W, Up", Keys(page, forward));
        Assert.Equal("A, Left", Keys(page, left));
        // The reset is checked in the live bindings too, not just in the text on the page.
        Assert.Equal([Key.W, Key.Up], world.Input.Bindings.Axis("Vertical").Positive);
    }
}
