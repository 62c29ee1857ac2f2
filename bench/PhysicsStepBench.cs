using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>One fixed physics step with 50 capsule characters walking the streets of the 2000-box town.</summary>
public static class PhysicsStepBench
{
    [BenchCase("physics-step")]
    public static void Run()
    {
        using var world = PhysicsTown.Build();
        var bodies = PhysicsTown.Walkers(world, 50, out var headings);
        var physics = world.Physics;
        PhysicsTown.WarmUp(bodies, headings, physics);
        const int steps = 2000;
        double total = 0;
        for (int s = 0; s < steps; s++)
        {
            PhysicsTown.Walk(bodies, headings, s);
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(0.02f);
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Console.WriteLine($"physics-step.ms_per_step {total / steps:F4}");
    }
}
