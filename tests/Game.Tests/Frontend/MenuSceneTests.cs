/*
 * Drives the real startup and menu scenes through their own buttons, toggles and sliders, so it
 * covers the wiring that the code-built fixture cannot. Load sets up the world, the stored
 * preferences and a fast ad network before loading a scene by position, 0 for startup and 1 for
 * the menu, and steps once to start it. The tests then press controls by path, run frames for
 * whatever takes time, and compare the menu, the character, the sound sources and the preference
 * store. Paths and entry counts come from the scenes, so a change to a scene can break a test
 * here.
 */
using Zonefall.Game.Frontend;
using Zonefall.Game.Tests.Level;
using Zonefall.Packages.Ads;
using Zonefall.Packages.ImageEffects;

namespace Zonefall.Game.Tests.Frontend;

/// <summary>The shipped startup and menu scenes, loaded with the game's content as the program does.</summary>
public sealed class MenuSceneTests
{
    private static World Load(int position, Action<PreferenceStore>? store = null)
    {
        var world = TestWorld.Create(TestWorld.GameContent, seed: 3);
        // Setup and components are registered before the scene is loaded, since loading has to
        // create the game's own component types.
        GameSetup.Register(world);
        GameComponents.Register(world);
        // The preferences must be in place before the scene's profile reads them. Without a
        // callback the store is left untouched, InitValues included.
        if (store is not null) { world.Prefs.SetInt("InitValues", 1); store(world.Prefs); }
        // Short ad times let a test see a whole film within a few frames: 0.1 seconds to load and
        // 0.5 to play.
        AdNetwork.Install(world, new AdSettings { LoadDelay = 0.1f, FilmSeconds = 0.5f });
        // A scene that fails to load stops the test here and not at some later lookup.
        Assert.NotNull(world.SceneManager.LoadImmediately(position));
        world.Step(1f / 60f);
        return world;
    }

    private static MainMenu Menu(World world) => world.Find("Menu")!.GetComponent<MainMenu>()!;

    /// <summary>
    /// Presses the button component directly, so neither the pointer nor what lies over the button
    /// plays a part.
    /// </summary>
    private static void Click(World world, string path) => world.Find(path)!.GetComponent<Button>()!.Press();

    [Fact]
    public void The_startup_scene_goes_on_to_the_menu()
    {
        using var world = Load(0);
        // Load has already made one step; the change of scene has to be done by the end of this
        // second one.
        world.Step(1f / 60f);

        Assert.NotNull(world.Find("Menu"));
        Assert.Empty(world.Problems());
    }

    [Fact]
    public void The_menu_shows_the_stored_profile_without_problems()
    {
        using var world = Load(1, p => { p.SetInt("Rank", 3); p.SetInt("Coin", 42); p.SetInt("Jacket", 2); p.SetInt("GQ", 1); p.SetInt("CG", 0); });
        var menu = Menu(world);

        Assert.Equal("4", menu.LevelText!.Content);
        Assert.Equal("42", menu.CoinText!.Content);
        Assert.Same(menu.LevelSprite[3], menu.RankIcon!.Sprite);
        Assert.True(menu.player!.Jackets[1].ActiveSelf);
        // The stored GQ is the quality level itself, and a stored CG of 0 switches the camera's
        // colour curves off.
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.False(world.Rendering.MainCamera!.GetComponent<ColorCorrectionCurves>()!.Enabled);
        Assert.Empty(world.Problems());
    }

    [Fact]
    public void Wardrobe_tap_and_watched_video_store_the_piece_through_the_scene_controls()
    {
        using var world = Load(1, p => p.SetInt("Rank", 0));
        var menu = Menu(world);
        world.Frames(3);

        Click(world, "Menu/Main/WardrobeButton");
        world.Frames(3);
        Assert.True(menu.HatPanel!.ActiveSelf && !menu.Main!.ActiveSelf);
        Click(world, "Menu/Wardrobe/Tabs/Jacket");
        world.Frames(3);
        var entries = menu.JacketPanel!.GetComponentsInChildren<ItemID>();
        Assert.Equal(6, entries.Length);
        Assert.True(entries[0].t!.Interactable && entries[1].t!.Interactable);
        Assert.False(entries[2].t!.Interactable); // unlocks at rank 1

        // Setting the toggle raises its change event as a tap does, so the second entry makes
        // jacket 2 the working selection.
        entries[1].t!.IsOn = true;
        Assert.Equal(2, menu.JACKET);
        Click(world, "Menu/RewerdMsg/WatchVideo");
        // These frames run the half-second film to its end. The jacket is stored as the reward for
        // it, not for the tap.
        world.Frames(12);

        Assert.Equal(2, world.Prefs.GetInt("Jacket"));
        Click(world, "Menu/Wardrobe/Back");
        // The glide back takes about five seconds, so the camera needs many more frames than the
        // panels do.
        world.Frames(60);
        Assert.True(Vector3.Distance(menu.camera!.Position, menu.CamP1!.Position) < 0.01f);
        Assert.True(menu.Main!.ActiveSelf);
    }

