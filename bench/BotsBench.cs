using System.Diagnostics;
using Zonefall.Game.Bots;
using Zonefall.Game.Player;

namespace Zonefall.Bench;

/// <summary>The town of build position 8 with bots awake around the player: roaming, alert and engaged ones.</summary>
public static class BotsBench
{
    private const float Dt = 1f / 60f;

    [BenchCase("bots")]
    public static void Run()
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) { Console.Error.WriteLine("bots: no scene at build position 8"); return; }
        world.Step(Dt);
        var player = world.Find("Player")!;
        // the player stands still and never dies, so the bots keep at it
        player.GetComponentInChildren<PlayerHealthManager>()!.TestMode = true;
        var bots = world.Find("Enemies")!.GetComponentsInChildren<AIController>();
        var first = bots[0].Transform;
        player.Transform.Position = world.Navigation.SamplePosition(first.Position + first.Forward * 12f, out var hit, 3f, NavMesh.AllAreas) ? hit.Position : first.Position;

        for (int i = 0; i < 300; i++) world.Step(Dt);
        int awake = 0, alert = 0;
        foreach (var b in bots) { if (b.EnableEnemy) awake++; if (b.action) alert++; }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const int frames = 1800;
        for (int i = 0; i < frames; i++) world.Step(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"bots.awake {awake}");
        Console.WriteLine($"bots.alert {alert}");
        Console.WriteLine($"bots.us_per_frame {sw.Elapsed.TotalMilliseconds * 1000 / frames:F2}");
        Console.WriteLine($"bots.alloc_bytes_per_frame {bytes / (double)frames:F1}");
    }
}
