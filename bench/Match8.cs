using System.Diagnostics;
using System.Runtime;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Bench;

/// <summary>A level as the game loads it: 24 bots, first dormant then fighting, the shrinking zone, the heads-up display.</summary>
/// <remarks>match-8 is the town, match-9 the harbour with its training yard; both print the same figures.</remarks>
public static class Match8
{
    private const float Dt = 1f / 60f;

    [BenchCase("match-8")]
    public static void Run() => Run(8);

    [BenchCase("match-9")]
    public static void RunHarbour() => Run(9);

    // Two matches alike are played. Headless frames run ten times faster than the game's, so the first match's fight
    // lasts half a second: its frames time code the runtime has not optimised yet (it waits for a quiet spell before
    // it counts calls, then compiles in the background), which a player, at 60 frames a second, runs for a moment only.
    // The times are the second match's; the bytes are the first's, so a one-off allocation of a first fight still counts.
    private static void Run(int position)
    {
        if (Play(position) is not { } first) return;
        Thread.Sleep(SettleMs);
        var second = Play(position)!.Value;
        Console.WriteLine($"match.load_ms {first.LoadMs:F0}");
        Console.WriteLine($"match.us_per_frame {second.Dormant.Us:F2}");
        Console.WriteLine($"match.alloc_bytes_per_frame {first.Dormant.Bytes:F1}");
        Console.WriteLine($"match.jit_methods {second.Dormant.Jit}");
        Console.WriteLine($"match.us_per_frame_fighting {second.Fight.Us:F2}");
        Console.WriteLine($"match.alloc_bytes_per_frame_fighting {first.Fight.Bytes:F1}");
        Console.WriteLine($"match.jit_methods_fighting {second.Fight.Jit}");
        Console.WriteLine($"match.us_per_frame_outside {second.Outside.Us:F2}");
        Console.WriteLine($"match.alloc_bytes_per_frame_outside {first.Outside.Bytes:F1}");
    }

    private readonly record struct Figures(double Us, double Bytes, long Jit);

    private readonly record struct Match(double LoadMs, Figures Dormant, Figures Fight, Figures Outside);

    /// <summary>One match: load, the dormant level, the fight, the player outside the circle; null when the scene is missing.</summary>
    private static Match? Play(int position)
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        var load = Stopwatch.StartNew();
        if (world.SceneManager.LoadImmediately(position) is null) { Console.Error.WriteLine($"match-{position}: no scene at build position {position}"); return null; }
        world.Step(Dt);
        load.Stop();

        // the player waits at the last circle's centre, which every circle of the match holds
        var player = world.Find("Player")!.Transform;
        var zone = world.FindObjectOfType<ZoneModel>()!;
        player.Position = zone.ZoneCircles[^1].PositionAndRadius.Position;
        var bots = world.FindObjectsOfType<Zonefall.Game.Bots.AIController>();

        // first the level as the match spine has it: every bot standing dormant
        foreach (var b in bots) b.Enabled = false;
        // 25 s in: the first wait is over and the first shrink under way, so every event has fired once
        Steps(world, 1500);
        var dormant = Measure(world, 3600);

        // then the bots near the centre wake and fight a player who holds out for the whole minute
        world.Find("Player")!.GetComponentInChildren<Zonefall.Game.Player.PlayerHealthManager>()!.TestMode = true;
        foreach (var b in bots) b.Enabled = true;
        Steps(world, 600);
        var fight = Measure(world, 3600);

        // outside the circle: one damage tick a second, each a new timed sequence
        player.Position = new Vector3(400, 0, 400);
        Steps(world, 120);
        var outside = Measure(world, 1200);
        return new Match(load.Elapsed.TotalMilliseconds, dormant, fight, outside);
    }

    // the warm-up steps pause now and then as a player's frames would, so what became hot is optimised in time
    private static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
            if (i % 30 == 29 && i < SettleFrames) Thread.Sleep(SettleMs);
        }
    }

    private const int SettleFrames = 480, SettleMs = 150;

    /// <summary>Time over every frame; allocation over the steady frames, those on which the zone changes no phase; and
    /// the methods the runtime compiled meanwhile (a warm-up that settled leaves few).</summary>
    private static Figures Measure(World world, int frames)
    {
        long jit = JitInfo.GetCompiledMethodCount();
        var zone = world.FindObjectOfType<ZoneModel>()!;
        long bytes = 0, ticks = 0;
        int steady = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            int step = zone.CurStep;
            bool shrinking = zone.IsShrinking;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            ticks += sw.ElapsedTicks;
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (zone.CurStep != step || zone.IsShrinking != shrinking) continue;
            bytes += spent;
            steady++;
        }
        return new Figures(ticks * 1e6 / Stopwatch.Frequency / frames, steady == 0 ? 0 : bytes / (double)steady, JitInfo.GetCompiledMethodCount() - jit);
    }
}
