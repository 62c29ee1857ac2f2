using Zonefall.Game.Match;

namespace Zonefall.Game.Tests.Level;

/// <summary>A world with the game's content and a level (position 8 unless said) loaded, as the program starts it.</summary>
internal static class LevelWorld
{
    public const int BuildIndex = 8;
    public const int HarbourIndex = 9;

    public static World Load(int buildIndex = BuildIndex, int seed = 8)
    {
        var world = TestWorld.Create(TestWorld.GameContent, seed: seed);
        GameSetup.Register(world);
        GameComponents.Register(world);
        Assert.NotNull(world.SceneManager.LoadImmediately(buildIndex));
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of game time have passed since the scene began.</summary>
    public static void RunUntil(this World world, float seconds, float dt = 1f / 20f)
    {
        while (world.Time.Time < seconds) world.Step(dt);
    }

    /// <summary>The generated jump-across links of the baked mesh.</summary>
    public static List<OffMeshLinkData> JumpLinks(this World world)
    {
        var links = new List<OffMeshLinkData>();
        for (int i = 0; i < world.Navigation.GeneratedLinkCount; i++)
        {
            var l = world.Navigation.GetGeneratedLink(i);
            if (l.LinkType == OffMeshLinkType.JumpAcross) links.Add(l);
        }
        return links;
    }

    /// <summary>The collider straight below a point, or null.</summary>
    public static Collider? FloorUnder(this World world, float x, float z) =>
        Physics.Raycast(new Vector3(x, 30f, z), -Vector3.UnitY, out var hit, 60f, ~0, QueryTriggerInteraction.Ignore) ? hit.Collider : null;

    public static GameController Controller(this World world) => world.Find("GameController")!.GetComponent<GameController>()!;

    /// <summary>Warnings and errors, leaving out the advert notifications, which that code logs at error level by design.</summary>
    public static List<string> Problems(this World world) =>
        world.Logged().Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("Handle", StringComparison.Ordinal)).Select(e => e.Message).ToList();
}

/// <summary>One loaded level shared by the tests that only look at it.</summary>
public class LoadedLevel : IDisposable
{
    protected LoadedLevel(int buildIndex) => World = LevelWorld.Load(buildIndex);

    public LoadedLevel() : this(LevelWorld.BuildIndex) { }

    internal World World { get; }

    /// <summary>The shared world, made current on the calling thread.</summary>
    internal World Current()
    {
        World.MakeCurrent();
        return World;
    }

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The harbour of position 9, loaded once for the tests that only look at it.</summary>
public sealed class LoadedHarbour() : LoadedLevel(LevelWorld.HarbourIndex);
