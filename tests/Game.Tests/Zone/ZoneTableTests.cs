/*
 * Checks the table of circles, delays and shrinking times that the zone works out from its two
 * markers, its step count and its size curve. Tests of the table alone build the fixture with
 * start off and advance one frame, which is enough to fill it. Others let the zone run to its end,
 * or give it settings that yield no valid table, and check that it reports an error and fires no
 * events.
 */
namespace Zonefall.Game.Tests.Zones;

public sealed class ZoneTableTests
{
    /// <summary>
    /// Each step takes off 380 / 6 = 63.33 of radius, at 1.5 s a unit: 95 s. The last entry is the
    /// last marker itself, so the final gap is twice as wide (146.67 to 20) and takes 190 s. That
    /// entry has nothing to shrink to, hence 0.
    /// </summary>
    [Fact]
    public void Six_steps_on_a_straight_curve_give_the_example_radii_delays_and_shrinking_times()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6, zoneHeight: 7f, start: false);
        world.Step(0.1f);

        var table = f.Zone.ZoneCircles;
        Assert.Equal([400f, 336.67f, 273.33f, 210f, 146.67f, 20f], table.Select(e => MathF.Round(e.PositionAndRadius.Radius, 2)));
        Assert.Equal([95f, 95f, 95f, 95f, 190f, 0f], table.Select(e => MathF.Round(e.ShrinkingTime, 2)));
        Assert.All(table, e => Assert.Equal(20f, e.StartDelay));
        // the markers keep their heights; the circles between lie on the line between them at the zone's height
        Assert.Equal(new Vector3(0, 1, 0), table[0].PositionAndRadius.Position);
        Assert.Equal(new Vector3(100, 2, 50), table[5].PositionAndRadius.Position);
        // Entry 3 lies halfway (3 of 6), giving X 50 and Z 25. Y is the zone's own 7, not the 1.5
        // between the markers.
        var third = table[3].PositionAndRadius.Position;
        Assert.Equal(50f, third.X, 3);
        Assert.Equal(7f, third.Y, 3);
        Assert.Equal(25f, third.Z, 3);
        // live records are copies, not the table's own
        Assert.Equal(400f, f.Zone.CurrentSafeZone.Radius);
        Assert.Equal(336.67f, f.Zone.NextSafeZone.Radius, 2);
        // A shared record would let a shrink overwrite the table's first entry.
        Assert.NotSame(table[0].PositionAndRadius, f.Zone.CurrentSafeZone);
    }

    [Fact]
    public void Two_steps_give_first_and_last_one_wait_one_shrink_then_the_end()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 2, firstRadius: 50, lastRadius: 10);

        // One wait of 20 s and a shrink of 40 units in 60 s make 80 s, inside the 100 s played.
        world.Frames(400, 0.25f);

        Assert.Equal([50f, 10f], f.Zone.ZoneCircles.Select(e => e.PositionAndRadius.Radius));
        Assert.Single(f.Named("StartWaitingForShrinking"));
        Assert.Single(f.Named("AreaStartShrinking"));
        Assert.Single(f.Named("EndOfLastStep"));
        Assert.Equal(1, f.Zone.CurStep);
        Assert.Equal(10f, f.Zone.CurrentSafeZone.Radius);
        Assert.Equal(new Vector3(100, 2, 50), f.Zone.CurrentSafeZone.Position);
    }

    [Theory]
    [InlineData(2f, 20f)]   // past the last circle: held at the last radius
    [InlineData(-1f, 400f)] // before the first circle: held at the first radius
    public void A_curve_value_outside_zero_to_one_is_clamped(float curveValue, float expectedRadius)
    {
        using var world = GameWorld.Create();
        // Both keys carry the same value, so the curve is flat and the two middle entries read
        // exactly the value under test.
        var f = new ZoneFixture(steps: 4, curve: new AnimationCurve(new Keyframe(0, curveValue), new Keyframe(1, curveValue)), start: false);
        world.Step(0.1f);

        Assert.Equal(expectedRadius, f.Zone.ZoneCircles[1].PositionAndRadius.Radius);
        Assert.Equal(expectedRadius, f.Zone.ZoneCircles[2].PositionAndRadius.Radius);
    }

    /// <summary>
    /// Five waits of 20 s make 100 s and the shrinks 4 x 95 + 190 = 570 s, together 670 s. The
    /// range leaves room for the frames lost at each change of phase.
    /// </summary>
    [Fact]
    public void The_last_step_ends_about_670_seconds_after_the_zone_started()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6);

        world.Frames(14000, 0.05f);

        var end = Assert.Single(f.Named("EndOfLastStep"));
        Assert.InRange(end.Frame * 0.05f, 669f, 672f);
        Assert.Equal(5, f.Zone.CurStep);
        Assert.Equal(20f, f.Zone.CurrentSafeZone.Radius);
    }

    [Fact]
    public void A_zone_without_a_last_circle_says_so_and_stays_still()
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: 6);
        // Emptied after the fixture is built but before the first frame, when the zone reads it.
        // The current circle still takes the first marker's radius of 400.
        f.Zone.LastZoneCircle = [];

        world.Frames(10);

        Assert.Contains(world.Logged(), e => e.Level == LogLevel.Error && e.Message.Contains("LastZoneCircle"));
        Assert.Empty(f.Events);
        Assert.Equal(400f, f.Zone.CurrentSafeZone.Radius);
    }

    [Theory]
    [InlineData(1)]    // a shrink onto the same circle that never reaches the end
    [InlineData(0)]    // an empty range of steps
    [InlineData(-3)]
    public void Fewer_than_two_steps_is_refused_like_any_broken_table_and_the_zone_stays_still(int steps)
    {
        using var world = GameWorld.Create();
        var f = new ZoneFixture(steps: steps);

        world.Frames(300);   // past the first delay and a shrink

        // Exactly one error over 300 frames: the refusal is reported once and not repeated each
        // frame.
        var error = Assert.Single(world.Logged(), e => e.Level == LogLevel.Error);
        Assert.Contains("StepsToEnd " + steps, error.Message);
        Assert.Contains("the zone stays still", error.Message);
        Assert.Empty(f.Events);
        Assert.Equal(400f, f.Zone.CurrentSafeZone.Radius);
    }
}
