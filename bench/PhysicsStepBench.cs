using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>One fixed physics step with 50 capsule characters walking the streets of the 2000-box town.</summary>
public static class PhysicsStepBench
{
    [BenchCase("physics-step")]
    public static void Run()
    {
        using var world = PhysicsTown.Build();
        var rng = new Random(3);
        var bodies = new Rigidbody[50];
        var headings = new Vector3[50];
        for (int i = 0; i < bodies.Length; i++)
        {
            var go = new GameObject("walker" + i);
            go.Transform.Position = PhysicsTown.StreetPoint(rng, 0.95f, out bool alongZ);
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
        var physics = world.Physics;
        void Walk(int step)
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                if ((step + i) % 150 == 0) headings[i] = -headings[i];
                var v = bodies[i].Velocity;
                bodies[i].Velocity = new Vector3(headings[i].X, v.Y, headings[i].Z);
            }
        }
        for (int s = 0; s < 200; s++) { Walk(s); physics.Step(0.02f); }
        const int steps = 2000;
        double total = 0;
        for (int s = 0; s < steps; s++)
        {
            Walk(s);
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(0.02f);
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Console.WriteLine($"physics-step.ms_per_step {total / steps:F4}");
    }
}
