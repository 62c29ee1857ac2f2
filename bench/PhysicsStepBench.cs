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
        double total = PhysicsTown.TimeSteps(bodies, headings, physics, steps);
        Console.WriteLine($"physics-step.ms_per_step {total / steps:F4}");
    }
}
