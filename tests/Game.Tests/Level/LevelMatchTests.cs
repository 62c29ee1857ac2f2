/*
 * Plays the town level forward in time, which is why each test loads and disposes a world of its
 * own. The first test follows the zone from its first wait through the shrink into step 1,
 * comparing the timer text and the ring with the zone's own table. The second puts the player
 * outside the circle until the match is lost, then presses the real buttons through lobby and menu
 * and checks that nothing of the old match is left.
 */
using Zonefall.Game.Player;
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Tests.Level;

/// <summary>Position 8 run headless as the program runs it: the zone's phases, the out-of-zone loss and the way back to the lobby.</summary>
public class LevelMatchTests
{
    [Fact]
    public void A_headless_run_takes_the_zone_through_its_first_wait_and_shrink()
    {
        using var world = LevelWorld.Load();
        var zone = world.Find("Zone")!.GetComponent<ZoneModel>()!;
        var timer = world.Find("ScreenHUD/Timer")!.GetComponent<Text>()!;
        var ring = world.Find("Zone/Current Ring")!.Transform;
        // Delays and radii are read from the zone's table, so retuning the first step does not
        // break the test.
        float wait = zone.ZoneCircles[0].StartDelay, shrink = zone.ZoneCircles[0].ShrinkingTime;
        float firstRadius = zone.ZoneCircles[0].PositionAndRadius.Radius, nextRadius = zone.ZoneCircles[1].PositionAndRadius.Radius;

        // Running stops at the first frame at or past this time, so at most one second of waiting
        // is left and the countdown must read 1.
        world.RunUntil(wait - 1);
        Assert.False(zone.IsShrinking);
        Assert.Equal("ZONE SHRINKS IN: \n<b><color=red>1</color></b>", timer.Content);

        world.RunUntil(wait + shrink / 2);
        Assert.True(zone.IsShrinking);
        Assert.Equal(0, zone.CurStep);
        Assert.StartsWith("<color=red>ZONE SHRINKING: \n <b>", timer.Content);
        float half = ring.LocalScale.X / 2;
        // Halfway through, the radius must be clear of both ends by one unit: between circles of
        // 100 and 60 it would have to lie from 61 to 99.
        Assert.InRange(half, nextRadius + 1, firstRadius - 1);
        Assert.Equal(zone.CurrentSafeZone.Radius, half, 3);

        // The step number stays 0 throughout the shrink and goes up only when it is over. The two
        // extra seconds leave room for that change.
        world.RunUntil(wait + shrink + 2);
        Assert.Equal(1, zone.CurStep);
        Assert.False(zone.IsShrinking);
        Assert.Equal(2 * nextRadius, ring.LocalScale.X, 2);
        var log = world.Logged().Select(e => e.Message).ToList();
        Assert.Contains(log, m => m.StartsWith("Zone: shrinking from step 0", StringComparison.Ordinal));
        Assert.Contains(log, m => m.StartsWith("Zone: waiting at step 1", StringComparison.Ordinal));
        Assert.Empty(world.Problems());
    }

    [Fact]
    public void A_player_left_outside_the_circle_loses_the_match_and_the_lobby_button_starts_a_clean_one()
    {
        using var world = LevelWorld.Load();
        var gc = world.Controller();
        var player = world.Find("Player")!;
        var health = player.GetComponent<PlayerHealthManager>()!;
        var zoneObject = world.Find("Zone")!;
        // far outside every circle, on the open ground past the town
        MoveBody(player, new Vector3(190, 0.5f, 190));

        // a tick a second of CurStep + 1: 100 health lasts well under two minutes
        float lostAt = -1;
        // The limit is in game time, so a player who is never hurt ends the loop with lostAt still
        // negative instead of hanging the run.
        while (world.Time.Time < 150 && lostAt < 0)
        {
            world.Step(1f / 20f);
            if (gc.levelLose!.ActiveSelf) lostAt = world.Time.Time;
        }
        Assert.True(lostAt > 0, $"no loss panel; health {health.Health}");
        Assert.True(health.Health < 0);
        Assert.False(gc.playerAlive);
        Assert.False(gc.levelFinished!.ActiveSelf);
        var music = world.Find("Musics")!.GetComponent<AudioSource>()!;
        Assert.Same(gc.LoseClip, music.Clip);
        Assert.True(music.IsPlaying);
        Assert.Contains(world.Logged(), e => e.Message == "Match: lost panel shown");

        // the panel's lobby button: the kept zone goes, the startup scene loads and goes on to the menu, whose play button starts a fresh level
        var lobby = gc.levelLose!.GetComponentInChildren<Button>()!;
        Assert.True(lobby.IsInteractable);
        lobby.Press();
        for (int i = 0; i < 4; i++) world.Step(1f / 20f);
        // The variable still holds its reference, so this relies on GameObject's == treating a
        // destroyed object as null. Writing "is null" here would fail.
        Assert.True(zoneObject == null, "the first match's zone outlived it");
        Assert.Equal(1, world.ActiveScene.BuildIndex);
        world.Find("Menu/Main/Play")!.GetComponent<Button>()!.Press();
        // This wait is limited by real time, not game time, and sleeps briefly each round so that
        // loading work outside the frame loop can get on.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (world.ActiveScene.BuildIndex < LevelWorld.BuildIndex && clock.ElapsedMilliseconds < 60000)
        {
            world.Step(1f / 20f);
            Thread.Sleep(2);
        }
        // Play may open either of the two levels, position 8 or 9, so both are accepted.
        Assert.InRange(world.ActiveScene.BuildIndex, LevelWorld.BuildIndex, LevelWorld.BuildIndex + 1);
        Assert.Single(world.FindObjectsOfType<ZoneModel>());
        var fresh = world.Controller();
        Assert.NotSame(gc, fresh);
        Assert.True(fresh.playerAlive);
        Assert.Equal(100, world.Find("Player")!.GetComponent<PlayerHealthManager>()!.Health);
    }

    /// <summary>
    /// Sets the rigidbody's position along with the transform's, so that physics does not carry on
    /// from the old place. Objects without a body just get the transform.
    /// </summary>
    private static void MoveBody(GameObject go, Vector3 to)
    {
        go.Transform.Position = to;
        if (go.GetComponent<Rigidbody>() is { } body) body.Position = to;
    }
}
