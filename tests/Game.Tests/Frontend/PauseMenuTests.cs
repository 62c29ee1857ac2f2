/*
 * Drives a PauseMenu in a headless world through the virtual Pause button and the menu's own
 * handlers, and checks time scale, panel, controls, profile and scene changes. Each test makes its
 * own world and calls NewPause, which builds the menu and runs its first frame; state then changes
 * as the world is stepped. ReleasePause toggles the pause with one whole press, since the menu
 * acts when the button goes up. The exit test adds the Scenes source, whose startup scene can be
 * made to throw, to compare a completed exit with a refused one.
 */
using Zonefall.Game.Frontend;
using Zonefall.Game.Profile;
using Zonefall.Game.Zones;

namespace Zonefall.Game.Tests.Frontend;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Builds the menu as a match would hold it. The profile callback runs before the menu is
    /// activated, so a test can hand over a record that is already loaded; the two flags leave the
    /// controls or the panel out to exercise the null paths.
    /// </summary>
    private static PauseMenu NewPause(World world, bool controls = true, bool panel = true, Action<SavePlayerData>? profile = null)
    {
        // Preferences are written before the record exists, so whichever load comes first, the
        // callback's or the menu's, reads a colour grading of 1.
        world.Prefs.SetInt("InitValues", 1);
        world.Prefs.SetInt("CG", 1);
        var data = new GameObject("PlayerData").AddComponent<SavePlayerData>();
        profile?.Invoke(data);
        // Nothing here assigns PlayerControls: the menu picks this object up by itself, so the
        // name has to stay as it is.
        if (controls) new GameObject("TCR-Canvas");
        var go = new GameObject("Pause");
        // Kept inactive until the panel and sliders are assigned, so that activation finds them in
        // place.
        go.SetActive(false);
        var pause = go.AddComponent<PauseMenu>();
        if (panel) pause.thisObject = new GameObject("PausePanel");
        string[] names = ["CamH", "CamV", "AimH", "AimV", "SFX", "MUSIC"];
        // The range is raised to 2 so that it covers the 1.5 the save test sets.
        var sliders = names.Select(n => { var s = new GameObject(n).AddComponent<Slider>(); s.MaxValue = 2; return s; }).ToArray();
        (pause.CamH, pause.CamV, pause.AimH, pause.AimV, pause.SFX, pause.MUSIC) = (sliders[0], sliders[1], sliders[2], sliders[3], sliders[4], sliders[5]);
        go.SetActive(true);
        world.Step(0.1f);
        return pause;
    }

    private static void ReleasePause(World world)
    {
        // Down and up each get a frame of their own; if both were set between two steps, the menu
        // would meet no press to release.
        world.Input.SetVirtualButton("Pause", true);
        world.Step(0.1f);
        world.Input.SetVirtualButton("Pause", false);
        world.Step(0.1f);
    }

    [Fact]
    public void Releasing_pause_stops_time_hides_the_controls_and_shows_the_panel_and_a_second_release_resumes()
    {
        using var world = GameWorld.Create();
        var pause = NewPause(world);
        // A new GameObject starts active, so a hidden panel here shows that the menu hid it while
        // starting.
        Assert.False(pause.thisObject!.ActiveSelf);
        Assert.Same(world.Find("TCR-Canvas"), pause.PlayerControls);

        ReleasePause(world);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(pause.thisObject!.ActiveSelf);
        Assert.False(pause.PlayerControls!.ActiveSelf);

        ReleasePause(world);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(pause.thisObject!.ActiveSelf);
        Assert.True(pause.PlayerControls!.ActiveSelf);

        ReleasePause(world);
        Assert.Equal(0f, world.Time.TimeScale);
        // Resuming through the handler must also reset the menu's own pause state; otherwise the
        // release that follows would count as a resume and leave time running.
        pause.OnResume();
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(pause.thisObject!.ActiveSelf);
        Assert.True(pause.PlayerControls!.ActiveSelf);
        ReleasePause(world);
        Assert.Equal(0f, world.Time.TimeScale);   // after the resume button the next release pauses again
    }

    [Fact]
    public void A_press_held_through_the_load_does_not_pause_the_new_match_on_its_release()
    {
        using var world = GameWorld.Create();
        world.Input.SetVirtualButton("Pause", true);
        world.Step(0.1f);                               // went down before the level's pause menu existed
        var pause = NewPause(world);
        world.Input.SetVirtualButton("Pause", false);
        // NewPause already ran one frame with the button down, so the menu has met it held but not
        // its going down. The release alone must leave time at 1.
        world.Step(0.1f);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(pause.IsPaused);

        ReleasePause(world);                            // the next whole press pauses as usual
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void Without_controls_or_panel_pausing_still_stops_time_and_resume_restarts_it()
    {
        using var world = GameWorld.Create();
        // Without the panel thisObject stays null, and without the canvas the menu finds no
        // controls, so both pausing and resuming have to pass over null.
        var pause = NewPause(world, controls: false, panel: false);
        Assert.Null(pause.PlayerControls);

        ReleasePause(world);
        Assert.Equal(0f, world.Time.TimeScale);
        pause.OnResume();
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void The_pause_menu_loads_the_profile_only_when_nothing_has_and_applies_the_stored_grading()
    {
        using var world = GameWorld.Create();
        var pause = NewPause(world);

        // No callback loaded the record, so a loaded state here comes from the menu itself, and
        // the 1 below is the CG value NewPause stored.
        Assert.True(pause.playerData!.isLoaded());
        Assert.Equal(1, pause.playerData.ColorGrading);
    }

    [Fact]
    public void A_profile_the_match_has_already_loaded_is_not_read_again_over_its_unsaved_changes()
    {
        using var world = GameWorld.Create();
        var pause = NewPause(world, profile: data =>
        {
            // Loads first and then changes the record, leaving the store behind: CG is still 1
            // there, so a second load by the menu would turn the 0 back into 1 and lose the 77
            // coins.
            data.load();
            data.coin = 77;           // earned this match, not saved yet
            data.ColorGrading = 0;
        });

        Assert.Equal(77, pause.playerData!.coin);
        Assert.Equal(0, pause.playerData.ColorGrading);
    }

    [Fact]
    public void Saving_from_the_pause_menu_stores_the_sliders_as_they_stand()
    {
        using var world = GameWorld.Create();
        var pause = NewPause(world);
        pause.CamH!.Value = 1.5f;
        pause.AimV!.Value = 0.2f;
        pause.MUSIC!.Value = 0.9f;

        // The test calls no slider handler before this, so the values must be taken from the
        // sliders at the moment of saving. CamH ends up under CamSX and AimV under AimSY.
        pause.OnSave();

        Assert.Equal(1.5f, world.Prefs.GetFloat("CamSX"), 4);
        Assert.Equal(0.2f, world.Prefs.GetFloat("AimSY"), 4);
        Assert.Equal(0.9f, world.Prefs.GetFloat("MUSIC"), 4);
        Assert.True(world.Log.Contains(LogLevel.Info, "Saved"));
    }

    /// <summary>Build positions 0 and 8 as empty scenes; the startup scene may fail while its objects are made.</summary>
    private sealed class Scenes(bool startupFails) : ISceneSource
    {
        /// <summary>
        /// Ten positions keep both 0 and 8 in range; NameOf returns null for the eight that have no
        /// scene.
        /// </summary>
        public int Count => 10;
        public string? NameOf(int buildIndex) => buildIndex is 0 or 8 ? "scene " + buildIndex : null;
        /// <summary>
        /// The parsed form is just the boxed position, which Prepare unboxes to recognise the
        /// startup scene.
        /// </summary>
        public object Parse(int buildIndex, IProgress<float>? progress) => buildIndex;
        /// <summary>
        /// Throws for position 0 alone, so the match scene at 8 still loads. The failure comes
        /// after parsing and before Build, while the running match is still standing.
        /// </summary>
        public object Prepare(World world, object parsed) =>
            startupFails && (int)parsed == 0 ? throw new InvalidDataException("scenes/startup.json: $.objects[0]: cannot be built") : parsed;
        public void Build(World world, Scene scene, object prepared) { }
    }

    // "none": no scene source at all, so the load is refused when it is asked for
    [Theory]
    [InlineData("loads", true)]
    [InlineData("fails while made", false)]
    [InlineData("none", false)]
    public void Exit_leaves_for_the_startup_scene_and_a_failed_load_keeps_the_match_paused_and_whole_with_a_message(string startup, bool leaves)
    {
        using var world = GameWorld.Create();
        if (startup != "none") world.SceneManager.Source = new Scenes(startup == "fails while made");
        // The match scene is loaded before the menu and zone objects are made, so they belong to
        // it and go when it is replaced.
        if (startup != "none") world.SceneManager.LoadImmediately(8);
        var pause = NewPause(world);
        var kept = new GameObject("Zone");
        var player = new GameObject("Player");
        player.AddComponent<SimpleHealth>().zonePrefab = kept;
        world.Step(0.1f);
        ReleasePause(world);

        pause.OnExit();
        world.Step(0.1f);

        if (leaves)
        {
            Assert.Equal(0, world.ActiveScene.BuildIndex);
            Assert.Equal(1f, world.Time.TimeScale);
            // The variable still holds its reference; the engine's own equality is what reports a
            // destroyed object as null, so Assert.Null would not do here.
            Assert.True(kept == null);
            return;
        }
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.False(kept == null);
        Assert.NotNull(world.Find("Zone"));
        // The notice is a component on the pause menu's own object, so it depends on that object
        // surviving the failed load.
        var notice = pause.GetComponent<Zonefall.Game.Match.LoadFailureNotice>()!;
        Assert.True(notice.IsShowing);
        // A refused request and a scene that throws while being made both end in this same error,
        // so the two failing cases share the checks.
        Assert.Contains(world.Logged(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Scene 0 cannot be loaded"));
        Assert.Contains(world.Logged(), e => e.Level == LogLevel.Error && e.Message.Contains("the match goes on"));
        // One more frame lets the notice put its text on the overlay.
        world.Step(0.1f);
        Assert.Contains(world.Overlay.Commands.ToArray(), c => c.Text == Zonefall.Game.Match.MatchExit.FailedMessage);
        // counted in real time while the match stands paused
        world.Frames(50, 0.1f);
        // 50 frames of 0.1 s make 5 s, by which time the notice has gone although the time scale
        // is still 0.
        Assert.False(notice.IsShowing);
        Assert.DoesNotContain(world.Overlay.Commands.ToArray(), c => c.Text == Zonefall.Game.Match.MatchExit.FailedMessage);
    }
}
