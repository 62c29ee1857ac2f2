/*
 * Checks that one broken body or collider can't stop the simulation for the others. The fault
 * tests share a scene with a ground, a healthy body that has to land as usual, and a captured log
 * in which the fault must show up once. Faults come in through transforms and collider sizes,
 * through the native body's velocity, and through a shape that throws in the middle of a step. The
 * last class uses PhysicsScene instead and checks that kinematic bodies keep to their parent or to
 * the pose they were moved to.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Tests.Physics;

public class BadBodyTests
{
    private sealed class Scene : IDisposable
    {
        public readonly EngineLog Log = new EngineLog { ToConsole = false }.Capture();
        public readonly World World;
        public readonly Rigidbody Good;

        public Scene()
        {
            World = TestWorld.Create(log: Log);
            // The ground is centred on the origin, so its top is at y = 0.5 and a unit box rests
            // with its centre near y = 1, inside the 0.4 to 1.2 the tests accept.
            new GameObject("ground").AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            // Made after the world and the ground; it is the control that shows the rest of the
            // simulation still runs.
            Good = Body("good", new Vector3(6, 3, 0));
        }

        public Rigidbody Body(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var rb = go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>();
            return rb;
        }

        /// <summary>
        /// 60 steps are 1.2 seconds, time enough for a body at y = 3 to drop the 2 units to its
        /// resting height.
        /// </summary>
        public void Steps(int n) { for (int i = 0; i < n; i++) World.Step(0.02f); }

        /// <summary>
        /// Matches part of the message, so callers pass "on " and the object's name to count the
        /// errors about that object.
        /// </summary>
        public int ErrorsAbout(string path) => Log.Captured!.Count(e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The texts are keys as well as labels: the test compares them word for word to pick the
    /// fault, and the word "collider" in them decides whether the body is expected to stay
    /// simulated. A text that matches no branch injects nothing and fails on the missing error.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "a non-finite pose when it joins", "a non-finite pose after it joined", "an infinite scale",
        "a non-finite collider size", "a non-finite collider size after it joined",
        "a collider too large to build", "a collider grown too large after it joined",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_body_or_collider_gone_non_finite_is_left_out_logged_once_and_taken_back_when_finite(string fault)
    {
        using var s = new Scene();
        var start = new Vector3(-6, 3, 0);
        var go = new GameObject("bad");
        // Faults present at joining are set before the first step; those that come later wait
        // until two steps have taken the healthy body in.
        go.Transform.Position = fault == "a non-finite pose when it joins" ? new Vector3(float.NaN, 3, 0) : start;
        var rb = go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        if (fault == "a non-finite collider size") box.Size = new Vector3(float.NaN, 1, 1);
        if (fault == "a collider too large to build") box.Size = new Vector3(1e12f, 1, 1);
        s.Steps(2);
        switch (fault)
        {
            case "a non-finite pose after it joined": go.Transform.Position = new Vector3(0, float.PositiveInfinity, 0); break;
            case "an infinite scale": go.Transform.LocalScale = new Vector3(float.PositiveInfinity, 1, 1); break;
            case "a non-finite collider size after it joined": box.Size = new Vector3(1, float.NaN, 1); break;
            case "a collider grown too large after it joined": box.Size = new Vector3(1, 1e12f, 1); break;
        }
        s.Steps(60);

        Assert.InRange(s.Good.Transform.Position.Y, 0.4f, 1.2f);   // it fell and rests on the ground
        // Exactly one error after 62 steps shows that the fault isn't logged again on each step;
        // the joined messages are printed if the count is off.
        Assert.True(s.ErrorsAbout("on bad") == 1, string.Join("\n", s.Log.Captured!.Select(e => e.Message)));
        // No step failed while something was refused, so the fault was kept out of the step
        // instead of surfacing as an exception in it.
        Assert.Equal(0, s.World.Physics.StepFailures);
        Assert.True(s.World.Physics.RefusedCount >= 1);
        bool colliderFault = fault.Contains("collider", StringComparison.Ordinal);
        // a body without its only collider still falls; one with a bad pose is out of the simulation
        Assert.Equal(colliderFault, s.World.Physics.IsSimulated(rb));
        // The ground and the good body's box; the bad collider is out whichever fault was chosen.
        Assert.Equal(2, s.World.Physics.ColliderCount);

        // mended, it comes back and falls like the other
        go.Transform.LocalScale = Vector3.One;
        // Position, scale and size are put back whichever one was broken. The position matters for
        // collider faults too, since that body went on falling with nothing to land on.
        go.Transform.Position = start;
        box.Size = Vector3.One;
        s.Steps(60);
        Assert.True(s.World.Physics.IsSimulated(rb));
        Assert.Equal(3, s.World.Physics.ColliderCount);
        Assert.InRange(go.Transform.Position.Y, 0.4f, 1.2f);
        // Still the one error from before: coming back adds none.
        Assert.Equal(1, s.ErrorsAbout("on bad"));
    }

    [Fact]
    public void A_body_the_simulation_turned_non_finite_is_dropped_for_good_and_the_rest_keep_moving()
    {
        using var s = new Scene();
        var bad = s.Body("bad", new Vector3(-6, 3, 0));
        s.Steps(2);
        // Written straight to the native body, so the transform is still finite and the fault
        // arises within the simulation. The two steps before give the body its native counterpart.
        bad.Native!.Velocity = new JVector(float.NaN, 0, 0);
        s.Steps(60);
        Assert.False(s.World.Physics.IsSimulated(bad));
        // The bad pose must not have been copied back to the transform.
        Assert.True(FiniteScan.IsFinite(bad.Transform.Position));
        Assert.InRange(s.Good.Transform.Position.Y, 0.4f, 1.2f);
        Assert.Equal(0, s.World.Physics.CountNonFiniteBodies());
        Assert.Equal(1, s.ErrorsAbout("on bad"));
    }

    /// <summary>A sphere whose support function throws once armed, as a shape of a poisoned body might.</summary>
    private sealed class TrapShape() : SphereShape(0.5f)
    {
        /// <summary>
        /// Static because the shape is created inside the collider, where the test has no reference
        /// to it. It is shared by all trap shapes, so the test has to reset it in its finally
        /// block.
        /// </summary>
        public static bool Armed;
        public override void SupportMap(in JVector direction, out JVector result)
        {
            if (Armed) throw new ArithmeticException("trap");
            base.SupportMap(direction, out result);
        }
    }

    private sealed class TrapCollider : Collider
    {
        /// <summary>
        /// Matches the sphere's radius of 0.5; the shape has a fixed size, which is why resizing
        /// does nothing.
        /// </summary>
        internal override Vector3 LocalHalfExtents => new(0.5f);
        internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new TrapShape();
        internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) { }
    }

    [Fact]
    public void A_step_that_throws_any_exception_drops_the_body_it_threw_on_and_later_steps_go_on()
    {
        using var s = new Scene();
        var go = new GameObject("trap");
        // The sphere's bottom is at y = 0.4, below the ground's top at 0.5, so the two touch from
        // the start and the collision code has a reason to ask for the support point.
        go.Transform.Position = new Vector3(-6, 0.9f, 0);
        var trap = go.AddComponent<Rigidbody>();
        go.AddComponent<TrapCollider>();
        s.Steps(2);
        // Armed after two clean steps, so the throw comes from stepping and not from building the
        // shape or joining the world.
        TrapShape.Armed = true;
        try
        {
            // Added while the trap is armed, to show that a new body can still join and land.
            var late = s.Body("late", new Vector3(0, 4, 0));
            s.Steps(60);
            Assert.False(s.World.Physics.IsSimulated(trap));
            // Up to two failed steps are allowed before the thrower is dropped; the rest of the 60
            // must succeed.
            Assert.InRange(s.World.Physics.StepFailures, 1, 2);
            Assert.Contains(s.Log.Captured!, e => e.Message.Contains("ArithmeticException", StringComparison.Ordinal));
            Assert.True(s.ErrorsAbout("on trap") == 1, string.Join("\n", s.Log.Captured!.Select(e => e.Message)));
            Assert.InRange(s.Good.Transform.Position.Y, 0.4f, 1.2f);
            Assert.InRange(late.Transform.Position.Y, 0.4f, 1.2f);
        }
        finally { TrapShape.Armed = false; }
    }

    [Fact]
    public void A_body_without_shapes_gets_an_inertia_and_keeps_stepping_when_its_collider_comes()
    {
        using var s = new Scene();
        var go = new GameObject("gun");
        go.Transform.Position = new Vector3(-6, 3, 0);
        var box = go.AddComponent<BoxCollider>();
        // Switched off before the Rigidbody is added, so the body starts without a shape and gets
        // one after five steps.
        box.Enabled = false;
        go.AddComponent<Rigidbody>();
        s.Steps(5);
        box.Enabled = true;
        s.Steps(60);
        Assert.InRange(go.Transform.Position.Y, 0.4f, 1.2f);
        Assert.Equal(0, s.World.Physics.StepFailures);
    }
}

public class KinematicRiderTests
{
    // a held gun is a kinematic body under the hand of a character that is itself a dynamic body
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_riding_a_running_dynamic_body_keeps_its_place_on_it(bool withShape)
    {
        using var s = new PhysicsScene();
        new GameObject("ground").AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var runner = new GameObject("runner");
        runner.Transform.Position = new Vector3(0, 1.5f, 0);
        var legs = runner.AddComponent<Rigidbody>();
        legs.FreezeRotation = true;
        runner.AddComponent<CapsuleCollider>();
        var gun = new GameObject("gun");
        gun.Transform.Parent = runner.Transform;
        gun.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0.4f);
        var box = gun.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 0.05f, 0.3f);
        box.IsTrigger = true;
        // The false case leaves the held body without an enabled shape, so it has to follow its
        // parent without one.
        box.Enabled = withShape;
        var held = gun.AddComponent<Rigidbody>();
        held.IsKinematic = true;

        for (int i = 0; i < 120; i++)
        {
            // Sets the sideways speed anew each frame and keeps Y, so gravity still acts. 120
            // frames are 2 seconds, 6 units at full speed, and the check for more than 4 leaves
            // room for losses.
            legs.Velocity = new Vector3(3, legs.Velocity.Y, 0);
            s.World.Step(1f / 60f);
        }
        Assert.True(runner.Transform.Position.X > 4f);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.2f, 0.4f), gun.Transform.LocalPosition) < 1e-3f, $"the gun slid to {gun.Transform.LocalPosition}");
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_takes_the_simulated_pose()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("lift");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        go.AddComponent<BoxCollider>();
        s.World.Step(0.02f);
        // The target is given after a first step and reached in the next one, a full unit in 0.02
        // seconds.
        rb.MovePosition(new Vector3(0, 1, 0));
        s.World.Step(0.02f);
        Assert.Equal(1f, go.Transform.Position.Y, 3);
    }
}
