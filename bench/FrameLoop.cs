/*
 * Measures the cost of calling a near-empty Update on 10,000 components. Run creates the objects,
 * steps the world 200 times untimed and 2000 times timed, and divides by frames and objects.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>10,000 objects each with one component that overrides the frame step.</summary>
public static class FrameLoop
{
    private sealed class Spinner : Component
    {
        public float Angle;
        /// <summary>
        /// One addition, so the figure is mostly the engine's own work per component.
        /// </summary>
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    [BenchCase("frame-loop")]
    public static void Run()
    {
        const int objects = 10_000, warm = 200, measured = 2000;
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });
        for (int i = 0; i < objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        for (int i = 0; i < warm; i++) world.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds to nanoseconds, then per frame and component: 200 ms in all gives 200 * 1e6
        // / 2000 / 10,000 = 10.
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / measured / objects;
        Console.WriteLine($"frame-loop.ns_per_component {ns:F2}");
        Console.WriteLine($"frame-loop.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }
}
