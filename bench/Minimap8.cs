/*
 * Measures two separate costs of the level map: one bake of its picture, then the average repaint
 * of a 192 by 192 minimap from that picture. The scene is loaded and stepped once before the bake.
 * The world is not stepped again, so the paint figures hold the painter's work alone.
 */
using System.Diagnostics;
using Zonefall.Content;
using Zonefall.Game;
using Zonefall.Game.Map;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Bench;

/// <summary>The map of level 8: the bake of its top-down picture at load and the minimap's repaint each frame, shrinking zone included.</summary>
public static class Minimap8
{
    [BenchCase("minimap-8")]
    public static void Run()
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 1, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) throw new InvalidOperationException("no scene at build position 8");
        world.Step(1f / 60f);

        var bake = Stopwatch.StartNew();
        var map = LevelMap.Bake(world, 512);
        bake.Stop();

        var zone = ZoneModel.Instance;
        // The flag is set by hand because no frames run here to start a shrink. Without a zone,
        // Paint is handed null.
        if (zone != null) zone.IsShrinking = true;   // the line to the next centre is painted too
        var mini = new Texture2D("minimap", 192, 192);
        const int warm = 200, measured = 2000;
        for (int i = 0; i < warm; i++) Minimap.Paint(mini, map, zone, new Vector2(i * 0.1f, -40), 80f, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // The view centre slides 0.05 a call, from x = 0 to just under 100, so successive paints
        // do not repeat one picture.
        for (int i = 0; i < measured; i++) Minimap.Paint(mini, map, zone, new Vector2(i * 0.05f, -40), 80f, i * 0.5f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"minimap.bake_ms {bake.Elapsed.TotalMilliseconds:F1}");
        Console.WriteLine($"minimap.paint_us {sw.Elapsed.TotalMilliseconds * 1000 / measured:F1}");
        // Both operands are integers, so the figure is in whole bytes: a total below 2000 prints
        // 0.
        Console.WriteLine($"minimap.paint_alloc_bytes {allocated / measured}");
    }
}
