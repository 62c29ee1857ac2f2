/*
 * Checks the harbour level in two ways. HarbourTests reads one loaded harbour that its tests share
 * through a class fixture, so those tests look at objects, links and the navigation mesh without
 * changing them. HarbourMatchTests plays, so each of its tests loads and disposes of a world of
 * its own. One steps the player onto the course's first switch, and the other lets bots cross the
 * canal.
 */
using Zonefall.Game.Bots;
using Zonefall.Game.Level;
using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Packages.ThirdPerson;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Tests.Level;

/// <summary>What the harbour of position 9 holds once loaded: the match's objects, the training course, the hints and the mesh.</summary>
public class HarbourTests(LoadedHarbour harbour) : IClassFixture<LoadedHarbour>
{
    [Fact]
    public void The_harbour_loads_without_errors_or_warnings_and_holds_a_whole_match()
    {
        var world = harbour.Current();
        Assert.Empty(world.Problems());
        Assert.Equal(LevelWorld.HarbourIndex, world.ActiveScene.BuildIndex);
        var controller = world.Controller();
        // The number of bots is exact, while weapons and pickups further down have only a minimum,
        // so more of those can be added without touching this test.
        Assert.Equal(24, controller.enemy.Count);
        Assert.NotNull(world.FindObjectOfType<ZoneModel>());
        Assert.NotNull(world.Find("Player")!.GetComponent<ShootBehaviour>());
        Assert.True(world.FindObjectsOfType<InteractiveWeapon>().Length >= 10);
        Assert.True(world.FindObjectsOfType<GroundPickup>().Length >= 30);
        Assert.NotNull(world.Find("Climbing Course"));
    }

    [Fact]
    public void The_training_course_chains_its_switches_from_the_time_trial_start_to_the_course_end()
    {
        var world = harbour.Current();
        var timer = world.Find("Timer")!.GetComponent<CourseTimer>();
        Assert.NotNull(timer);
        var start = world.FindObjectsOfType<InteractiveSwitch>().Where(s => s.startVisible).ToList();
        // The chain must have exactly one entry: a second visible switch would let a player begin
        // in the middle of the course.
        var first = Assert.Single(start);
        Assert.True(first.timeTrial);

        var seen = new List<InteractiveSwitch>();
        // Follows the links from switch to switch. The check against those already seen ends the
        // walk if the chain loops back, and the last one seen is then not the course end, so the
        // test fails instead of hanging.
        for (var s = first; s is not null && !seen.Contains(s); s = s.nextStage)
        {
            seen.Add(s);
            Assert.Same(timer, s.timer);
            // The end switch needs no wave, so the target checks are skipped for it, though its
            // timer has been checked.
            if (s.levelEnd) continue;
            Assert.True(s.targets.Count(t => t.IsBoss) == 1, $"{s.GameObject.Name}: one boss among its targets");
            Assert.True(s.targets.Count >= 4, $"{s.GameObject.Name}: a wave of minions");
            // Targets start out down; stepping on their switch is what raises them.
            Assert.All(s.targets, t => Assert.True(t.IsDead && t.CompareTag("Enemy")));
        }
        Assert.True(seen[^1].levelEnd, "the chain ends at the course end");
        // The count includes the course end, so four means at least three switches with waves
        // before it.
        Assert.True(seen.Count >= 4, $"only {seen.Count - 1} switches before the end");
        Assert.All(seen.Skip(1), s => Assert.False(CourseRig.Visible(s)));
    }

