namespace Zonefall.Game.Tests.Zones;

public sealed class ZonePhaseTests
{
    [Fact]
    public void A_shrink_begins_the_frame_after_the_last_wait_and_opens_with_its_start_then_f_zero()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6);

        world.Frames(100, 0.25f); // 25 s: past the first 20 s wait

        var firstWait = f.Named("StartWaitingForShrinking")[0];
        Assert.Equal(20f, firstWait.TimeLeft, 3);
        var waits = f.Named("WaitingForShrinking");
        var lastWait = waits.Last(w => w.Frame < f.Named("AreaStartShrinking")[0].Frame);
        Assert.True(lastWait.TimeLeft <= 0f);

        var start = f.Named("AreaStartShrinking")[0];
        Assert.Equal(lastWait.Frame + 1, start.Frame);
        int i = f.Events.IndexOf(start);
        var next = f.Events[i + 1];
        Assert.Equal(("AreaIsShrinking", start.Frame), (next.Name, next.Frame));
        Assert.Equal(400f, next.Radius); // f = 0
        Assert.False(next.Shrinking);    // set only after the first pass
        Assert.True(f.Zone.IsShrinking);
    }

    [Fact]
    public void The_end_of_a_shrink_opens_the_next_wait_in_the_same_frame()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6);

        world.Frames(520, 0.25f); // 20 s wait + 95 s shrink + some

        var secondWait = f.Named("StartWaitingForShrinking")[1];
        var lastMove = f.Named("AreaIsShrinking").Last();
        Assert.Equal(336.67f, lastMove.Radius, 2); // lands exactly on the target
        Assert.Equal(lastMove.Frame + 1, secondWait.Frame);
        int i = f.Events.IndexOf(secondWait);
        Assert.Equal(("WaitingForShrinking", secondWait.Frame), (f.Events[i + 1].Name, f.Events[i + 1].Frame));
        Assert.Equal(1, secondWait.Step);
        Assert.False(f.Zone.IsShrinking);
    }

    [Fact]
    public void A_zero_length_shrink_fires_its_start_only_keeps_the_circle_and_still_advances()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 2, firstRadius: 30, lastRadius: 30);

        world.Frames(100, 0.25f);

        Assert.Single(f.Named("AreaStartShrinking"));
        Assert.Empty(f.Named("AreaIsShrinking"));
        Assert.Single(f.Named("EndOfLastStep"));
        Assert.Equal(1, f.Zone.CurStep);
        Assert.Equal(new Vector3(0, 1, 0), f.Zone.CurrentSafeZone.Position);
        Assert.Equal(30f, f.Zone.CurrentSafeZone.Radius);
    }

    [Fact]
    public void With_the_time_scale_at_zero_the_zone_polls_but_its_time_left_stands_still()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6);
        world.Frames(10, 0.25f);
        world.Time.TimeScale = 0f;
        int before = f.Events.Count;

        world.Frames(200, 0.25f);

        var paused = f.Events.Skip(before).ToList();
        Assert.Equal(200, paused.Count);
        Assert.All(paused, e => Assert.Equal("WaitingForShrinking", e.Name));
        Assert.Single(paused.Select(e => e.TimeLeft).Distinct());
        Assert.Empty(f.Named("AreaStartShrinking"));
    }
}
