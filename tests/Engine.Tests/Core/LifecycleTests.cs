/*
 * Pins down the order and conditions in which a world calls component hooks. Each test opens a
 * world, adds small components, steps the world and reads the result. HookRecorder writes
 * "label.hook" entries to the shared Journal, and the tests compare these by content or by index.
 * Creation and activation hooks can run outside a step, while Start and the frame hooks come from
 * world.Step.
 */
namespace Zonefall.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the shared Journal before every
    /// one. Without it, entries from an earlier test would break the exact list comparisons.
    /// </summary>
    public LifecycleTests() => Journal.Clear();

    [Fact]
    public void First_frame_runs_creation_then_first_run_then_physics_step_then_frame_then_late()
    {
        using var world = CoreFixture.NewWorld();
        new GameObject("a").AddComponent<HookRecorder>();
        // A frame of 0.02 s is exactly one fixed step, so FixedUpdate appears once in the expected
        // list.
        world.Step(0.02f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void Start_waits_until_every_object_made_in_the_same_frame_has_woken()
    {
        using var world = CoreFixture.NewWorld();
        new GameObject("a").AddComponent<HookRecorder>();
        new GameObject("b").AddComponent<HookRecorder>();
        world.Step(CoreFixture.Frame);
        Assert.True(Journal.Entries.IndexOf("b.Awake") < Journal.Entries.IndexOf("a.Start"));
    }

    [Fact]
    public void An_inactive_object_hears_nothing_until_shown_and_hiding_then_destroying_sends_disable_before_destroy()
    {
        using var world = CoreFixture.NewWorld();
        var go = new GameObject("a");
        // Hidden before the component is added, so the recorder has had no chance to wake when the
        // first step runs.
        go.SetActive(false);
        go.AddComponent<HookRecorder>();
        world.Step(CoreFixture.Frame);
        Assert.Empty(Journal.Entries);

        go.SetActive(true);
        // Showing the object wakes it inside SetActive, with no step needed.
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal.Entries);
        Journal.Clear();
        // Destroy only marks the object. It still gets Update and LateUpdate in the next step, and
        // OnDisable and OnDestroy follow after them. The filter below leaves Start and FixedUpdate
        // out of the comparison.
        EngineObject.Destroy(go);
        world.Step(CoreFixture.Frame);
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Journal.Entries.FindAll(e => !e.EndsWith("FixedUpdate") && !e.EndsWith("Start")));
    }

    [Fact]
    public void A_switched_off_behaviour_gets_no_frame_calls_until_switched_on_again()
    {
        using var world = CoreFixture.NewWorld();
        var r = new GameObject("a").AddComponent<HookRecorder>();
        world.Step(CoreFixture.Frame);
        r.Enabled = false;
        // Cleared after switching off, so the checks below see only what the following steps
        // record.
        Journal.Clear();
        world.Step(CoreFixture.Frame);
        Assert.DoesNotContain("a.Update", Journal.Entries);
        r.Enabled = true;
        world.Step(CoreFixture.Frame);
        Assert.Contains("a.OnEnable", Journal.Entries);
        Assert.Contains("a.Update", Journal.Entries);
        Assert.DoesNotContain("a.Start", Journal.Entries); // the first run happened once, before: not again
    }

    private sealed class Spawner : Behaviour
    {
        public bool Done;
        protected internal override void Update()
        {
            // Update runs again in the second step; without this guard it would add a second
            // recorder, whose entries would mix with those of the first.
            if (Done) return;
            Done = true;
            // The label is set once AddComponent has returned, so a hook that runs inside
            // AddComponent is recorded before the label applies. The test therefore permits
            // late.Awake and late.OnEnable without requiring them.
            GameObject.AddComponent<HookRecorder>().Label = "late";
        }
    }

    [Fact]
    public void A_component_added_during_the_frame_starts_before_its_first_frame_and_skips_this_late_step()
    {
        using var world = CoreFixture.NewWorld();
        new GameObject("s").AddComponent<Spawner>();
        world.Step(CoreFixture.Frame);
        // After the frame that added it, the new component may have woken, but Start, Update and
        // LateUpdate must all wait for the next step.
        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("late.") && e is not ("late.Awake" or "late.OnEnable"));
        world.Step(CoreFixture.Frame);
        var mine = Journal.Entries.FindAll(e => e.StartsWith("late."));
        Assert.True(mine.IndexOf("late.Start") < mine.IndexOf("late.Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_type_and_path_and_the_frame_goes_on()
    {
        using var world = CoreFixture.NewWorld();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Thrower>();
        // Has its own hooks to run in the same frame as the thrower; its LateUpdate entry proves
        // that the later phase was still reached after the exception.
        new GameObject("after").AddComponent<HookRecorder>();
        world.Step(CoreFixture.Frame);
        Assert.True(world.Logged(LogLevel.Error, "Thrower.Update on Parent/Child failed: InvalidOperationException: boom"));
        Assert.Contains("after.LateUpdate", Journal.Entries);
    }

    private sealed class OnlyUpdates : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void Only_the_hooks_a_type_overrides_are_scheduled()
    {
        using var world = CoreFixture.NewWorld();
        // The fixed list is compared with its earlier count, so anything a new world already
        // schedules there does not matter. The update list is checked for exactly 1, so a new
        // world must start with none.
        int before = world.Lifecycle.FixedList.Count;
        var c = new GameObject("a").AddComponent<OnlyUpdates>();
        world.Step(CoreFixture.Frame);
        Assert.Equal(1, c.Frames);
        Assert.Equal(before, world.Lifecycle.FixedList.Count);
        Assert.Equal(1, world.Lifecycle.UpdateList.Count);
    }

    private sealed class Quitter : Behaviour
    {
        protected internal override void OnApplicationQuit() => Journal.Add("quit");
    }

    [Fact]
    public void Quitting_tells_live_components()
    {
        using var world = CoreFixture.NewWorld();
        new GameObject("q").AddComponent<Quitter>();
        // No step comes before this, so a component hears about quitting even if it has never had
        // a frame.
        world.Quit();
        Assert.Equal(["quit"], Journal.Entries);
        Assert.True(world.QuitRequested);
    }
}