    [Fact]
    public void The_hint_zones_explain_climbing_picking_up_aiming_and_healing_on_the_shared_panel()
    {
        var world = harbour.Current();
        var panel = world.Find("ScreenHUD")!.Transform.Find("Hint")!.GameObject;
        var hints = world.FindObjectsOfType<HintManagement>();
        // This passes if there are no hint zones at all. The theory that looks for each lesson is
        // what proves that they exist.
        Assert.All(hints, h => Assert.True(h.InfoUI == panel && h.txt is not null && h.GetComponent<BoxCollider>()!.IsTrigger, h.GameObject.Name));
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Each word must open the message of at least one zone, and capitals count because the
    /// comparison is ordinal.
    /// </summary>
    [Theory]
    [InlineData("CLIMB"), InlineData("PICK UP"), InlineData("AIM"), InlineData("HEAL")]
    public void A_hint_zone_starts_with_each_lesson(string word) =>
        Assert.Contains(harbour.Current().FindObjectsOfType<HintManagement>(), h => h.message.StartsWith(word, StringComparison.Ordinal));

    [Fact]
    public void Jump_across_links_cross_the_canal_at_the_jetties_and_the_gaps_on_the_container_walk_and_the_bed_is_off_the_mesh()
    {
        var world = harbour.Current();
        var jumps = world.JumpLinks();
        // A negative product means the two ends have z values of opposite sign, as with -3 and 3,
        // so the link crosses the line z = 0 along which the canal runs. The height limit keeps it
        // to links starting near ground level.
        Assert.Contains(jumps, l => l.StartPos.Z * l.EndPos.Z < 0 && MathF.Abs(l.StartPos.Y) < 0.2f);
        // Both ends must be high up and nearly level with each other, which rules out links that
        // merely drop from the containers to the ground.
        Assert.Contains(jumps, l => l.StartPos.Y > 2.4f && MathF.Abs(l.EndPos.Y - l.StartPos.Y) < 0.3f);
        // the canal's bed is off the mesh, so the jetties are the short way over and no bot searches the water
        Assert.False(world.Navigation.SamplePosition(new Vector3(-60f, -4.5f, 0f), out _, 1f, NavMesh.AllAreas));
    }

    // points on the land, a road, a jetty, the canal bed and the container walk's ramp
    [Theory]
    [InlineData(-60f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(-128f, -3f)]
    [InlineData(30f, 0f)]
    [InlineData(-24.9f, 24f)]
    [InlineData(-150f, 75f)]
    public void Walkable_floors_are_tagged_ground(float x, float z)
    {
        var world = harbour.Current();
        // Nothing under the point gives null, and the message then says "nothing" instead of a
        // path.
        var floor = world.FloorUnder(x, z);
        Assert.True(floor is not null && floor.CompareTag("Ground"), $"{floor?.GameObject.Path ?? "nothing"} under ({x}, {z})");
    }

    [Fact]
    public void Every_bot_can_walk_to_the_player()
    {
        var world = harbour.Current();
        var nav = world.Navigation;
        // The player's position may lie slightly off the mesh, so the nearest mesh point within 1
        // unit serves as the goal for all bots.
        Assert.True(nav.SamplePosition(world.Find("Player")!.Transform.Position, out var goal, 1f, NavMesh.AllAreas));
        var path = new NavMeshPath();
        foreach (var bot in world.Controller().enemy)
        {
            Assert.True(nav.CalculatePath(bot.Transform.Position, goal.Position, NavMesh.AllAreas, path));
            // A path can be calculated and still stop short of the goal, so success alone is not
            // enough and the status must be complete.
            Assert.True(path.Status == NavMeshPathStatus.Complete, $"{bot.GameObject.Name} at {bot.Transform.Position}: {path.Status}");
        }
    }
}

/// <summary>The harbour played: the player on the course, and bots that come over the canal.</summary>
public class HarbourMatchTests
{
    [Fact]
    public void Stepping_on_the_first_switch_raises_its_wave_and_starts_the_clock_on_the_hud()
    {
        using var world = LevelWorld.Load(LevelWorld.HarbourIndex);
        var first = world.FindObjectsOfType<InteractiveSwitch>().Single(s => s.startVisible);
        var player = world.Find("Player")!;
        // Bots may shoot during these frames, and a dead player could not work the switch.
        player.GetComponent<PlayerHealthManager>()!.TestMode = true;
        // Moves the physics body itself, placed 0.2 above the switch so that it starts within
        // reach of the trigger and not below the ground.
        player.GetComponent<Rigidbody>()!.Position = first.Transform.Position + new Vector3(0, 0.2f, 0);
        world.Frames(10, 1f / 30f);

        Assert.Equal(InteractiveSwitch.State.MINIONS, first.currentState);
        Assert.False(CourseRig.Visible(first));
        // Minions must be up and the boss still down, so for each target being dead has to equal
        // being the boss.
        Assert.All(first.targets, t => Assert.Equal(t.IsBoss, t.IsDead));
        var clock = world.Find("ScreenHUD/Course Time")!;
        Assert.True(clock.ActiveSelf && clock.GetComponent<Text>()!.Content.StartsWith("COURSE", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sentries_across_the_canal_wake_with_the_match_and_jump_the_jetty_gap()
    {
        using var world = LevelWorld.Load(LevelWorld.HarbourIndex);
        world.Find("Player")!.GetComponent<PlayerHealthManager>()!.TestMode = true;
        // Picks the bots on the far bank near the western jetty, with z between 5 and 20. The list
        // is made before play starts, since the same filter run afterwards would miss the very
        // bots that have crossed.
        var sentries = world.Controller().enemy.Where(b => b.Transform.Position.Z > 5f && b.Transform.Position.X < -120f && b.Transform.Position.Z < 20f).ToList();
        Assert.NotEmpty(sentries);

        world.RunUntil(20f, 1f / 30f);

        var jumps = world.Logged().Where(e => e.Message.Contains("jumps across a gap")).ToList();
        Assert.NotEmpty(jumps);
        // The whole message must match, with one decimal for each coordinate and a point as the
        // decimal sign, so a change to the wording or the number format fails here.
        foreach (var jump in jumps) Assert.Matches(@"^Bot \d+ jumps across a gap: \(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\) to \(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\)$", jump.Message);
        // The sentries began beyond z = 5, so one found below -5 has crossed the canal. A jump
        // logged by some other bot would not satisfy this.
        Assert.Contains(sentries, b => b.Transform.Position.Z < -5f);
    }
}