    [Fact]
    public void The_lock_pass_switches_the_stored_piece_on_without_acting_as_a_tap()
    {
        using var world = Load(1, p => { p.SetInt("Rank", 9); p.SetInt("hat", 3); p.SetInt("Jacket", 2); });
        var menu = Menu(world);
        world.Frames(3);

        Click(world, "Menu/Main/WardrobeButton");
        world.Frames(5);   // past the pass's fifth of a second
        var hats = menu.HatPanel!.GetComponentsInChildren<ItemID>();
        Assert.True(hats.Single(e => e.ID == 3).isOn());
        // A tap would have opened the message, so its staying hidden shows that the lock pass set
        // the toggle without being taken for one.
        Assert.False(menu.RewerdMsg!.ActiveSelf);

        Click(world, "Menu/Wardrobe/Tabs/Jacket");
        world.Frames(5);
        var jackets = menu.JacketPanel!.GetComponentsInChildren<ItemID>();
        Assert.True(jackets.Single(e => e.ID == 2).isOn());
        Assert.False(menu.RewerdMsg!.ActiveSelf);

        // a tapped piece stays previewed when the player comes back to its tab
        jackets.Single(e => e.ID == 4).t!.IsOn = true;
        Assert.True(menu.player!.Jackets[3].ActiveSelf);
        Click(world, "Menu/Wardrobe/Tabs/Hat");
        world.Frames(5);
        Click(world, "Menu/Wardrobe/Tabs/Jacket");
        world.Frames(5);
        // Coming back runs the lock pass again. It has to go by the working jacket 4, as going by
        // the stored 2 would undo the preview.
        Assert.True(menu.player!.Jackets[3].ActiveSelf);
        Assert.Equal(4, menu.JACKET);
    }

    [Theory]
    [InlineData(0f, 0f)]       // both muted
    [InlineData(0.3f, 0.8f)]
    public void The_menu_plays_its_music_and_click_at_the_stored_levels_and_follows_the_sliders(float sfx, float music)
    {
        using var world = Load(1, p => { p.SetFloat("SFX", sfx); p.SetFloat("MUSIC", music); });
        var menu = Menu(world);
        var musicSource = world.Find("Musics")!.GetComponent<AudioSource>()!;
        var clickSource = world.Find("Menu")!.GetComponent<AudioSource>()!;
        world.Frames(1);

        // Compared exactly, since the stored level should reach the source unchanged, and a stored
        // 0 must stay silent and not be read as unset.
        Assert.Equal(music, musicSource.Volume);
        Assert.Equal(sfx, clickSource.Volume);

        Click(world, "Menu/Main/SettingsButton");
        menu.MUSIC!.Value = 0.6f;
        menu.SFX!.Value = 0.1f;
        // The sources pick up the slider values within one frame, without a save.
        world.Frames(1);
        Assert.Equal(0.6f, musicSource.Volume, 4);
        Assert.Equal(0.1f, clickSource.Volume, 4);
    }

    [Fact]
    public void The_settings_panel_writes_the_record_and_saves_through_its_controls()
    {
        using var world = Load(1, p => { p.SetFloat("MUSIC", 1f); p.SetInt("GQ", 2); p.SetInt("CG", 1); });
        var menu = Menu(world);

        Click(world, "Menu/Main/SettingsButton");
        // Toggle positions equal the stored values here: GQ 2 lights the third toggle, CG 1 the
        // second and an unset InvertLook the first.
        Assert.True(menu.SettingMenu!.ActiveSelf && menu.GFQ[2].IsOn && menu.ColorG[1].IsOn && menu.InvertLook[0].IsOn);
        Assert.True(menu.BotDifficulty[1].IsOn);   // a profile that never chose shows normal
        menu.MUSIC!.Value = 0.2f;
        menu.GFQ[0].IsOn = true;
        menu.InvertLook[1].IsOn = true;
        menu.BotDifficulty[2].IsOn = true;
        // The record and the quality level change as soon as a control does. The preference store
        // is checked only after Save.
        Assert.Equal(0.2f, menu.playerData!.MUSIC, 4);
        Assert.Equal(1, menu.playerData.InvertLook);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Click(world, "Menu/SettingMenu/Box/Save");

        Assert.Equal(0.2f, world.Prefs.GetFloat("MUSIC"), 4);
        Assert.Equal(0, world.Prefs.GetInt("GQ"));
        Assert.Equal(1, world.Prefs.GetInt("InvertLook"));
        // Difficulty is stored one below its toggle position: toggle 2 gives 1, and normal, toggle
        // 1, is the 0 of an unset profile.
        Assert.Equal(1, world.Prefs.GetInt("BotDifficulty"));
    }

    [Fact]
    public void The_play_button_loads_the_level_behind_the_loading_bar()
    {
        // The empty callback is not the same as none: it makes Load set InitValues.
        using var world = Load(1, p => { });
        Click(world, "Menu/Main/Play");
        Assert.True(world.Find("Menu/Loading") is not null);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The level loads over many frames and in real time. The short sleep keeps the steps from
        // outrunning the load, and the limit of 60 seconds ends the loop if the level does not
        // appear, leaving the checks below to fail.
        while (world.Find("GameController") is null && clock.ElapsedMilliseconds < 60000)
        {
            world.Step(1f / 60f);
            Thread.Sleep(2);
        }

        Assert.NotNull(world.Find("GameController"));
        Assert.NotNull(world.Find("PauseMenu"));
    }
}
