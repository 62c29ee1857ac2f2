/*
 * Warms up the town with 50 walkers, then runs 2000 timed steps, adding up the native world's
 * stage timings after each. The mean of each stage and their sum can be set against the wall time
 * of the whole step.
 */
namespace Zonefall.Bench;

/// <summary>Where the time of a physics step goes, by stage of the simulation.</summary>
public static class PhysicsStepProfile
{
    [BenchCase("physics-step-profile")]
    public static void Run()
    {
        using var world = PhysicsTown.Build();
        var bodies = PhysicsTown.Walkers(world, 50, out var headings);
        var physics = world.Physics;
        var jitter = physics.Native;
        // Last is used as the number of stages, so the loops cover 0 to Last - 1.
        int stages = (int)Jitter2.World.Timings.Last;
        var sums = new double[stages];
        PhysicsTown.WarmUp(bodies, headings, physics);
        const int steps = 2000;
        // TimeSteps invokes this after it has read the clock, so the summing does not count
        // towards total.
        double total = PhysicsTown.TimeSteps(bodies, headings, physics, steps, () =>
        {
            var d = jitter.DebugTimings;
            for (int k = 0; k < stages; k++) sums[k] += d[k];
        });
        double inside = 0;
        for (int k = 0; k < stages; k++)
        {
            inside += sums[k];
            Console.WriteLine($"physics-step-profile.{(Jitter2.World.Timings)k} {sums[k] / steps:F4}");
        }
        Console.WriteLine($"physics-step-profile.simulation {inside / steps:F4}");
        Console.WriteLine($"physics-step-profile.ms_per_step {total / steps:F4}");
        // This and the two counts below are snapshots after the final step, not means.
        Console.WriteLine($"physics-step-profile.arbiters {jitter.RawData.ActiveContacts.Length}");
        // static geometry must stay out of the simulation's active set and its moving proxies
        Console.WriteLine($"physics-step-profile.active_bodies {jitter.RawData.ActiveRigidBodies.Length}");
        Console.WriteLine($"physics-step-profile.active_proxies {jitter.DynamicTree.Proxies.ActiveCount}");
    }
}
