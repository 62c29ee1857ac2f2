/*
 * Follows the way from the startup movie to the menu and from the menu to a match level, using
 * scene sources that need no files. FakeScenes builds one object named after its position, and
 * Loaded looks for that name to tell which level has been swapped in. HeldScenes wraps it and
 * blocks the reading so that the loading bar can be checked halfway. A level is read on a worker
 * thread, so tests step frames against a real-time cap instead of counting them, while
 * RecordingPlayer ends the startup movie at once.
 */
using Zonefall.Game.Frontend;

namespace Zonefall.Game.Tests.Frontend;

public sealed class StartupAndLoadingTests
{
    /// <summary>Scenes by position that each hold one object named after their position.</summary>
    private sealed class FakeScenes(params int[] positions) : ISceneSource
    {
        /// <summary>Positions whose file is listed but cannot be read.</summary>
        public int[] Broken { get; init; } = [];
        public int Count => 10;
        public string? NameOf(int buildIndex) => positions.Contains(buildIndex) ? "scene " + buildIndex : null;
        /// <summary>
        /// Reports progress before it may throw, so a broken scene fails with its reading already
        /// under way.
        /// </summary>
        public object Parse(int buildIndex, IProgress<float>? progress)
        {
            progress?.Report(0.5f);
            if (Broken.Contains(buildIndex)) throw new InvalidDataException($"scene {buildIndex}.json: $.objects[0].position[1]: 1e39 is out of range");
            return buildIndex;
        }
        /// <summary>Positions whose file reads but whose objects cannot all be made.</summary>
        public int[] FailWhileMade { get; init; } = [];
        /// <summary>
        /// Fails one stage later than Broken, after a successful Parse. Both messages contain 1e39,
        /// which the failure test looks for in the log to see that the cause is passed on.
        /// </summary>
        public object Prepare(World world, object parsed) => FailWhileMade.Contains((int)parsed)
            ? throw new InvalidDataException($"scene {parsed}.json: $.objects[3]: cannot be built: 1e39 fault") : parsed;
        public void Build(World world, Scene scene, object parsed) => new GameObject("Scene " + (int)parsed);
    }

    /// <summary>Scenes that report half their reading, then wait for the test to let them finish.</summary>
    private sealed class HeldScenes(params int[] positions) : ISceneSource
    {
        /// <summary>
        /// Starts closed, so Parse blocks on the worker until the test calls Set.
        /// </summary>
        public readonly ManualResetEventSlim Release = new(false);
        private readonly FakeScenes _inner = new(positions);
        public int Count => _inner.Count;
        public string? NameOf(int buildIndex) => _inner.NameOf(buildIndex);
        public object Parse(int buildIndex, IProgress<float>? progress)
        {
            progress?.Report(0.5f);
            // The wait is capped so that a test failing before Set does not leave the worker
            // blocked for good. Its result is ignored: after 5 s the reading simply finishes.
            Release.Wait(TimeSpan.FromSeconds(5));
            return buildIndex;
        }
        /// <summary>
        /// The inner source casts what it is given to an int, so Parse above has to return the bare
        /// position as well.
        /// </summary>
        public void Build(World world, Scene scene, object parsed) => _inner.Build(world, scene, parsed);
    }

    /// <summary>
    /// Builds a menu with a click sound and a loading bar, and runs one frame so that it has
    /// started before a test calls StartGame. The bar has no panel around it; the failure test adds
    /// one.
    /// </summary>
    private static MainMenu Menu(World world)
    {
        world.Prefs.SetInt("InitValues", 1);
        new GameObject("PlayerData").AddComponent<Zonefall.Game.Profile.SavePlayerData>();
        var go = new GameObject("Menu");
        go.AddComponent<AudioSource>().Clip = new AudioClip("click", new float[4410]);
        var menu = go.AddComponent<MainMenu>();
        menu.LoadingBar = new GameObject("Bar").AddComponent<Slider>();
        world.Step(0.02f);
        return menu;
    }

