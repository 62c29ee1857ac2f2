namespace Zonefall.Bench;

/// <summary>A town of 2000 static boxes on a 400 m ground, shared by the physics cases.</summary>
/// <remarks>Blocks of 12 m on a 20 m grid with 8 m streets between them; each block holds a building and four
/// walls or crates. Some boxes sit on layers 2 and 8 so masks have something to leave out.</remarks>
internal static class PhysicsTown
{
    public const float Half = 200f;
    public const float Pitch = 20f;
    public const float Block = 12f;

    public static World Build()
    {
        var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });
        var rng = new Random(7);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2 * Half, 1, 2 * Half);
        int n = 0;
        for (int bx = 0; bx < 20; bx++)
        for (int bz = 0; bz < 20; bz++)
        {
            var corner = new Vector3(-Half + bx * Pitch + 4f, 0, -Half + bz * Pitch + 4f);
            float h = Range(rng, 4f, 14f);
            Add(corner + new Vector3(Block / 2, h / 2, Block / 2), new Vector3(Range(rng, 7f, 10f), h, Range(rng, 7f, 10f)), 0f, n++);
            for (int k = 0; k < 4; k++)
            {
                var size = new Vector3(Range(rng, 0.6f, 4f), Range(rng, 0.6f, 2.5f), Range(rng, 0.3f, 1.5f));
                var at = corner + new Vector3(Range(rng, 0.5f, Block - 0.5f), size.Y / 2, k < 2 ? Range(rng, 0.3f, 1f) : Block - Range(rng, 0.3f, 1f));
                Add(at, size, rng.Next(4) == 0 ? Range(rng, 0f, 1.5f) : 0f, n++);
            }
        }
        return world;
    }

    private static void Add(Vector3 at, Vector3 size, float yaw, int i)
    {
        var go = new GameObject("b" + i) { Layer = i % 10 == 3 ? 8 : i % 17 == 5 ? 2 : 0 };
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A point in a street, clear of the blocks; <paramref name="alongZ"/> tells which way the street runs.</summary>
    public static Vector3 StreetPoint(Random rng, float height, out bool alongZ)
    {
        // the 4 m just before each block's edge at -196 + 20k is street
        float across = -Half + rng.Next(20) * Pitch + Range(rng, 0.5f, 3.5f);
        float along = Range(rng, -Half + 10, Half - 10);
        alongZ = rng.Next(2) == 0;
        return alongZ ? new Vector3(across, height, along) : new Vector3(along, height, across);
    }

    /// <summary>Capsule characters of 70 kg standing in the streets, each with a walking velocity along its street.</summary>
    public static Rigidbody[] Walkers(World world, int count, out Vector3[] headings)
    {
        var rng = new Random(3);
        var bodies = new Rigidbody[count];
        headings = new Vector3[count];
        for (int i = 0; i < bodies.Length; i++)
        {
            var go = new GameObject("walker" + i);
            go.Transform.Position = StreetPoint(rng, 0.95f, out bool alongZ);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            var rb = go.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            rb.Mass = 70f;
            bodies[i] = rb;
            // walk along the street the walker stands in, turning back now and then
            headings[i] = (alongZ ? Vector3.UnitZ : Vector3.UnitX) * (rng.Next(2) == 0 ? 3.5f : -3.5f);
        }
        return bodies;
    }

    /// <summary>Sets each walker's velocity for the step, turning one back every 150 steps.</summary>
    public static void Walk(Rigidbody[] bodies, Vector3[] headings, int step)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            if ((step + i) % 150 == 0) headings[i] = -headings[i];
            var v = bodies[i].Velocity;
            bodies[i].Velocity = new Vector3(headings[i].X, v.Y, headings[i].Z);
        }
    }

    /// <summary>Steps the walkers for a second of wall time, so the measured steps run fully compiled code.</summary>
    /// <remarks>The runtime recompiles hot methods in the background about 100 ms after they get busy; a few hundred
    /// steps finish before that, and timing them would measure the first compilation instead of the step.</remarks>
    /// <summary>Walks the bodies and steps the physics <paramref name="steps"/> times; the milliseconds spent stepping.</summary>
    public static double TimeSteps(Rigidbody[] bodies, Vector3[] headings, PhysicsWorld physics, int steps, Action? afterStep = null)
    {
        double total = 0;
        for (int s = 0; s < steps; s++)
        {
            Walk(bodies, headings, s);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            physics.Step(0.02f);
            total += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            afterStep?.Invoke();
        }
        return total;
    }

    public static void WarmUp(Rigidbody[] bodies, Vector3[] headings, PhysicsWorld physics)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int s = 0; s < 200 || sw.ElapsedMilliseconds < 1000; s++) { Walk(bodies, headings, s); physics.Step(0.02f); }
    }

    /// <summary>Runs a query for a second of wall time (at least <paramref name="minimum"/> times) before it is timed.</summary>
    public static void WarmUp(Action<int> query, int minimum)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < minimum || sw.ElapsedMilliseconds < 1000; i++) query(i);
    }

    public static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Random street-level origins and mostly level directions, made before timing starts.</summary>
    public static (Vector3[] Origins, Vector3[] Directions) Casts(int count)
    {
        var rng = new Random(11);
        var origins = new Vector3[count];
        var dirs = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            origins[i] = StreetPoint(rng, Range(rng, 0.5f, 3f), out _);
            float yaw = Range(rng, 0, MathF.Tau);
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), Range(rng, -0.15f, 0.1f), MathF.Cos(yaw)));
        }
        return (origins, dirs);
    }
}
