/*
 * Measures sphere-cast throughput by cycling through 4096 casts made beforehand, after an untimed
 * warm-up on the same casts.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>40 m sphere casts (radius 0.2) with a layer mask through the 2000-box town.</summary>
public static class PhysicsSphereCastBench
{
    [BenchCase("physics-spherecast")]
    public static void Run()
    {
        using var world = PhysicsTown.Build();
        var physics = world.Physics;
        var (origins, dirs) = PhysicsTown.Casts(4096);
        PhysicsTown.WarmUp(i => physics.SphereCast(origins[i & 4095], 0.2f, dirs[i & 4095], out _, 40f, -261), 10_000);
        const int casts = 300_000;
        var sw = Stopwatch.StartNew();
        // The mask -261 equals ~(4 | 256), so layers 2 and 8 are left out; i & 4095 wraps
        // correctly because 4096 is a power of two.
        for (int i = 0; i < casts; i++) physics.SphereCast(origins[i & 4095], 0.2f, dirs[i & 4095], out _, 40f, -261);
        sw.Stop();
        Console.WriteLine($"physics-spherecast.casts_per_s {casts / sw.Elapsed.TotalSeconds:F0}");
    }
}
