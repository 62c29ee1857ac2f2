/*
 * Measures crowd navigation: the town is baked into a mesh, thirty agents are placed on it, and
 * each frame gives the arrived ones a new goal before stepping the world. Goal supplies both the
 * starting places and the destinations. The random seed is fixed, and the first 120 frames are
 * left out of the figures.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>Thirty agents roaming the synthetic town, each given a new random goal when it arrives.</summary>
public static class NavAgentsBench
{
    [BenchCase("nav-agents")]
    public static void Run()
    {
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });
        world.Navigation.Bake(NavTown.Build());
        var rng = new Random(9);
        var agents = new NavMeshAgent[30];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject("bot" + i);
            go.Transform.Position = Goal(world, rng, Vector3.Zero);
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].SetDestination(Goal(world, rng, go.Transform.Position));
        }
        const int warm = 120, measured = 1200;
        long bytes = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < warm + measured; f++)
        {
            for (int i = 0; i < agents.Length; i++)
                if (agents[i].RemainingDistance < 0.5f) agents[i].SetDestination(Goal(world, rng, agents[i].Transform.Position));
            // Counting starts inside the loop, after this frame's goals are set, so it covers 1200
            // steps and the goal picking of the 1199 frames that follow.
            if (f == warm) { bytes = GC.GetAllocatedBytesForCurrentThread(); sw.Start(); }
            world.Step(1f / 60f);
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"nav-agents.ms_per_frame {sw.Elapsed.TotalMilliseconds / measured:F3}");
        Console.WriteLine($"nav-agents.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }

    /// <summary>A mesh point within 40 m of a place, as the bots pick their roaming goals.</summary>
    private static Vector3 Goal(World world, Random rng, Vector3 around)
    {
        for (int i = 0; i < 20; i++)
        {
            // The offset is drawn per axis, so candidates fill an 80 m square and a corner lies
            // about 56.6 m away.
            var p = around + new Vector3(NavTown.Range(rng, -40, 40), 0, NavTown.Range(rng, -40, 40));
            if (world.Navigation.SamplePosition(p, out var hit, 40f, 1)) return hit.Position;
        }
        // After twenty misses the place itself is returned.
        return around;
    }
}
