/*
 * Loads the level, joins the scripted player, runs 35 simulated seconds at 60 steps each and then
 * judges only the outcome: a gun held, shots fired and landed, ground covered and a bot hurt.
 */
using Zonefall.Game.Autoplay;
using Zonefall.Game.Bots;
using Zonefall.Game.Player;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Autoplay;

public sealed class AutoPlayerTests
{
    [Fact]
    public void The_scripted_player_takes_a_gun_from_the_pick_up_list_and_shoots_bots_through_the_players_inputs()
    {
        using var world = LevelWorld.Load();
        AutoPlayer.JoinPlayer(world);
        AutoPlayer.JoinPlayer(world); // a second call adds no second player
        var player = world.Find("Player")!;
        Assert.Single(player.GetComponents<AutoPlayer>());
        var guns = player.GetComponentInChildren<ShootBehaviour>()!;
        var bots = world.FindObjectsOfType<AIController>();
        var start = player.Transform.Position;

        world.RunUntil(35f, 1f / 60);

        Assert.True(guns.WeaponIn(1) != null || guns.WeaponIn(2) != null, "no gun was taken from the list");
        Assert.True(guns.ShotsFired > 0, "the scripted player never fired");
        Assert.True(guns.ShotsHit > 0, "no shot struck a bot");
        // Straight-line distance from the start, so a walk that circles back would fail.
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 20f, "the scripted player did not go anywhere");
        // The array was filled before the run, so bots killed meanwhile still count.
        Assert.Contains(bots, b => b.HEALTH < 100);
    }
}
