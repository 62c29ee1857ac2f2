/*
 * Runs the physics world through small scenes and checks where bodies end up, how fast they move
 * and which trigger calls are recorded. Each test builds its own PhysicsScene, adds boxes to it,
 * usually advances it with Steps, and disposes of it at the end, so no test depends on another.
 * Fifty steps make one second, and the expected distances and speeds follow from that. A unit box
 * at rest on the ground has its centre at y = 0.5. Where an assertion ends in a digit count, both
 * values are rounded to that many decimals, which leaves room for solver drift.
 */
namespace Zonefall.Engine.Tests.Physics;

public class SimulationTests
{
    [Fact]
    public void A_body_falls_and_comes_to_rest_on_a_box()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.BoxBody(new Vector3(0, 3, 0), Vector3.One);

        // Ten steps are 0.2 s, in which free fall covers about 0.2 m, so y is near 2.8. The next
        // 190 give the box time to land and settle.
        s.Steps(10);
        Assert.True(rb.Transform.Position.Y < 2.9f, "the body falls");
        s.Steps(190);

        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Equal(0f, rb.Transform.Position.X, 2);
    }

    /// <summary>
    /// Stale poses would show here: a floor that had not moved would stop the box at 0.5, and a
    /// zone still spanning 19 to 21 lies above the drop height of 8 and would log nothing.
    /// </summary>
    [Fact]
    public void Statics_placed_and_moved_while_the_world_holds_no_body_meet_the_first_body_where_they_now_stand()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var zone = s.Box(new Vector3(0, 20, 0), new Vector3(4, 2, 4), name: "zone");
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<PhysicsRecorder>();
        s.Steps(20);
        // the floor rises and the trigger comes down while no body is there to see it
        ground.Transform.Position = new Vector3(0, 1.5f, 0);
        // The zone now spans y 4 to 6, between the box's start and its resting place.
        zone.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(20);
        Assert.Empty(zoneLog.Calls);

        var rb = s.BoxBody(new Vector3(0, 8, 0), Vector3.One);
        s.Steps(200);

        // The floor's centre is at 1.5 and its top at 2, so the box rests at 2.5. Its own top is
        // then at 3, below the zone's underside at 4, so an exit is due as well as an enter.
        Assert.Equal(2.5f, rb.Transform.Position.Y, 1);
        Assert.Equal(1, zoneLog.Count("TriggerEnter body"));
        Assert.Equal(1, zoneLog.Count("TriggerExit body"));
    }

    [Fact]
    public void The_pair_set_is_fitted_grows_for_a_crowd_and_fits_again_under_bodies_that_still_land()
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.Steps(2);
        var tree = s.Physics.Native.DynamicTree;
        Assert.Equal(PairSetSize.Slots, tree.HashSetInfo.Item1);

        // 34 boxes in one place: 561 pairs among them, more than half the fitted set
        var crowd = new List<Rigidbody>();
        // The boxes start 0.01 apart in height, 0.33 from first to last, so each one overlaps all
        // the others.
        for (int i = 0; i < 34; i++) crowd.Add(s.BoxBody(new Vector3(0, 1 + i * 0.01f, 0), Vector3.One, $"crowd {i}"));
        s.Steps(1);
        Assert.True(tree.HashSetInfo.Item1 > PairSetSize.Slots, $"the set grew: {tree.HashSetInfo}");

        // spread out and dropped: the set is fitted again before they land, so their contacts are made in it
        for (int i = 0; i < crowd.Count; i++)
        {
            // Rows of six, 5 apart, keep unit boxes clear of each other. Box 33 gets x = -15 + 3 *
            // 5 = 0 and z = -15 + 5 * 5 = 10.
            crowd[i].Transform.Position = new Vector3(-15 + i % 6 * 5, 3, -15 + i / 6 * 5);
            crowd[i].Velocity = Vector3.Zero; // thrown apart by the overlap, fast enough to pass through the ground
            crowd[i].AngularVelocity = Vector3.Zero;
        }
        s.Steps(150);
        Assert.Equal(PairSetSize.Slots, tree.HashSetInfo.Item1);
        // Contacts lost while the set changed size would let a box sink through the ground, so the
        // resting height is checked for the whole crowd.
        foreach (var rb in crowd) Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void Gravity_is_settable_and_the_gravity_switch_holds_a_body_still()
    {
        using var s = new PhysicsScene();
        var floating = s.BoxBody(new Vector3(0, 10, 0), Vector3.One, "floating");
        floating.UseGravity = false;
        var rising = s.BoxBody(new Vector3(5, 10, 0), Vector3.One, "rising");
        // Gravity changes after the bodies exist and must still reach them. At 5 m/s² upwards the
        // rising box gains about 2.5 m in one second and ends near 12.5.
        s.Physics.Gravity = new Vector3(0, 5, 0);

        s.Steps(50);

        Assert.Equal(10f, floating.Transform.Position.Y, 3);
        Assert.True(rising.Transform.Position.Y > 11.5f);
    }

    /// <summary>
    /// Two equal boxes get the same push and spin. The free one is the control: it shows the push
    /// is strong enough to tip a box that may turn.
    /// </summary>
    [Fact]
    public void Frozen_rotation_keeps_a_pushed_body_upright()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var free = s.BoxBody(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), "free");
        var frozen = s.BoxBody(new Vector3(5, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), "frozen");
        frozen.FreezeRotation = true;
        s.Steps(5);

        foreach (var rb in new[] { free, frozen })
        {
            rb.AddTorque(new Vector3(0, 0, 20), ForceMode.VelocityChange);
            rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        }
        s.Steps(30);

        Assert.True(MathX.Angle(Quaternion.Identity, frozen.Transform.Rotation) < 0.5f);
        Assert.True(MathX.Angle(Quaternion.Identity, free.Transform.Rotation) > 10f);
    }

    /// <summary>
    /// An impulse is divided by the mass, 4 / 2 = 2 and 4 / 0.5 = 8, while a velocity change is
    /// added as it is. No step runs, so AddForce itself has to change the velocity.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 4f)]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 0.5f, 8f)]
    public void Instant_force_modes_change_velocity_by_mass(ForceMode mode, float mass, float expected)
    {
        using var s = new PhysicsScene();
        var rb = s.BoxBody(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.AddForce(new Vector3(4, 0, 0), mode);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_steady_force_accelerates_by_force_over_mass()
    {
        using var s = new PhysicsScene();
        var rb = s.BoxBody(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Mass = 2f;
        // The force acts for one step, so it is added again before each. Every step gains 4 / 2 *
        // 0.02 = 0.04 m/s; a force that stayed on would pile up far beyond 2.
        for (int i = 0; i < 50; i++) { rb.AddForce(new Vector3(4, 0, 0)); s.Steps(1); }
        Assert.Equal(2f, rb.Velocity.X, 1); // 2 m/s² for one second
    }

    [Fact]
    public void A_small_fast_body_with_continuous_detection_does_not_pass_a_thin_wall()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 5), new Vector3(4, 4, 0.05f), name: "wall");
        var gun = s.BoxBody(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.3f), "gun");
        gun.UseGravity = false;
        gun.CollisionDetection = CollisionDetectionMode.Continuous;
        // At 150 m/s the body covers 3 m per step. Going from z = 3 to z = 6 it would touch the
        // wall at neither end, so only a check along the path can stop it.
        gun.Velocity = new Vector3(0, 0, 150);

        s.Steps(20);

        Assert.True(gun.Transform.Position.Z < 5f, $"the gun went through, at z = {gun.Transform.Position.Z}");
    }

    [Fact]
    public void Moving_a_transform_moves_its_body_and_the_body_moves_the_transform()
    {
        using var s = new PhysicsScene();
        var rb = s.BoxBody(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        s.Steps(1);
        rb.Transform.Position = new Vector3(20, 0, 0);
        s.Steps(1);
        Assert.Equal(20f, rb.Position.X, 3);

        // Now the other direction: 5 m/s for one second must reach the transform as z = 5, while x
        // keeps the 20 set before.
        rb.Velocity = new Vector3(0, 0, 5);
        s.Steps(50);
        Assert.Equal(5f, rb.Transform.Position.Z, 1);
        Assert.Equal(20f, rb.Transform.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One, "pusher");
        pusher.IsKinematic = true;
        var crate = s.BoxBody(new Vector3(2, 0.5f, 0), Vector3.One, "crate");
        s.Steps(20);

        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.06 bring the pusher to x = 3 and its front face to 3.5. A crate
            // pushed ahead of it ends near 4, while an untouched one would still be at 2.
            pusher.Transform.Position += new Vector3(0.06f, 0, 0);
            s.Steps(1);
        }

        Assert.Equal(3f, pusher.Transform.Position.X, 2);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        Assert.True(crate.Transform.Position.X > 3.5f, $"the crate was not pushed: x = {crate.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // frozen rotation holds back simulated spin, not the script's turn
    public void A_kinematic_body_keeps_the_turn_its_script_gives_its_transform(bool frozen)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        rb.IsKinematic = true;
        rb.FreezeRotation = frozen;
        s.Steps(5);
        for (int i = 1; i <= 30; i++)
        {
            // The whole angle is set each time, 3 degrees further per step and 90 at the last. A
            // body that wrote its older rotation back would leave the transform behind.
            rb.Transform.Rotation = MathX.Euler(0, i * 3f, 0);
            s.Steps(1);
        }
        Assert.Equal(90f, MathX.ToEuler(rb.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void MovePosition_takes_a_kinematic_body_to_the_target_in_one_step()
    {
        using var s = new PhysicsScene();
        var rb = s.BoxBody(Vector3.Zero, Vector3.One);
        rb.IsKinematic = true;
        rb.MovePosition(new Vector3(0.5f, 0, 0));
        s.Steps(1);
        Assert.Equal(0.5f, rb.Transform.Position.X, 3);
        // Reaching 0.5 in one step takes 25 m/s. If that speed stayed on the body, these three
        // steps would carry it on to 2.
        s.Steps(3);
        Assert.Equal(0.5f, rb.Transform.Position.X, 3);
    }

    /// <summary>
    /// The ground's friction is 1, so with a slider of 0 Average gives 0.5, Minimum and Multiply
    /// give 0 and Maximum gives 1. Only a combined 0 slides far.
    /// </summary>
    [Theory]
    [InlineData(0f, PhysicMaterialCombine.Average, false)]
    [InlineData(0f, PhysicMaterialCombine.Minimum, true)]
    [InlineData(0f, PhysicMaterialCombine.Multiply, true)]
    [InlineData(1f, PhysicMaterialCombine.Average, false)]
    [InlineData(0f, PhysicMaterialCombine.Maximum, false)]
    public void Friction_combines_by_the_materials_rule(float sliderFriction, PhysicMaterialCombine combine, bool slidesFar)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Material.DynamicFriction = ground.Material.StaticFriction = 1f;
        var rb = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        var mat = rb.GetComponent<BoxCollider>()!.Material;
        mat.DynamicFriction = mat.StaticFriction = sliderFriction;
        mat.FrictionCombine = combine;
        s.Steps(10);

        rb.Velocity = new Vector3(5, 0, 0);
        // Sixty steps are 1.2 s. Without friction the box reaches x = 6, and at 0.5 it has stopped
        // after about one second, so the limits 4.5 and 3.5 separate the two outcomes.
        s.Steps(60);

        // at 5 m/s friction 1 stops the body within about 1.3 m and friction 0.5 within about 2.6 m
        float x = rb.Transform.Position.X;
        if (slidesFar) Assert.True(x > 4.5f, $"slid only {x}");
        else Assert.True(x < 3.5f, $"slid {x}");
    }

    [Fact]
    public void Sleep_and_wake_up_switch_the_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        s.Steps(5);
        rb.Sleep();
        // Stepping on after Sleep shows that resting on the ground does not wake the body.
        s.Steps(2);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        s.Steps(1);
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void Colliders_on_children_join_the_body_whatever_order_they_arrive_in()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = new GameObject("crate");
        root.Transform.Position = new Vector3(0, 3, 0);
        var child = new GameObject("part");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var part = child.AddComponent<BoxCollider>();   // static until the body arrives
        var rb = root.AddComponent<Rigidbody>();

        // The collider was there first, so adding the Rigidbody has to find it on the child and
        // take it over at once, before any step.
        Assert.Same(rb, part.AttachedRigidbody);
        s.Steps(150);
        Assert.Equal(1f, root.Transform.Position.Y, 1); // the part's bottom rests on the ground
        Assert.Equal(0.5f, child.Transform.Position.Y, 1);

        // With its body gone the part must turn static where it lies, and the ray at y = 0.5 shows
        // that queries still find it.
        s.World.Destroy(rb);
        s.Steps(1);
        Assert.Null(part.AttachedRigidbody);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(part, hit.Collider);
    }

    [Fact]
    public void An_instantiated_copy_gets_its_own_body_and_shapes()
    {
        using var s = new PhysicsScene();
        s.World.MakeCurrent();
        s.Ground();
        var original = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One, "gun");
        s.Steps(2);
        var copy = s.World.Instantiate(original.GameObject, new Vector3(10, 0.5f, 0));
        var copyBody = copy.GetComponent<Rigidbody>()!;
        s.Steps(2);

        Assert.NotSame(original.Native, copyBody.Native);
        // The ground has a collider but no Rigidbody and is not counted. The two rays then check
        // that each box has its own shape at its own place.
        Assert.Equal(2, s.Physics.BodyCount);
        Assert.True(s.Physics.Raycast(new Vector3(10, 0.5f, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(copy, hit.GameObject);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out hit, 10f));
        Assert.Same(original.GameObject, hit.GameObject);
    }

    [Fact]
    public void Stepping_is_deterministic()
    {
        // A static local function captures nothing, so each run starts from a fresh scene. Box b
        // comes down off centre above the spinning a, which makes the result sensitive to how
        // contacts are solved.
        static Vector3 Run()
        {
            using var s = new PhysicsScene();
            s.Ground();
            var a = s.BoxBody(new Vector3(0, 2, 0), Vector3.One, "a");
            s.BoxBody(new Vector3(0.3f, 4, 0.2f), Vector3.One, "b");
            a.AngularVelocity = new Vector3(1, 2, 3);
            s.Steps(120);
            return a.Transform.Position;
        }
        // The comparison is exact, so even a rounding difference between the runs fails it.
        Assert.Equal(Run(), Run());
    }
}
