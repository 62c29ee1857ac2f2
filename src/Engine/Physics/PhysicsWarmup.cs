using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Zonefall.Engine.Physics;

/// <summary>Runs the simulation's contact code once, in a scratch world, before the first real one steps.</summary>
/// <remarks>Parts of it (the deep-overlap search and its exact fallback, the contact manifold, joining and splitting
/// islands, breaking a contact) are compiled on their first call, some fully optimised at 1-6 ms each: left to the
/// match, the first bot to walk into a dropped gun and away from it costs a frame 10-15 ms. Here a walker ploughs
/// through a crate standing against another on a floor, a cube sits in the middle of a moving block, and then all of
/// them part; the scratch world is thrown away. Once per process.</remarks>
internal static class PhysicsWarmup
{
    private static readonly object Gate = new();
    private static bool _done;

    public static void EnsureRan(EngineLog log)
    {
        lock (Gate)
        {
            if (_done) return;
            _done = true;
            try
            {
                Run();
            }
            catch (Exception e)
            {
                // nothing depends on it but the first contacts' frame time
                log.Warning($"Physics warm-up failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static void Run()
    {
        using var world = new JWorld();
        world.SubstepCount = 2;
        Add(world, new BoxShape(8f, 1f, 8f), new JVector(0f, -0.5f, 0f), MotionType.Static);
        var crate = Add(world, new BoxShape(0.9f, 0.2f, 0.2f), new JVector(0f, 0.1f, 0f), MotionType.Dynamic);
        var other = Add(world, new BoxShape(0.4f), new JVector(0f, 0.2f, 0.3f), MotionType.Dynamic);
        // the walker starts deep in the crate, as a bot stepping onto a gun does, so the deep-overlap search runs
        var walker = Add(world, new CapsuleShape(0.4f, 1f), new JVector(0.1f, 0.85f, 0f), MotionType.Kinematic);
        // a cube centred in a block has faces level with the block's: the search falls back to exact arithmetic
        var block = Add(world, new BoxShape(1f), new JVector(-3f, 0.5f, 0f), MotionType.Kinematic);
        Add(world, new BoxShape(0.6f), new JVector(-3f, 0.5f, 0f), MotionType.Dynamic);
        crate.BeginCollide += Ignore;
        crate.EndCollide += Ignore;
        for (int i = 0; i < 10; i++) world.Step(1f / 60f, false);
        // then every contact breaks: the walker leaves, the second crate is knocked away and the first one lifted
        walker.Velocity = new JVector(0f, 0f, -6f);
        block.Velocity = new JVector(0f, 6f, 0f);
        other.Velocity = new JVector(0f, 2f, 6f);
        crate.AffectedByGravity = false;
        crate.Velocity = new JVector(0f, 3f, 0f);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f, false);
    }

    private static RigidBody Add(JWorld world, RigidBodyShape primitive, JVector position, MotionType motion)
    {
        var body = world.CreateRigidBody();
        body.Position = position;
        body.MotionType = motion;
        body.AddShape(new TransformedShape(primitive, JVector.Zero, JMatrix.Identity));
        return body;
    }

    private static void Ignore(Arbiter arbiter) { }
}
