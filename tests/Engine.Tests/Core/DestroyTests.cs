/*
 * Pins down when destroyed objects are gone and what a scene load takes with it. Destroy only
 * marks its target; the world's Step carries it out, which is why the tests check after stepping.
 * The scene tests use OneScene, a source whose scenes are empty, so whatever is found after a load
 * either survived it or was made during it. HookRecorder and Journal report which objects heard
 * OnDestroy.
 */
namespace Zonefall.Engine.Tests.Core;

public class DestroyTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void A_destroyed_object_and_everything_on_and_under_it_compare_equal_to_null_from_the_end_of_the_frame()
    {
        using var world = CoreFixture.NewWorld();
        var go = new GameObject("a");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var marker = go.AddComponent<Marker>();
        var childMarker = child.AddComponent<Marker>();

        EngineObject.Destroy(go);
        Assert.True(go != null); // still there for the rest of this frame
        world.Step(CoreFixture.Frame);

        Assert.True(go == null);
        // The C# object still exists after the engine object is gone, so calling a method on it
        // works. For the same reason these checks use == and not Assert.Null, which would look at
        // the bare reference.
        Assert.True(go!.Equals(null));
        Assert.False((bool)go);
        Assert.True(marker == null);
        Assert.True(child == null && childMarker == null);
        Assert.Null(world.Find("a"));
        Assert.Null(world.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var world = CoreFixture.NewWorld();
        var go = new GameObject("a");
        var marker = go.AddComponent<Marker>();
        EngineObject.Destroy(marker);
        world.Step(CoreFixture.Frame);
        Assert.True(marker == null);
        Assert.True(go != null);
        // Here the result is a real null, as the object no longer lists the component.
        Assert.Null(go.GetComponent<Marker>());
    }

    /// <summary>
    /// 20 frames are 0.33 s of the 0.5 s delay. The 60 frames at time scale 0 add nothing, and 15
    /// more bring the total to 0.58 s.
    /// </summary>
    [Fact]
    public void A_delayed_destroy_waits_game_time_and_holds_while_time_is_stopped()
    {
        using var world = CoreFixture.NewWorld();
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        for (int i = 0; i < 20; i++) world.Step(CoreFixture.Frame);
        Assert.True(go != null);
        world.Time.TimeScale = 0;
        for (int i = 0; i < 60; i++) world.Step(CoreFixture.Frame);
        Assert.True(go != null);
        world.Time.TimeScale = 1;
        for (int i = 0; i < 15; i++) world.Step(CoreFixture.Frame);
        Assert.True(go == null);
    }

    /// <summary>
    /// Makes a new object while its own is being destroyed, at a point where the scene is already
    /// being emptied.
    /// </summary>
    private sealed class Litterer : Behaviour
    {
        protected internal override void OnDestroy() => new GameObject("litter").AddComponent<Counter>();
    }

    /// <summary>
    /// Overrides Update so that a leftover instance would show up in the lifecycle's update list.
    /// </summary>
    private sealed class Counter : Component
    {
        public static int Frames;
        protected internal override void Update() => Frames++;
    }

    /// <summary>
    /// Gives every index the same name and builds nothing.
    /// </summary>
    private sealed class OneScene : ISceneSource
    {
        public int Count => 1;
        public string? NameOf(int buildIndex) => "one";
        public object Parse(int buildIndex, IProgress<float>? progress) => "";
        public void Build(World world, Scene scene, object parsed) { }
    }

    [Fact]
    public void Objects_made_by_OnDestroy_while_a_scene_unloads_go_with_it()
    {
        using var world = CoreFixture.NewWorld();
        world.SceneManager.Source = new OneScene();
        new GameObject("l").AddComponent<Litterer>();
        // Unloads and loads within the call, so no Step is needed before the checks.
        world.SceneManager.LoadImmediately(0);
        Assert.Null(world.Find("litter"));
        Assert.Empty(world.ActiveScene.RootObjects);
        Assert.Equal(0, world.Lifecycle.UpdateList.Count);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_the_old_scene_hears_OnDestroy()
    {
        // The journal is static per thread and may hold entries from an earlier test.
        Journal.Clear();
        using var world = CoreFixture.NewWorld();
        world.SceneManager.Source = new OneScene();
        var kept = new GameObject("kept");
        var keptChild = new GameObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        kept.AddComponent<HookRecorder>();
        EngineObject.DontDestroyOnLoad(keptChild); // marks its root
        new GameObject("old").AddComponent<HookRecorder>();
        world.Step(CoreFixture.Frame);
        // Drops the hooks of the set-up frame, leaving what the scene load itself causes.
        Journal.Clear();

        // The load is only requested here; the next Step carries it out.
        world.SceneManager.LoadScene(0);
        world.Step(CoreFixture.Frame);

        Assert.Contains("old.OnDestroy", Journal.Entries);
        Assert.DoesNotContain("kept.OnDestroy", Journal.Entries);
        Assert.True(kept != null);
        Assert.Same(kept, world.Find("kept"));
        Assert.Same(keptChild, world.Find("kept/keptChild"));
        Assert.Equal("one", world.ActiveScene.Name);
    }
}
