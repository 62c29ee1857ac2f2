using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>50 m rays with a layer mask through the 2000-box town, alone and among 50 walking characters.</summary>
public static class PhysicsRaycastBench
{
    [BenchCase("physics-raycast")]
    public static void Run()
    {
        using var world = PhysicsTown.Build();
        var physics = world.Physics;
        var (origins, dirs) = PhysicsTown.Casts(4096);
        int hits = 0;
        PhysicsTown.WarmUp(i => physics.Raycast(origins[i & 4095], dirs[i & 4095], out _, 50f, -261), 20_000);
        const int rays = 1_000_000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rays; i++) if (physics.Raycast(origins[i & 4095], dirs[i & 4095], out _, 50f, -261)) hits++;
        sw.Stop();
        Console.WriteLine($"physics-raycast.rays_per_s {rays / sw.Elapsed.TotalSeconds:F0}");
        Console.WriteLine($"physics-raycast.hit_share {hits / (double)rays:F2}");

        // a step between every 200 rays moves the walkers, so their parts are gathered again as in a game
        var bodies = PhysicsTown.Walkers(world, 50, out var headings);
        PhysicsTown.WarmUp(bodies, headings, physics);
        sw.Reset();
        for (int i = 0; i < rays; i++)
        {
            if (i % 200 == 0)
            {
                sw.Stop();
                PhysicsTown.Walk(bodies, headings, i / 200);
                physics.Step(0.02f);
                sw.Start();
            }
            physics.Raycast(origins[i & 4095], dirs[i & 4095], out _, 50f, -261);
        }
        sw.Stop();
        Console.WriteLine($"physics-raycast.rays_per_s_among_walkers {rays / sw.Elapsed.TotalSeconds:F0}");
    }
}
