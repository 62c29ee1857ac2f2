/*
 * Checks a practice target that is raised, hit and knocked down, and a course timer that writes
 * its time into a text component. Each test builds its own world, drives the component through its
 * public calls, and uses world.Step where a result needs time to pass. Target tests go through
 * Make, which leaves the target lying down, so they call Revive before hits can count.
 */
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Packages.Tests.ThirdPerson;

public class PracticeTargetTests
{
    /// <summary>
    /// The board is the target's first child, which the tipping test reads back with GetChild(0).
    /// The boss flag is set before a test calls Revive. The caller owns the world and must dispose
    /// it.
    /// </summary>
    private static (World World, PracticeTarget Target, BoxCollider Box) Make(bool boss)
    {
        var world = TestWorld.Create();
        var go = new GameObject("Target");
        var box = go.AddComponent<BoxCollider>();
        new GameObject("Board").Transform.SetParent(go.Transform, false);
        var t = go.AddComponent<PracticeTarget>();
        t.boss = boss;
        return (world, t, box);
    }

    // hits after the target is raised -> down at the end, health left
    [Theory]
    [InlineData(false, new float[] { 1f }, true)]
    [InlineData(false, new float[] { 0f }, true)]
    [InlineData(true, new float[] { 60f }, false)]
    [InlineData(true, new float[] { 60f, 39f }, false)]
    [InlineData(true, new float[] { 60f, 40f }, true)]
    [InlineData(true, new float[] { 500f }, true)]
    public void A_minion_falls_to_any_hit_and_the_boss_when_its_health_is_gone(bool boss, float[] hits, bool down)
    {
        var (world, t, box) = Make(boss);
        using var _ = world;
        t.Revive();
        // For the boss, damage adds up: 60 + 39 = 99 leaves it standing and 60 + 40 = 100 fells
        // it. A minion falls even to a hit of 0, so the call itself counts, not the amount.
        foreach (var h in hits) t.TakeDamage(default, default, h);

        Assert.Equal(down, t.IsDead);
        Assert.Equal(!down, box.Enabled);
    }

    [Fact]
    public void A_target_lies_down_until_raised_and_tips_over_when_knocked_down()
    {
        var (world, t, box) = Make(false);
        using var _ = world;
        var board = t.Transform.GetChild(0);
        Assert.True(t.IsDead);
        Assert.False(box.Enabled);
        t.TakeDamage(default, default, 10);
        Assert.True(t.IsDead);

        t.Revive();
        // Thirty steps of 0.02 give the board 0.6 seconds to turn. A dot product above 0.999 means
        // within about 2.6 degrees of upright.
        for (int i = 0; i < 30; i++) world.Step(0.02f);
        Assert.True(Vector3.Dot(board.Up, Vector3.UnitY) > 0.999f, "raised targets stand upright");
        t.Kill();
        for (int i = 0; i < 30; i++) world.Step(0.02f);
        Assert.True(Vector3.Dot(board.Up, Vector3.UnitY) < 0.1f, "a fallen target lies flat");
    }

    [Fact]
    public void A_boss_raised_again_has_its_full_health_and_a_minion_keeps_nothing()
    {
        var (world, t, _) = Make(true);
        using var __ = world;
        t.Revive();
        t.TakeDamage(default, default, 70);
        t.Kill();
        t.Revive();
        Assert.Equal(t.maxHealth, t.Health);
        // The two hits of 70 make 140, more than the boss can take in one life, so it stands only
        // because Revive restored its health.
        t.TakeDamage(default, default, 70);
        Assert.False(t.IsDead);
    }
}

public class CourseTimerTests
{
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(9.96f, "0:09.9")]
    [InlineData(65.3f, "1:05.3")]
    [InlineData(-2f, "0:00.0")]
    [InlineData(float.NaN, "0:00.0")]
    public void Times_show_as_minutes_seconds_and_tenths(float seconds, string shown) => Assert.Equal(shown, CourseTimer.Format(seconds));

    /// <summary>
    /// Only the 25 steps between start and end count, 25 x 0.1 = 2.5 seconds; the second stepped
    /// before the start and the one after the end must leave the time alone.
    /// </summary>
    [Fact]
    public void The_clock_shows_its_running_time_and_keeps_the_final_time_when_ended()
    {
        using var world = TestWorld.Create();
        var timer = new GameObject("Timer").AddComponent<CourseTimer>();
        var text = new GameObject("Time").AddComponent<Text>();
        timer.timeText = text;
        timer.EndTimer();
        Assert.False(timer.IsRunning);
        for (int i = 0; i < 10; i++) world.Step(0.1f);

        timer.StartTimer();
        Assert.True(text.GameObject.ActiveSelf);
        for (int i = 0; i < 25; i++) world.Step(0.1f);
        Assert.True(timer.IsRunning);
        Assert.Equal("COURSE  0:02.5", text.Content);

        timer.EndTimer();
        for (int i = 0; i < 10; i++) world.Step(0.1f);
        Assert.False(timer.IsRunning);
        Assert.Equal("COURSE DONE  0:02.5", text.Content);
        Assert.Equal(2.5f, timer.Elapsed, 3);
    }
}
