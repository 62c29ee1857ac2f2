/*
 * Follows scenes from the build list to the running world: which positions exist, and what a load
 * does when it succeeds, fails or is overtaken. Each test writes its files through the fixture,
 * starts a world and loads by build index, at once, at the end of a frame or in the background.
 * Background loads move on only while the test keeps stepping the world. The failure tests share
 * one rule: the running scene stays whole until the new one has been made.
 */
namespace Zonefall.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private const string SceneA = """{ "objects": [ { "name": "InA", "components": [ { "type": "SfOrder" } ] } ] }""";
    private const string SceneB = """{ "objects": [ { "name": "InB", "components": [ { "type": "SfOrder" } ] }, { "name": "More" } ] }""";

    /// <summary>
    /// A scene's place is its index in the array or its number as a key, so keys 0 and 2 give a
    /// count of 3 with a gap at 1. The last row adds a comment and a trailing comma, which are
    /// accepted, and a listed file that does not exist, which leaves position 1 empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["scenes/a", null, "scenes/b"] }""", 3, "a", null, "b")]
    [InlineData("""{ "scenes": { "0": "scenes/a", "2": "scenes/b" } }""", 3, "a", null, "b")]
    [InlineData("""// positions\n{ "scenes": { "2": "scenes/b", "1": "scenes/gone", } }""", 3, null, null, "b")]
    public void The_build_list_gives_scenes_by_position_and_a_missing_file_is_no_scene(string build, int count, string? s0, string? s1, string? s2)
    {
        // The raw string holds a backslash and an n, not a line break. Without the replacement the
        // leading comment would swallow the whole JSON.
        using var fx = new SceneFixture(build.Replace("\\n", "\n"));
        fx.Write("scenes/a", SceneA).Write("scenes/b", SceneB);
        var world = fx.Start();
        var source = world.SceneManager.Source!;
        Assert.Equal(count, source.Count);
        Assert.Equal((s0, s1, s2), (source.NameOf(0), source.NameOf(1), source.NameOf(2)));
        // Position 1 is empty in every row, so one check serves all three.
        Assert.Null(world.SceneManager.LoadImmediately(1));
        Assert.True(world.Log.Contains(LogLevel.Error, "Scene 1 is not in the build list"));
    }

    [Fact]
    public void A_broken_build_list_is_logged_and_leaves_no_scenes()
    {
        // The key "zero" is not a number and so gives no position.
        using var fx = new SceneFixture("""{ "scenes": { "zero": "scenes/a" } }""");
        var world = fx.Start();
        Assert.Equal(0, world.SceneManager.Source!.Count);
        Assert.Contains(fx.Errors(), e => e.Contains("build.json") && e.Contains("$.scenes.zero"));
    }

    [Fact]
    public void A_background_load_reports_progress_then_swaps_scenes_keeping_kept_objects()
    {
        SfOrder.Log = new();
        using var fx = new SceneFixture();
        fx.Write("scenes/a", SceneA).Write("scenes/b", SceneB);
        var world = fx.Start();
        world.SceneManager.LoadImmediately(0);
        var kept = new GameObject("Music");
        EngineObject.DontDestroyOnLoad(kept);
        world.Step(1f / 60);

        var op = world.SceneManager.LoadSceneAsync(1);
        // Read before any Step: an unfinished load reports at most 0.9, and 1 is checked only once
        // it is done.
        Assert.InRange(op.Progress, 0f, 0.9f);
        // Each pass steps the world and then sleeps, which leaves time for background work. The
        // limit of 600 passes turns a stuck load into a failed assertion instead of a hang.
        for (int i = 0; i < 600 && !op.IsDone; i++) { world.Step(1f / 60); Thread.Sleep(1); }

        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, world.ActiveScene.BuildIndex);
        Assert.Null(world.Find("InA"));
        Assert.NotNull(world.Find("InB"));
        Assert.Same(kept, world.Find("Music"));
        Assert.Contains("InA.OnDestroy", SfOrder.Log);
        Assert.Empty(fx.Errors());
    }

    [Fact]
    public void A_background_load_of_a_broken_file_fails_without_touching_the_running_scene()
    {
        using var fx = new SceneFixture();
        fx.Write("scenes/a", SceneA).Write("scenes/b", "{ not json");
        var world = fx.Start();
        world.SceneManager.LoadImmediately(0);
        var op = world.SceneManager.LoadSceneAsync(1);
        for (int i = 0; i < 600 && !op.IsDone; i++) { world.Step(1f / 60); Thread.Sleep(1); }
        Assert.True(op.Failed);
        Assert.NotNull(world.Find("InA"));
        Assert.Contains(fx.Errors(), e => e.Contains("scenes/b.json: not valid JSON"));
    }

    [Fact]
    public void A_background_load_replaced_by_a_later_load_still_ends()
    {
        using var fx = new SceneFixture();
        fx.Write("scenes/a", SceneA).Write("scenes/b", SceneB);
        var world = fx.Start();
        var first = world.SceneManager.LoadSceneAsync(0);
        var second = world.SceneManager.LoadSceneAsync(1);
        // Waits for the second load only. The first must have ended by then as failed, so that
        // code waiting on it does not wait forever.
        for (int i = 0; i < 600 && !second.IsDone; i++) { world.Step(1f / 60); Thread.Sleep(1); }
        Assert.True(first.IsDone && first.Failed);
        Assert.True(second.IsDone && !second.Failed);
        Assert.Equal(1, world.ActiveScene.BuildIndex);
    }

    /// <summary>The fixture files, read and made for real, with a fault at the end of making scene 1's objects.</summary>
    private sealed class FaultWhileMaking(ISceneSource inner) : ISceneSource
    {
        public int Count => inner.Count;
        public string? NameOf(int buildIndex) => inner.NameOf(buildIndex);
        /// <summary>
        /// Prepare is not told the build index, so it travels with the parsed document and is taken
        /// apart again there.
        /// </summary>
        public object Parse(int buildIndex, IProgress<float>? progress) => (buildIndex, inner.Parse(buildIndex, progress));
        public object Prepare(World world, object parsed)
        {
            var (index, doc) = ((int, object))parsed;
            var made = inner.Prepare(world, doc);
            // Thrown after the inner Prepare has made the objects, so the load has to deal with
            // finished objects that no scene will own.
            if (index == 1) throw new InvalidDataException("scenes/b.json: $.objects[1]: cannot be built: the fault");
            return made;
        }
        public void Build(World world, Scene scene, object prepared) => inner.Build(world, scene, prepared);
    }

    /// <summary>
    /// These texts are also the case labels in the test below; any text without a case there runs
    /// as a background load.
    /// </summary>
    public static TheoryData<string> WaysToLoad => new() { "at once", "at the end of the frame", "in the background" };

    [Theory]
    [MemberData(nameof(WaysToLoad))]
    public void A_scene_that_fails_while_its_objects_are_made_fails_the_load_and_the_running_scene_stays(string way)
    {
        SfOrder.Log = new();
        using var fx = new SceneFixture();
        fx.Write("scenes/a", SceneA).Write("scenes/b", SceneB);
        var world = fx.Start();
        var scenes = world.SceneManager;
        // Wrapped before the first load, so scene 0 also passes through it, but the fault is only
        // for index 1.
        scenes.Source = new FaultWhileMaking(scenes.Source!);
        var running = scenes.LoadImmediately(0);
        world.Step(1f / 60);
        var failed = new List<int>();
        scenes.SceneLoadFailed += failed.Add;

        SceneLoadOperation? op = null;
        switch (way)
        {
            case "at once": Assert.Null(scenes.LoadImmediately(1)); break;
            case "at the end of the frame": scenes.LoadScene(1); world.Step(1f / 60); break;
            default:
                op = scenes.LoadSceneAsync(1);
                for (int i = 0; i < 600 && !op.IsDone; i++) { world.Step(1f / 60); Thread.Sleep(1); }
                break;
        }

        Assert.True(op is null || (op.IsDone && op.Failed));
        // The event must fire exactly once with the index, whichever way the load was started.
        Assert.Equal([1], failed);
        Assert.Same(running, world.ActiveScene);
        Assert.NotNull(world.Find("InA"));
        Assert.Null(world.Find("InB"));
        Assert.DoesNotContain("InA.OnDestroy", SfOrder.Log);
        // InB was made but must not have woken, and the line above shows that nothing of the
        // running scene was destroyed.
        Assert.DoesNotContain("InB.Awake", SfOrder.Log);
        Assert.Contains(fx.Errors(), e => e.Contains("Scene 1 cannot be loaded") && e.Contains("scenes/b.json: $.objects[1]") && e.Contains("the running scene stays"));
    }

    // the new scene's objects are made while the old one still stands; a path must not reach into it
    [Fact]
    public void A_new_scene_never_holds_references_into_the_scene_it_replaces()
    {
        using var fx = new SceneFixture();
        fx.Write("scenes/a", SceneA).Write("scenes/b", """{ "objects": [ { "name": "InB", "components": [ { "type": "SfHolder", "fields": { "Other": { "ref": "InA" } } } ] } ] }""");
        var world = fx.Start();
        world.SceneManager.LoadImmediately(0);
        // InA still stands while InB is made, so a search of the whole world would find it. The
        // path must instead fail as missing and leave Other null.
        world.SceneManager.LoadImmediately(1);

        Assert.Null(world.Find("InB")!.GetComponent<SfHolder>()!.Other);
        Assert.Contains(fx.Errors(), e => e.Contains("scenes/b.json") && e.Contains("no object at path \"InA\""));
    }
}
