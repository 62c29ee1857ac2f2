using System.Diagnostics;
using Zonefall.Game.Frontend;

namespace Zonefall.Bench;

/// <summary>The menu of build position 1 as the game loads it: the dressed lobby character, the camera glide and an open wardrobe.</summary>
public static class Menu1
{
    private const float Dt = 1f / 60f;

    [BenchCase("menu-1")]
    public static void Run()
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 1, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        var load = Stopwatch.StartNew();
        if (world.SceneManager.LoadImmediately(1) is null) { Console.Error.WriteLine("menu-1: no scene at build position 1"); return; }
        world.Step(Dt);
        load.Stop();
        var menu = world.FindObjectOfType<MainMenu>()!;
        for (int i = 0; i < 120; i++) world.Step(Dt);

        // the glide to the wardrobe and its lock pass, then resting on the anchor
        menu.OnClickChangeSkin(1);
        var (us, bytes) = Measure(world, 600);
        Console.WriteLine($"menu.load_ms {load.Elapsed.TotalMilliseconds:F0}");
        Console.WriteLine($"menu.us_per_frame {us:F2}");
        Console.WriteLine($"menu.alloc_bytes_per_frame {bytes:F1}");
    }

    /// <summary>Time and allocation over every frame but the first, which starts the lock pass's sequences.</summary>
    private static (double Us, double Bytes) Measure(World world, int frames)
    {
        world.Step(Dt);
        long bytes = 0, ticks = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            ticks += sw.ElapsedTicks;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (ticks * 1e6 / Stopwatch.Frequency / frames, bytes / (double)frames);
    }
}
