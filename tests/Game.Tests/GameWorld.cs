using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Tests;

/// <summary>A headless world for game tests, with the game's tags known.</summary>
internal static class GameWorld
{
    public static World Create(string? prefsDirectory = null, int seed = 1)
    {
        var world = TestWorld.Create(seed: seed, prefsDirectory: prefsDirectory);
        foreach (var tag in new[] { "Enemy", "Sound", "Music", "zoneTT" }) world.Tags.Add(tag);
        GameComponents.Register(world);
        world.ComponentTypes.RegisterAssemblyOf<GameWorldMarker>();
        return world;
    }

    public static List<LogEntry> Logged(this World world) => world.Log.Captured!;

    /// <summary>Runs frames of a fixed length.</summary>
    public static void Frames(this World world, int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }
}

/// <summary>Names the test assembly, whose components test scenes may use.</summary>
internal sealed class GameWorldMarker;
