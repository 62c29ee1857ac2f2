/*
 * Pins down when coroutines run, wait, end and get stopped. Each test starts sequences on a
 * Runner, moves the world on with Step and compares the Runner's Steps list with the expected
 * entries. An entry carries the frame number it was written in, so both the order and the timing
 * are checked. Several tests also expect world.Coroutines.Count to be back at 0, which shows that
 * finished or stopped sequences are not kept.
 */
using System.Collections;

namespace Zonefall.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();
        public double ResumedAt;

        /// <summary>
        /// Writes count + 1 entries over as many passes: Frames("a", 2) started in frame 0 gives
        /// a0@0, a1@1 and aend@2.
        /// </summary>
        public IEnumerator Frames(string name, int count)
        {
            for (int i = 0; i < count; i++)
            {
                Steps.Add($"{name}{i}@{World.Time.FrameCount}");
                yield return null;
            }
            Steps.Add($"{name}end@{World.Time.FrameCount}");
        }

        /// <summary>
        /// ResumedAt takes the game time of the pass that follows the wait, to be compared with the
        /// time asked for.
        /// </summary>
        public IEnumerator Seconds(float s)
        {
            Steps.Add("before");
            yield return new WaitForSeconds(s);
            Steps.Add("after");
            ResumedAt = World.Time.TimeAsDouble;
        }

        /// <summary>
        /// Waits for the same inner sequence in two ways, through the handle of a started coroutine
        /// or by yielding the bare enumerator, so that one expected list can serve both.
        /// </summary>
        public IEnumerator Outer(bool byHandle)
        {
            Steps.Add($"outer@{World.Time.FrameCount}");
            if (byHandle) yield return StartCoroutine(Frames("in", 2));
            else yield return Frames("in", 2);
            Steps.Add($"outerend@{World.Time.FrameCount}");
        }

        // hides its own object and hands over to a sequence on another runner, ending in its first pass
        public IEnumerator HideThenHandOver(Runner other)
        {
            GameObject.SetActive(false);
            other.StartCoroutine(other.Frames("o", 2));
            // Makes this method an iterator although it never waits; the whole body runs inside
            // the StartCoroutine call.
            yield break;
        }

        public IEnumerator Throws()
        {
            // Puts the exception in a later pass, so it is raised while the world steps and not
            // inside the test's own StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("sequence broke");
        }
    }

    /// <summary>
    /// The world has to exist before the GameObject, whose constructor is not told which world to
    /// join. The caller disposes the world.
    /// </summary>
    private static (World world, Runner r) Setup()
    {
        var world = CoreFixture.NewWorld();
        var r = new GameObject("runner").AddComponent<Runner>();
        return (world, r);
    }

    [Fact]
    public void The_first_pass_runs_inside_the_start_call_and_each_null_waits_one_frame()
    {
        var (world, r) = Setup();
        using var _ = world;
        r.StartCoroutine(r.Frames("a", 2));
        Assert.Equal(["a0@0"], r.Steps);
        world.Step(CoreFixture.Frame); // frame 0: already ran this frame
        Assert.Equal(["a0@0"], r.Steps);
        world.Step(CoreFixture.Frame);
        world.Step(CoreFixture.Frame);
        Assert.Equal(["a0@0", "a1@1", "aend@2"], r.Steps);
    }

    [Fact]
    public void Several_sequences_of_one_component_run_side_by_side()
    {
        var (world, r) = Setup();
        using var _ = world;
        r.StartCoroutine(r.Frames("a", 2));
        r.StartCoroutine(r.Frames("b", 1));
        for (int i = 0; i < 3; i++) world.Step(CoreFixture.Frame);
        // Within a frame the sequences run in the order they were started.
        Assert.Equal(["a0@0", "b0@0", "a1@1", "bend@1", "aend@2"], r.Steps);
    }

    /// <summary>
    /// 20 steps of 0.02 s bring the wait to 0.4 of its 0.5 s. The 100 steps at time scale 0 must
    /// add nothing, and the last 20 carry it past the end.
    /// </summary>
    [Fact]
    public void Waiting_seconds_uses_game_time_and_stops_with_the_time_scale()
    {
        var (world, r) = Setup();
        using var _ = world;
        r.StartCoroutine(r.Seconds(0.5f));
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        world.Time.TimeScale = 0;
        for (int i = 0; i < 100; i++) world.Step(0.02f);
        Assert.Equal(["before"], r.Steps);
        world.Time.TimeScale = 1;
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        Assert.Equal(["before", "after"], r.Steps);
        // The wait is checked once a step, so it may end up to one step of 0.02 s late but not
        // early.
        Assert.InRange(r.ResumedAt, 0.5 - 1e-6, 0.5 + 0.021);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    [InlineData("stop one")]
    public void A_sequence_stops_when_its_object_is_hidden_or_destroyed_or_it_is_stopped(string how)
    {
        using var world = CoreFixture.NewWorld();
        var parent = new GameObject("p");
        var go = new GameObject("runner");
        go.Transform.SetParent(parent.Transform);
        var r = go.AddComponent<Runner>();
        // Ten rounds outlast the eight steps of this test, so a sequence that was not stopped
        // would still be adding entries at the end.
        var c = r.StartCoroutine(r.Frames("a", 10));
        world.Step(CoreFixture.Frame);
        world.Step(CoreFixture.Frame);
        switch (how)
        {
            case "hide": go.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy": EngineObject.Destroy(go); break;
            case "stop all": r.StopAllCoroutines(); break;
            case "stop one": r.StopCoroutine(c); break;
        }
        // Destroy takes effect at the end of a frame, so one step passes before the entries are
        // counted.
        world.Step(CoreFixture.Frame);
        int count = r.Steps.Count;
        // Showing the object again must not bring the sequence back to life.
        if (how.StartsWith("hide")) { go.SetActive(true); parent.SetActive(true); }
        for (int i = 0; i < 5; i++) world.Step(CoreFixture.Frame);
        Assert.Equal(count, r.Steps.Count);
        Assert.Equal(0, world.Coroutines.Count);
    }

    /// <summary>
    /// The failing sequence is started first and so runs ahead of the other in the frame where it
    /// throws. The other must still reach its end in frame 3.
    /// </summary>
    [Fact]
    public void A_failing_sequence_is_logged_and_ends_without_stopping_the_others()
    {
        var (world, r) = Setup();
        using var _ = world;
        r.StartCoroutine(r.Throws());
        r.StartCoroutine(r.Frames("a", 3));
        for (int i = 0; i < 5; i++) world.Step(CoreFixture.Frame);
        Assert.True(world.Logged(LogLevel.Error, "sequence broke"));
        Assert.Contains("aend@3", r.Steps);
    }

    [Fact]
    public void A_sequence_cannot_start_on_a_hidden_object()
    {
        using var world = CoreFixture.NewWorld();
        var go = new GameObject("g");
        var r = go.AddComponent<Runner>();
        go.SetActive(false);
        var c = r.StartCoroutine(r.Frames("a", 3));
        // The caller gets a finished handle, not null, and the empty Steps list shows that not
        // even the first pass ran.
        Assert.True(c.IsDone);
        Assert.Empty(r.Steps);
        Assert.True(world.Logged(LogLevel.Warning, "inactive"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_that_yields_another_goes_on_the_frame_after_the_other_ends(bool byHandle)
    {
        var (world, r) = Setup();
        using var _ = world;
        r.StartCoroutine(r.Outer(byHandle));
        for (int i = 0; i < 5; i++) world.Step(CoreFixture.Frame);
        // The inner sequence makes its first pass in the same frame as the outer one, but the
        // outer goes on one frame after the inner ends: inend@2, then outerend@3.
        Assert.Equal(["outer@0", "in0@0", "in1@1", "inend@2", "outerend@3"], r.Steps);
        Assert.Equal(0, world.Coroutines.Count);
    }

    [Fact]
    public void A_handle_kept_after_its_sequence_ended_stays_done_and_stops_nothing_when_its_record_runs_another()
    {
        var (world, r) = Setup();
        using var _ = world;
        var first = r.StartCoroutine(r.Frames("a", 1));
        world.Step(CoreFixture.Frame);
        world.Step(CoreFixture.Frame);
        Assert.True(first.IsDone);

        var second = r.StartCoroutine(r.Frames("b", 3));
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.NotEqual(first, second);
        // Stopping through the old handle must leave the second sequence alone. That one starts in
        // frame 2, after two steps, and so ends in frame 5.
        r.StopCoroutine(first);
        for (int i = 0; i < 4; i++) world.Step(CoreFixture.Frame);
        Assert.Contains("bend@5", r.Steps);
        Assert.True(second.IsDone);
    }

    /// <summary>
    /// The second sequence starts while the first is still in its opening pass on an object that
    /// was just hidden. Ending the first must remove its own entry and not the newer one.
    /// </summary>
    [Fact]
    public void A_sequence_that_hides_its_object_and_hands_over_to_another_in_its_first_pass_leaves_the_other_running()
    {
        var (world, r) = Setup();
        using var _ = world;
        var other = new GameObject("other").AddComponent<Runner>();
        r.StartCoroutine(r.HideThenHandOver(other));
        for (int i = 0; i < 4; i++) world.Step(CoreFixture.Frame);
        Assert.Equal(["o0@0", "o1@1", "oend@2"], other.Steps);
        Assert.Equal(0, world.Coroutines.Count);
    }
}
