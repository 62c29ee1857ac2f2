using Zonefall.Game.Match;

namespace Zonefall.Game.Tests.Level;

/// <summary>A world with the game's content and position 8 loaded, as the program starts it.</summary>
internal static class LevelWorld
{
    public const int BuildIndex = 8;

    public static World Load()
    {
        var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false }.Capture() });
        GameSetup.Register(world);
        GameComponents.Register(world);
        Assert.NotNull(world.SceneManager.LoadImmediately(BuildIndex));
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of game time have passed since the scene began.</summary>
    public static void RunUntil(this World world, float seconds, float dt = 1f / 20f)
    {
        while (world.Time.Time < seconds) world.Step(dt);
    }

    public static GameController Controller(this World world) => world.Find("GameController")!.GetComponent<GameController>()!;

    /// <summary>Warnings and errors, leaving out the advert notifications, which that code logs at error level by design.</summary>
    public static List<string> Problems(this World world) =>
        world.Logged().Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("Handle", StringComparison.Ordinal)).Select(e => e.Message).ToList();
}

/// <summary>One loaded level shared by the tests that only look at it.</summary>
public sealed class LoadedLevel : IDisposable
{
    internal World World { get; } = LevelWorld.Load();

    /// <summary>The shared world, made current on the calling thread.</summary>
    internal World Current()
    {
        World.MakeCurrent();
        return World;
    }

    public void Dispose() => World.Dispose();
}
