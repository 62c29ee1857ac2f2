/*
 * Checks how a world turns the frame times passed to Step into game time, real time and fixed
 * physics steps. StepCounter counts the hooks it receives, and the tests compare those counts with
 * the world's clock. Game time is scaled and capped, and leftover time carries over to later
 * frames until it fills a fixed step.
 */
namespace Zonefall.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Fixed, Frames;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Frames++;
    }

    [Theory]
    [InlineData(60, 60, 50)]   // 1 s of 60 fps frames: 50 steps of 0.02 s
    [InlineData(30, 30, 50)]
    [InlineData(50, 50, 50)]
    [InlineData(200, 200, 50)]
    public void Fixed_steps_follow_game_time_at_any_frame_rate(int fps, int frames, int expectedSteps)
    {
        using var world = CoreFixture.NewWorld();
        var c = new GameObject("c").AddComponent<StepCounter>();
        for (int i = 0; i < frames; i++) world.Step(1f / fps);
        // One second holds 50 steps of 0.02 s, but summing rounded float frame times can end just
        // short of the last one, so 49 is accepted as well. Frames are counted exactly.
        Assert.InRange(c.Fixed, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, c.Frames);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_game_time_but_not_frames_or_real_time()
    {
        using var world = CoreFixture.NewWorld();
        var c = new GameObject("c").AddComponent<StepCounter>();
        world.Step(CoreFixture.Frame);
        world.Time.TimeScale = 0;
        int fixedBefore = c.Fixed;
        double gameBefore = world.Time.TimeAsDouble, realBefore = world.Time.UnscaledTime;
        for (int i = 0; i < 120; i++) world.Step(CoreFixture.Frame);
        Assert.Equal(fixedBefore, c.Fixed);
        Assert.Equal(gameBefore, world.Time.TimeAsDouble);
        Assert.Equal(0f, world.Time.DeltaTime);
        // The 120 frames at scale zero still add up to more than 1.9 s of real time; the one frame
        // run before them makes the total 121.
        Assert.True(world.Time.UnscaledTime - realBefore > 1.9);
        Assert.Equal(121, c.Frames);
    }

    [Fact]
    public void A_stalled_frame_counts_at_most_the_maximum_delta_and_runs_at_most_the_capped_steps()
    {
        using var world = CoreFixture.NewWorld();
        var c = new GameObject("c").AddComponent<StepCounter>();
        // The 5 s are cut to the maximum delta and the steps to their cap. Time beyond the cap is
        // dropped, so the next 0.02 s frame brings just one more step.
        world.Step(5f);
        Assert.Equal(world.Time.MaximumDeltaTime, world.Time.DeltaTime);
        Assert.Equal(world.Time.MaxFixedStepsPerFrame, c.Fixed);
        world.Step(0.02f);
        Assert.Equal(world.Time.MaxFixedStepsPerFrame + 1, c.Fixed); // the dropped time does not come back later
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.NegativeInfinity)]
    public void A_broken_frame_time_counts_as_no_time(float delta)
    {
        using var world = CoreFixture.NewWorld();
        // The broken frame must add nothing to either clock. The normal frame after it shows that
        // no NaN stayed behind, because one would spoil every later sum.
        world.Step(delta);
        world.Step(0.1f);
        Assert.Equal(0.1, world.Time.TimeAsDouble, 5);
        Assert.False(double.IsNaN(world.Time.UnscaledTime));
    }

    [Fact]
    public void Negative_time_scale_is_held_at_zero()
    {
        using var world = CoreFixture.NewWorld();
        world.Time.TimeScale = -2;
        Assert.Equal(0, world.Time.TimeScale);
    }
}
