using System.Diagnostics;
using System.Runtime;
using Zonefall.Game.Bots;
using Zonefall.Game.Player;

namespace Zonefall.Bench;

/// <summary>The town of build position 8 with bots awake around the player: roaming, alert and engaged ones.</summary>
public static class BotsBench
{
    private const float Dt = 1f / 60f;

    // The same run is played twice, as the match bench does. Headless frames run about thirty times faster than the
    // game's, so the first run's timed frames take a second or so: most of it is code the runtime has not optimised yet
    // (it compiles hot code in the background, behind everything that loading the level made hot), which a player, at
    // 60 frames a second, runs for a moment only. bots.us_per_frame is the second run's; the first run's time is kept
    // as bots.us_per_frame_first, and the bytes are the first run's, so a one-off allocation still counts.
    [BenchCase("bots")]
    public static void Run()
    {
        if (Play(settle: false) is not { } first) return;
        Thread.Sleep(SettleMs);
        var second = Play(settle: true)!.Value;
        if (second.Awake != first.Awake || second.Alert != first.Alert || second.Shots != first.Shots)
            Console.Error.WriteLine($"bots: the second run went otherwise (awake {second.Awake}, alert {second.Alert}, shots {second.Shots})");
        Console.WriteLine($"bots.awake {first.Awake}");
        Console.WriteLine($"bots.alert {first.Alert}");
        Console.WriteLine($"bots.shots {first.Shots}");
        Console.WriteLine($"bots.us_per_frame {second.Us:F2}");
        Console.WriteLine($"bots.us_per_frame_first {first.Us:F2}");
        Console.WriteLine($"bots.alloc_bytes_per_frame {first.Bytes:F1}");
        Console.WriteLine($"bots.jit_methods {second.Jit}");
    }

    private readonly record struct Figures(int Awake, int Alert, int Shots, double Us, double Bytes, long Jit);

    /// <summary>One run: the level, the player put before the first bot, 300 frames, then 1800 timed ones; null without the scene.</summary>
    private static Figures? Play(bool settle)
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) { Console.Error.WriteLine("bots: no scene at build position 8"); return null; }
        world.Step(Dt);
        var player = world.Find("Player")!;
        // the player stands still and never dies, so the bots keep at it
        player.GetComponentInChildren<PlayerHealthManager>()!.TestMode = true;
        var bots = world.Find("Enemies")!.GetComponentsInChildren<AIController>();
        var first = bots[0].Transform;
        player.Transform.Position = world.Navigation.SamplePosition(first.Position + first.Forward * 12f, out var hit, 3f, NavMesh.AllAreas) ? hit.Position : first.Position;

        for (int i = 0; i < 300; i++)
        {
            world.Step(Dt);
            // the second run's warm-up pauses now and then as a player's frames would, so what is hot gets optimised
            if (settle && i % 30 == 29) Thread.Sleep(SettleMs);
        }
        int awake = 0, alert = 0, shots = 0;
        foreach (var b in bots) { if (b.EnableEnemy) awake++; if (b.action) alert++; }

        long jit = JitInfo.GetCompiledMethodCount();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const int frames = 1800;
        for (int i = 0; i < frames; i++) world.Step(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var b in bots) shots += b.ShotsFired;
        return new Figures(awake, alert, shots, sw.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames, JitInfo.GetCompiledMethodCount() - jit);
    }

    private const int SettleMs = 150;
}
