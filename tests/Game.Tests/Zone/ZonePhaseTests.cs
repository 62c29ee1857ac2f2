/*
 * Checks the order and timing of the zone's alternating waits and shrinks, mostly from the events
 * that ZoneFixture records. Each test builds a fixture, advances enough frames to pass a known
 * phase, then compares frame numbers, time left and radii. The expected times follow from a 20 s
 * wait before each shrink and 1.5 s of shrinking for each unit of radius lost.
 */
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;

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
        // Picks the last wait poll before the first shrink; its time left has already run out, yet
        // the shrink opens only on the following frame.
        var lastWait = waits.Last(w => w.Frame < f.Named("AreaStartShrinking")[0].Frame);
        Assert.True(lastWait.TimeLeft <= 0f);

        var start = f.Named("AreaStartShrinking")[0];
        Assert.Equal(lastWait.Frame + 1, start.Frame);
        // Fired compares by value, and its frame and name make this entry unique, so IndexOf finds
        // the start itself and the next entry is what fired right after it.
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

        // 520 frames are 130 s. The first shrink ends at about 115 s and the second wait lasts
        // until about 135 s, so the last AreaIsShrinking recorded still belongs to the first
        // shrink.
        world.Frames(520, 0.25f); // 20 s wait + 95 s shrink + some

        var secondWait = f.Named("StartWaitingForShrinking")[1];
        var lastMove = f.Named("AreaIsShrinking").Last();
        // One of six steps from 400 to 20 takes off 380 / 6 = 63.33, leaving 336.67.
        Assert.Equal(336.67f, lastMove.Radius, 2); // lands exactly on the target
        Assert.Equal(lastMove.Frame + 1, secondWait.Frame);
        int i = f.Events.IndexOf(secondWait);
        Assert.Equal(("WaitingForShrinking", secondWait.Frame), (f.Events[i + 1].Name, f.Events[i + 1].Frame));
        Assert.Equal(1, secondWait.Step);
        Assert.False(f.Zone.IsShrinking);
    }

    /// <summary>
    /// Equal radii give a shrinking time of 0. The step still moves to 1, but the circle stays at
    /// the first marker and never takes the last marker's position (100, 2, 50).
    /// </summary>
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
        // Only 2.5 s of the 20 s wait have passed, so the pause falls well inside it.
        world.Frames(10, 0.25f);
        world.Time.TimeScale = 0f;
        int before = f.Events.Count;

        world.Frames(200, 0.25f);

        var paused = f.Events.Skip(before).ToList();
        // One poll a frame: listeners keep being called during a pause and must cope with an
        // unchanged time.
        Assert.Equal(200, paused.Count);
        Assert.All(paused, e => Assert.Equal("WaitingForShrinking", e.Name));
        Assert.Single(paused.Select(e => e.TimeLeft).Distinct());
        Assert.Empty(f.Named("AreaStartShrinking"));
    }

    [Fact]
    public void A_whole_match_alternates_waits_and_shrinks_with_each_steps_times_up_to_the_last_circle()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 4, firstRadius: 100, lastRadius: 10); // circles 100, 77.5, 55, 10

        // Three waits (60 s) and the shrinks (135 s) come to 195 s, so the match is over well
        // before 250 s. The last shrink takes twice as long because it covers 45 units of radius
        // instead of 22.5.
        world.Frames(1000, 0.25f); // 250 s: three waits of 20 s and shrinks of 33.75, 33.75 and 67.5 s

        Assert.Equal([0, 1, 2], f.Named("StartWaitingForShrinking").Select(e => e.Step));
        Assert.All(f.Named("StartWaitingForShrinking"), e => Assert.Equal(20f, e.TimeLeft, 3));
        var shrinks = f.Named("AreaStartShrinking");
        Assert.Equal([0, 1, 2], shrinks.Select(e => e.Step));
        Assert.Equal([33.75f, 33.75f, 67.5f], shrinks.Select(e => MathF.Round(e.TimeLeft, 2)));
        Assert.Single(f.Named("EndOfLastStep"));
        Assert.Equal(3, f.Zone.CurStep);
        Assert.Equal(10f, f.Zone.CurrentSafeZone.Radius, 3);
    }

    [Fact]
    public void A_copy_made_in_play_runs_phases_of_its_own_beside_the_original()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 3, firstRadius: 100, lastRadius: 10);
        // At 25 s the original is 5 s into its first shrink of 45 s, from radius 100 to 70.
        world.Frames(100, 0.25f); // the original is shrinking

        var copy = EngineObject.Instantiate(f.Zone.GameObject).GetComponent<ZoneModel>()!;
        // A full run of three steps takes about 175 s, so 250 s suffice for both zones, even if
        // the copy begins from the start. Each must reach step 2 and radius 10 by itself.
        world.Frames(1000, 0.25f);

        Assert.Equal((2, 10f), (f.Zone.CurStep, f.Zone.CurrentSafeZone.Radius));
        Assert.Equal((2, 10f), (copy.CurStep, copy.CurrentSafeZone.Radius));
    }

    /// <summary>
    /// The second row uses equal radii near the top of the float range: the shrink takes 0 s and
    /// each radius prints as 39 digits.
    /// </summary>
    [Theory]
    [InlineData(400f, 20f, "Zone: waiting at step 0 for 20 s; circle radius 400, next radius 336.7", "Zone: shrinking from step 0 over 95 s to radius 336.7")]
    // a line longer than the log's first buffer
    [InlineData(3e38f, 3e38f, "Zone: waiting at step 0 for 20 s; circle radius 300000000000000000000000000000000000000, next radius 300000000000000000000000000000000000000",
        "Zone: shrinking from step 0 over 0 s to radius 300000000000000000000000000000000000000")]
    public void The_phase_log_writes_each_change_with_its_step_time_and_radii(float firstRadius, float lastRadius, string wait, string shrink)
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6, firstRadius: firstRadius, lastRadius: lastRadius);
        var log = f.Zone.GameObject.AddComponent<ZonePhaseLog>();
        // Listeners go on before the first frame, because the first wait is announced in that
        // frame.
        f.Zone.Events.StartWaitingForShrinking!.AddListener(log.Waiting);
        f.Zone.Events.AreaStartShrinking!.AddListener(log.Shrinking);

        world.Frames(100, 0.25f);

        var lines = world.Logged().FindAll(e => e.Message.StartsWith("Zone: ", StringComparison.Ordinal)).ConvertAll(e => e.Message);
        // Only the first two lines are compared, since the zero-length shrink of the second row
        // leads straight into another wait, which logs a third line within the 25 s.
        Assert.Equal([wait, shrink], lines.Take(2));
    }
}