    // the scene is read on a worker thread: frames run until it has been swapped in; the long cap only matters on a
    // machine so busy that the worker waits for a thread
    private static void WaitForLevel(World world)
    {
        // Measures real time, not world time, because the worker does not follow the world's
        // steps. Running into the cap raises no error here, so callers check Loaded afterwards.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Loaded(world) < 0 && clock.ElapsedMilliseconds < 30000)
        {
            world.Step(0.02f);
            // Gives the worker a chance to run instead of spinning through frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns -1 while neither level object exists, which is what keeps WaitForLevel going.
    /// </summary>
    private static int Loaded(World world) => world.Find("Scene 8") is not null ? 8 : world.Find("Scene 9") is not null ? 9 : -1;

    [Fact]
    public void Match_starts_draw_both_levels_about_half_of_the_time()
    {
        var counts = new Dictionary<int, int> { [8] = 0, [9] = 0 };
        // One draw per seed gives 60 draws, 30 expected for each level. The band of 18 to 42 is 12
        // either side, about three standard deviations of a fair draw (the square root of 60 ×
        // 0.25 is about 3.9).
        for (int seed = 1; seed <= 60; seed++)
        {
            using var world = GameWorld.Create(seed: seed);
            world.SceneManager.Source = new FakeScenes(8, 9);
            Menu(world).StartGame();
            WaitForLevel(world);
            // A load that never finished gives -1, which is not a key, so the test fails here with
            // an exception instead of miscounting.
            counts[Loaded(world)]++;
        }
        Assert.InRange(counts[8], 18, 42);
        Assert.InRange(counts[9], 18, 42);
    }

    // a build that lacks one of the two levels plays the other, with a warning on each draw of the missing one
    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    public void A_drawn_position_without_a_scene_is_logged_and_the_other_level_loads(int present)
    {
        int warned = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            using var world = GameWorld.Create(seed: seed);
            world.SceneManager.Source = new FakeScenes(present);
            Menu(world).StartGame();
            WaitForLevel(world);
            Assert.Equal(present, Loaded(world));
            Assert.DoesNotContain(world.Logged(), e => e.Message.Contains("not in the build list"));
            // The warning names the position loaded instead, so it is counted for the seeds that
            // drew the missing level.
            warned += world.Logged().Count(e => e.Level == LogLevel.Warning && e.Message.Contains($"loads position {present}"));
        }
        // At least one warning in 12 seeds shows that the missing level was drawn, and fewer than
        // 12 shows that the present one was drawn too.
        Assert.InRange(warned, 1, 11);
    }

    [Fact]
    public void The_play_control_sounds_and_the_bar_follows_the_load()
    {
        using var world = GameWorld.Create();
        var scenes = new HeldScenes(8);
        world.SceneManager.Source = scenes;
        var menu = Menu(world);
        var bar = menu.LoadingBar!;
        var source = menu.GetComponent<AudioSource>()!;
        var seen = new List<float>();
        // Records every change of the bar, so the checks below see the whole course of the load
        // and not just its last value.
        bar.OnValueChanged.AddListener(v => seen.Add(v));

        menu.StartGame();
        Assert.True(source.IsPlaying);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (seen.Count == 0 && clock.ElapsedMilliseconds < 30000)
        {
            world.Step(0.02f);
            Thread.Sleep(1);
        }
        Assert.Equal([0.45f], seen);   // half the reading, of the nine tenths that reading stands for
        // Opened only after the check, because until then the blocked reading guarantees that 0.45
        // is the one value reported.
        scenes.Release.Set();
        WaitForLevel(world);

        Assert.Equal(8, Loaded(world));
        // The bar stops at 0.9 at most, since the share above that is not part of the reading.
        Assert.All(seen, v => Assert.InRange(v, 0f, 0.9f));
    }

    [Fact]
    public void The_startup_scene_shows_its_card_after_the_movie_and_loads_the_menu()
    {
        using var world = GameWorld.Create();
        world.SceneManager.Source = new FakeScenes(0, 1);
        var card = new GameObject("Card");
        card.SetActive(false);
        var go = new GameObject("Startup");
        // Inactive until the card and the movie player are in place, because the movie is asked
        // for once the object starts.
        go.SetActive(false);
        go.AddComponent<StartupGame>().obj = card;
        var movies = new List<string>();
        world.Movies.Player = new RecordingPlayer(world, movies);

        go.SetActive(true);
        world.Step(0.02f);
        // The player ends the movie within the request, so a single frame reaches the card. The
        // menu is loaded in the next frame, which leaves the card one frame on screen first.
        Assert.Equal(["movies/Startup.mp4"], movies);
        Assert.True(card.ActiveSelf);
        world.Step(0.02f);

        Assert.NotNull(world.Find("Scene 1"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_that_cannot_be_loaded_is_logged_said_on_screen_and_the_menu_comes_back(bool readsButFailsWhileMade)
    {
        using var world = GameWorld.Create();
        // Both levels fail, so the outcome does not depend on the draw and the other level cannot
        // step in.
        world.SceneManager.Source = readsButFailsWhileMade ? new FakeScenes(8, 9) { FailWhileMade = [8, 9] } : new FakeScenes(8, 9) { Broken = [8, 9] };
        var menu = Menu(world);
        var main = new GameObject("Main");
        menu.Main = main;
        var panel = new GameObject("Loading");
        // The menu is given the bar but not the title; sharing the bar's parent is what lets it
        // find the text to replace and the panel to hide.
        menu.LoadingBar!.Transform.SetParent(panel.Transform);
        var title = new GameObject("Title");
        title.Transform.SetParent(panel.Transform);
        var text = title.AddComponent<Text>();
        text.Content = "DROPPING IN...";
        main.SetActive(false);

        menu.StartGame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!text.Content.Contains("COULD NOT") && clock.ElapsedMilliseconds < 30000)
        {
            world.Step(0.02f);
            Thread.Sleep(1);
        }
        Assert.Contains("COULD NOT BE LOADED", text.Content);
        Assert.True(world.Log.Contains(LogLevel.Error, "1e39"));
        Assert.True(world.Log.Contains(LogLevel.Error, "back to the menu"));
        // 4 s of frames let the message run out. The title must then be back to its old words, or
        // the next load would open with the failure text.
        world.Frames(40);

        Assert.False(panel.ActiveSelf);
        Assert.True(main.ActiveSelf);
        Assert.Equal("DROPPING IN...", text.Content);
        // The same component is still there, so the menu scene was kept and not loaded afresh.
        Assert.Same(menu, world.Find("Menu")!.GetComponent<MainMenu>());
    }

    [Fact]
    public void A_menu_that_cannot_be_loaded_replaces_the_loading_card_with_a_message()
    {
        using var world = GameWorld.Create();
        world.SceneManager.Source = new FakeScenes(0, 1) { Broken = [1] };
        var card = new GameObject("Card");
        var hint = new GameObject("Hint");
        hint.Transform.SetParent(card.Transform);
        var text = hint.AddComponent<Text>();
        text.Content = "Loading...";
        card.SetActive(false);
        // This object is active from the start, so the card has to be assigned before the first
        // frame runs.
        new GameObject("Startup").AddComponent<StartupGame>().obj = card;
        world.Movies.Player = new RecordingPlayer(world, []);

        world.Frames(4);

        // There is no menu to go back to, so the card stays up and its text carries the message.
        Assert.True(card.ActiveSelf);
        Assert.Contains("could not be loaded", text.Content);
        Assert.True(world.Log.Contains(LogLevel.Error, "The menu could not be loaded"));
    }

    /// <summary>Records the movies asked for and ends each at once.</summary>
    private sealed class RecordingPlayer(World world, List<string> seen) : IMoviePlayer
    {
        /// <summary>
        /// Finishes the request inside the call, so the caller must cope with a movie that ends
        /// before Begin returns. The check on the background runs for each movie asked for.
        /// </summary>
        public void Begin(MovieRequest request)
        {
            seen.Add(request.Path);
            Assert.Equal(Color.Black, request.Background);
            world.Movies.Finish(request);
        }
    }
}
