namespace Zonefall.Bench;

/// <summary>Bytes allocated per query (ray, sphere cast, overlap, all-hits ray, line) once warm.</summary>
/// <remarks>Walkers step between rounds of queries, so the first query of each round refills the tree of body parts;
/// only the queries are counted.</remarks>
public static class PhysicsAllocBench
{
    [BenchCase("physics-alloc")]
    public static void Run()
    {
        using var world = PhysicsTown.Build();
        var physics = world.Physics;
        var bodies = PhysicsTown.Walkers(world, 50, out var headings);
        var (origins, dirs) = PhysicsTown.Casts(1024);
        var overlaps = new Collider[32];
        var hits = new RaycastHit[16];
        void Query(int i)
        {
            var o = origins[i & 1023];
            var d = dirs[i & 1023];
            physics.Raycast(o, d, out _, 50f, -261);
            physics.SphereCast(o, 0.2f, d, out _, 40f, -261);
            physics.OverlapSphere(o, 2f, overlaps, -261);
            physics.RaycastAll(o, d, hits, 50f, -1029);
            physics.Linecast(o, o + d * 30f, out _, -1029);
        }
        for (int i = 0; i < 2000; i++)
        {
            if (i % 100 == 0) { PhysicsTown.Walk(bodies, headings, i / 100); physics.Step(0.02f); }
            Query(i);
        }
        const int rounds = 20_000;
        long bytes = 0;
        for (int i = 0; i < rounds; i++)
        {
            if (i % 100 == 0) { PhysicsTown.Walk(bodies, headings, i / 100); physics.Step(0.02f); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            Query(i);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"physics.alloc_bytes_per_query {bytes / (double)(rounds * 5):F2}");
    }
}
