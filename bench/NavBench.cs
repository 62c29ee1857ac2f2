/*
 * Holds two independent cases on the same synthetic town, each in its own World. Bake averages
 * five rebuilds of the mesh and prints its size; Path first collects point pairs known to be
 * joined, then times searches between them. Setting up the pairs stays outside the timed part, so
 * rejected points cost nothing in the result.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>Navigation mesh bake and path search over the synthetic town.</summary>
public static class NavBench
{
    /// <summary>
    /// The caller owns the returned World and must dispose it.
    /// </summary>
    private static World NewWorld() =>
        new(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });

    [BenchCase("nav-bake")]
    public static void Bake()
    {
        var boxes = NavTown.Build();
        using var world = NewWorld();
        world.Navigation.Bake(boxes);        // warm-up
        const int runs = 5;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) world.Navigation.Bake(boxes);
        sw.Stop();
        Console.WriteLine($"nav-bake.ms {sw.Elapsed.TotalMilliseconds / runs:F1}");
        Console.WriteLine($"nav-bake.boxes {boxes.Count}");
        Console.WriteLine($"nav-bake.regions {world.Navigation.RegionCount}");
        Console.WriteLine($"nav-bake.links {world.Navigation.GeneratedLinkCount}");
    }

    [BenchCase("nav-path")]
    public static void Path()
    {
        using var world = NewWorld();
        world.Navigation.Bake(NavTown.Build());
        var nav = world.Navigation;

        // random pairs of street-level mesh points that a path joins completely
        var rng = new Random(3);
        // Parallel lists: from[i] and to[i] make one pair, so they must be added to together.
        var from = new List<Vector3>();
        var to = new List<Vector3>();
        var path = new NavMeshPath();
        // Ends at 1000 pairs or after 20000 tries, whichever comes first, so fewer pairs are
        // possible; later arithmetic uses from.Count for that reason.
        for (int tries = 0; from.Count < 1000 && tries < 20000; tries++)
        {
            if (!nav.SamplePosition(RandomPoint(rng), out var a, 3f, NavMesh.AllAreas)) continue;
            if (!nav.SamplePosition(RandomPoint(rng), out var b, 3f, NavMesh.AllAreas)) continue;
            // A search can succeed with a partial path, hence the separate status test. The same
            // path object is refilled by each search.
            if (!nav.CalculatePath(a.Position, b.Position, NavMesh.AllAreas, path) || path.Status != NavMeshPathStatus.Complete) continue;
            from.Add(a.Position);
            to.Add(b.Position);
        }

        // One untimed pass over the pairs warms up the search before counting begins.
        for (int i = 0; i < from.Count; i++) nav.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
        const int rounds = 5;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        double length = 0;
        for (int r = 0; r < rounds; r++)
            for (int i = 0; i < from.Count; i++)
            {
                nav.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
                // Added in the first round only, so each pair counts once and the mean divides by
                // from.Count, not by the number of searches. It is the straight distance, not the
                // length of the path.
                if (r == 0) length += Vector3.Distance(from[i], to[i]);
            }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int count = from.Count * rounds;
        Console.WriteLine($"nav-path.us_per_path {sw.Elapsed.TotalMilliseconds * 1000 / count:F1}");
        Console.WriteLine($"nav-path.pairs {from.Count}");
        Console.WriteLine($"nav-path.mean_straight_m {length / from.Count:F0}");
        Console.WriteLine($"nav-path.alloc_bytes_per_path {bytes / (double)count:F1}");
    }

    private static Vector3 RandomPoint(Random rng) =>
        new(NavTown.Range(rng, -NavTown.Half, NavTown.Half), 0, NavTown.Range(rng, -NavTown.Half, NavTown.Half));
}
