using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>The town of build position 8 as the game loads it: 24 dormant bots, the shrinking zone, the heads-up display.</summary>
public static class Match8
{
    [BenchCase("match-8")]
    public static void Run()
    {
        // 20 s in, the first wait has ended; the measured minute covers the first shrink with the player still inside
        const int warm = 1200, measured = 3600;
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        var load = Stopwatch.StartNew();
        if (world.SceneManager.LoadImmediately(8) is null) { Console.Error.WriteLine("match-8: no scene at build position 8"); return; }
        world.Step(1f / 60f);
        load.Stop();
        for (int i = 1; i < warm; i++) world.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"match.load_ms {load.Elapsed.TotalMilliseconds:F0}");
        Console.WriteLine($"match.us_per_frame {sw.Elapsed.TotalMilliseconds * 1000 / measured:F2}");
        Console.WriteLine($"match.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }
}
