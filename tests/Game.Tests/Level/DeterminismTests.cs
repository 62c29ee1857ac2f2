/*
 * Checks that a level played from one seed repeats exactly. Play loads a new world, puts the
 * player beside a bot, runs a fixed number of frames and hands the world to Snapshot, which writes
 * its state as text. The test compares the texts of two plays with one seed, and then with a play
 * from another seed.
 */
using System.Globalization;
using System.Text;
using Zonefall.Game.Bots;
using Zonefall.Game.Player;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Tests.Level;

public class DeterminismTests
{
    // the player stands among the first bots, so they wake, chase and shoot; the frames cover shots, hits and navigation
    private static string Play(int seed)
    {
        using var world = LevelWorld.Load(seed: seed);
        var zone = world.FindObjectOfType<ZoneModel>()!;
        var player = world.Find("Player")!;
        var bot = world.FindObjectOfType<AIController>()!;
        // Twelve units to the side keeps the player near the bot without standing in it, and the
        // half unit of height keeps the feet clear of the floor.
        player.Transform.Position = bot.Transform.Position + new Vector3(12f, 0.5f, 0f);
        // Refilling before each hit keeps the player from dying under fire, so the bots go on
        // fighting for the whole run.
        player.GetComponentInChildren<PlayerHealthManager>()!.TestMode = true;
        // 240 steps of 1/30 s make 8 s of play. The step is fixed, so real time has no part in the
        // result.
        for (int i = 0; i < 240; i++) world.Step(1f / 30f);
        return Snapshot(world, zone, player);
    }

    private static string Snapshot(World world, ZoneModel zone, GameObject player)
    {
        var sb = new StringBuilder();
        // The round-trip format keeps the full precision of a float, so even the smallest drift
        // changes the text. The invariant culture keeps the machine's language settings out of it.
        void Add(string name, Vector3 v) => sb.Append(name).Append(' ')
            .Append(v.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.Z.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        Add("player", player.Transform.Position);
        sb.Append("health ").Append(player.GetComponentInChildren<PlayerHealthManager>()!.Health.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        // Inactive bots are listed too, so a bot that dies in one run and lives in the other shows
        // up as a difference.
        foreach (var bot in world.FindObjectsOfType<AIController>(includeInactive: true))
        {
            Add(bot.GameObject.Path, bot.Transform.Position);
            sb.Append(bot.GameObject.Path).Append(" alive ").Append(bot.GameObject.ActiveInHierarchy).Append('\n');
        }
        Add("zone now", zone.CurrentSafeZone.Position);
        Add("zone next", zone.NextSafeZone.Position);
        sb.Append("zone step ").Append(zone.CurStep).Append(" radius ").Append(zone.CurrentSafeZone.Radius.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        // Adding the dropped entries gives the total even when the recorder has let some go.
        // Without a recorder the line reads -1, which differs from a run with no sounds.
        sb.Append("sounds ").Append((world.Audio.Recorder?.Count ?? -1) + (world.Audio.Recorder?.Dropped ?? 0)).Append('\n');
        // Taken last because drawing a number moves the generator on. If one run drew more numbers
        // than the other, this value tells them apart even when all positions agree.
        sb.Append("next draw ").Append(world.Random.Value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void Level_8_played_twice_with_one_seed_ends_in_the_same_state()
    {
        string first = Play(1234);
        string second = Play(1234);
        Assert.Equal(first, second);
        // A snapshot that ignored the seed would pass the check above, so another seed must give
        // another text.
        Assert.NotEqual(first, Play(99));
    }
}
