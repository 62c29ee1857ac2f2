using System.Diagnostics;
using Jitter2.Dynamics;

namespace Zonefall.Bench;

/// <summary>Physics in the town of build position 8: one step, the first query after it, and what is awake.</summary>
/// <remarks>The game runs as in match-8; between its frames one more step and two ground probes are timed on their
/// own, so the figures show the step and the cost the first query after it pays for the bodies that moved.</remarks>
public static class PhysicsMatch8
{
    private const float Dt = 1f / 60f;
    private const int ProbeMask = ~((1 << 2) | (1 << 8));

    [BenchCase("physics-match-8")]
    public static void Run()
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) { Console.Error.WriteLine("physics-match-8: no scene at build position 8"); return; }
        world.Step(Dt);
        Console.WriteLine($"physics-match-8.pair_slots_after_load {world.Physics.Native.DynamicTree.HashSetInfo.Item1}");
        var player = world.Find("Player")!.Transform;
        for (int i = 0; i < 1500; i++) world.Step(Dt);

        var physics = world.Physics;
        int bodyBuilds = physics.BodyPartsTree.BuildCount, staticBuilds = physics.Statics.BuildCount;
        const int frames = 1200;
        long stepTicks = 0, firstTicks = 0, secondTicks = 0;
        double active = 0, activeKinematic = 0, arbiters = 0, proxies = 0;
        var stages = new double[(int)Jitter2.World.Timings.Last];
        var treeStages = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        var probeUp = Vector3.UnitY * 0.6f;
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(0.02f);
            long t1 = Stopwatch.GetTimestamp();
            physics.SphereCast(player.Position + probeUp, 0.3f, -Vector3.UnitY, out _, 0.5f, ProbeMask, QueryTriggerInteraction.Ignore);
            long t2 = Stopwatch.GetTimestamp();
            physics.SphereCast(player.Position + probeUp, 0.3f, -Vector3.UnitY, out _, 0.5f, ProbeMask, QueryTriggerInteraction.Ignore);
            long t3 = Stopwatch.GetTimestamp();
            // the stage figures are read after the timed spans (queries leave them alone): a loop inside a span is where
            // the runtime recompiles this long-running method once, 20-50 ms that landed on one frame's first query
            var d = physics.Native.DebugTimings;
            for (int k = 0; k < stages.Length; k++) stages[k] += d[k];
            var td = physics.Native.DynamicTree.DebugTimings;
            for (int k = 0; k < treeStages.Length; k++) treeStages[k] += td[k];
            stepTicks += t1 - t0;
            firstTicks += t2 - t1;
            secondTicks += t3 - t2;
            var awake = physics.Native.RawData.ActiveRigidBodies;
            active += awake.Length;
            for (int k = 0; k < awake.Length; k++)
                if (awake[k].MotionType == MotionType.Kinematic) activeKinematic++;
            arbiters += physics.Native.RawData.ActiveContacts.Length;
            proxies += physics.Native.DynamicTree.Proxies.ActiveCount;
        }
        double us = 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine($"physics-match-8.step_us {stepTicks * us:F2}");
        Console.WriteLine($"physics-match-8.first_query_us {firstTicks * us:F2}");
        Console.WriteLine($"physics-match-8.next_query_us {secondTicks * us:F2}");
        for (int k = 0; k < stages.Length; k++) Console.WriteLine($"physics-match-8.{(Jitter2.World.Timings)k}_us {stages[k] * 1000 / frames:F2}");
        for (int k = 0; k < treeStages.Length; k++) Console.WriteLine($"physics-match-8.tree.{(Jitter2.Collision.DynamicTree.Timings)k}_us {treeStages[k] * 1000 / frames:F2}");
        Console.WriteLine($"physics-match-8.tree_optimization_budget {physics.Native.DynamicTree.AutomaticOptimizationBudget}");
        Console.WriteLine($"physics-match-8.bodies {physics.BodyCount}");
        Console.WriteLine($"physics-match-8.colliders {physics.ColliderCount}");
        Console.WriteLine($"physics-match-8.awake_bodies {active / frames:F1}");
        Console.WriteLine($"physics-match-8.awake_kinematic {activeKinematic / frames:F1}");
        Console.WriteLine($"physics-match-8.arbiters {arbiters / frames:F1}");
        Console.WriteLine($"physics-match-8.active_proxies {proxies / frames:F1}");
        Console.WriteLine($"physics-match-8.body_tree_builds {physics.BodyPartsTree.BuildCount - bodyBuilds}");
        Console.WriteLine($"physics-match-8.static_tree_builds {physics.Statics.BuildCount - staticBuilds}");
        Console.WriteLine($"physics-match-8.pairs {physics.Native.DynamicTree.HashSetInfo.Item2}");
        Console.WriteLine($"physics-match-8.pair_slots {physics.Native.DynamicTree.HashSetInfo.Item1}");
    }
}
