/*
 * Runs the real level and checks what pausing does to time, to the on-screen controls and to the
 * drawn picture. Keys are scripted and buttons are pressed through their components, and the world
 * is stepped after each key so that the menu can answer it. The first test walks one long chain of
 * states, from playing through pause, resume and the settings page to the exit, so each part
 * relies on the state the part before it left. The second looks at the UI draw list, because an
 * object may stay active and still not be drawn.
 */
using Zonefall.Game.Frontend;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Frontend;

public sealed class LevelPauseTests
{
    [Fact]
    public void Esc_pauses_the_level_hiding_its_controls_canvas_and_exit_returns_to_the_startup_scene_at_normal_speed()
    {
        using var world = LevelWorld.Load();
        var pause = world.Find("PauseMenu")!.GetComponent<PauseMenu>()!;
        Assert.Same(world.Find("TCR-FPP-Rig/TCR-Canvas"), pause.PlayerControls);
        // The six sliders are references set in the scene. Counting the ones that are not null
        // shows that none was left unassigned.
        Assert.Equal(6, new[] { pause.CamH, pause.CamV, pause.AimH, pause.AimV, pause.SFX, pause.MUSIC }.Count(s => s != null));
        Assert.Equal(2, pause.InvertLook.Count(t => t != null));
        Assert.Equal(3, pause.BotDifficulty.Count(t => t != null));
        // the on-screen controls that pausing must take off the screen
        var onScreen = new[] { "TCR-Panel/AidButton", "TCR-Panel/Ammo", "PickUP-Items-List", "Pause Button" }
            .Select(p => pause.PlayerControls!.Transform.Find(p)!.GameObject).ToArray();
        // something in reach
        var list = onScreen[2].Transform;
        // The pickup list gets one entry made from its sample button and is then switched on, so
        // that all four controls are visible before the pause. Otherwise finding them hidden later
        // would prove nothing.
        Zonefall.Game.Level.PickupList.AddEntry(list.Find("Viewport/Content/ButtonSample")!.GameObject, list.Find("Viewport/Content")!.GameObject, null, () => { });
        onScreen[2].SetActive(true);
        Assert.All(onScreen, o => Assert.True(o.ActiveInHierarchy, o.Name));

        // The key goes down for one step and up for the next, so the menu sees a single press and
        // does not toggle twice.
        world.Input.Scripted.PressKey(Key.Escape);
        world.Step(1f / 60f);
        world.Input.Scripted.ReleaseKey(Key.Escape);
        world.Step(1f / 60f);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(pause.thisObject!.ActiveSelf);
        Assert.False(pause.PlayerControls!.ActiveSelf);
        Assert.All(onScreen, o => Assert.False(o.ActiveInHierarchy, o.Name));
        // The world's clock must stand still over the next five frames, so whatever is timed by it
        // waits as well.
        float zoneClock = world.Time.Time;
        world.Frames(5);
        Assert.Equal(zoneClock, world.Time.Time);

        // Esc again resumes, RESUME too, and Esc once more pauses
        world.Input.Scripted.TapKey(Key.Escape);
        world.Frames(2, 1f / 60f);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(pause.thisObject!.ActiveSelf);
        Assert.All(onScreen, o => Assert.True(o.ActiveInHierarchy, o.Name));
        world.Input.Scripted.TapKey(Key.Escape);
        world.Frames(2, 1f / 60f);
        Assert.Equal(0f, world.Time.TimeScale);
        // Esc on the settings page goes back to the buttons, not to the match
        world.Find("PauseMenu/Panel/Buttons/Settings")!.GetComponent<Button>()!.Press();
        Assert.True(pause.settingsPanel!.ActiveSelf);
        world.Input.Scripted.TapKey(Key.Escape);
        world.Frames(2, 1f / 60f);
        // Time must still be stopped here: this Esc closes only the settings page, and the buttons
        // come back in its place.
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.False(pause.settingsPanel!.ActiveSelf);
        Assert.True(pause.buttonsPanel!.ActiveSelf);
        world.Find("PauseMenu/Panel/Buttons/Resume")!.GetComponent<Button>()!.Press();
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.All(onScreen, o => Assert.True(o.ActiveInHierarchy, o.Name));
        world.Input.Scripted.TapKey(Key.Escape);
        world.Frames(2, 1f / 60f);
        // The level has to be paused before Exit is pressed, or the normal speed found afterwards
        // would prove nothing.
        Assert.Equal(0f, world.Time.TimeScale);

        world.Find("PauseMenu/Panel/Buttons/Exit")!.GetComponent<Button>()!.Press();
        world.Step(1f / 60f);

        Assert.Equal(1f, world.Time.TimeScale);
        // The level's objects are gone and the startup object exists after one step, so the scene
        // was replaced and not merely added to.
        Assert.Null(world.Find("GameController"));
        Assert.Null(world.Find("Zone"));
        Assert.NotNull(world.Find("Startup"));
    }

    [Fact]
    public void The_kill_feed_and_enemy_warning_are_not_drawn_under_the_pause_though_their_owners_keep_them_on()
    {
        using var world = LevelWorld.Load();
        var feed = world.Find("ScreenHUD/KillFeed")!.GetComponent<Text>()!;
        var warning = world.Find("ScreenHUD")!.Transform.Find("EnemyWarning")!.GameObject;
        // The warning is switched on and the feed gets a line, so that both are drawn before the
        // pause and their absence under it means something.
        warning.SetActive(true);
        var warningImage = warning.GetComponent<Image>()!;
        world.Find("GameController")!.GetComponentInChildren<Zonefall.Game.Match.GameController>()!.Record.AddFeed("You -> Bot 1 (rifle)", world.Time.Time);
        world.Step(1f / 60f);
        // Looks the graphic up in the draw list. It counts as drawn if its first item there has an
        // alpha above 0; a graphic missing from the list is not drawn.
        bool Drawn(Graphic g)
        {
            foreach (var item in world.UI.DrawList) if (item.Graphic == g) return item.Color.A > 0f;
            return false;
        }
        Assert.True(Drawn(feed) && Drawn(warningImage));

        world.Input.Scripted.TapKey(Key.Escape);
        world.Frames(2, 1f / 60f);
        Assert.Equal(0f, world.Time.TimeScale);
        // the bots switch the warning on each frame a player is near, paused or not
        warning.SetActive(true);
        world.Frames(3, 1f / 60f);
        // The warning's own switch is still on, so the pause has to keep it off the screen by some
        // means other than that switch, which its owner would only set again.
        Assert.True(warning.ActiveSelf);
        Assert.False(Drawn(feed), "kill feed under the pause");
        Assert.False(Drawn(warningImage), "enemy warning under the pause");

        world.Find("PauseMenu/Panel/Buttons/Resume")!.GetComponent<Button>()!.Press();
        world.Step(1f / 60f);
        Assert.True(Drawn(feed) && Drawn(warningImage));
    }
}
