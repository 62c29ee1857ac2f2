/*
 * Checks raycasts, sphere casts, line casts, overlaps and closest points against colliders at
 * known places, mostly along +z from the origin so that distances can be worked out by hand. Most
 * tests place shapes through PhysicsScene and query at once, without a step. Where a transform is
 * edited afterwards, the tests call SyncTransforms or run a step before they query. Layer masks,
 * trigger settings, bad input and the box list used for baking are covered as well.
 */
namespace Zonefall.Engine.Tests.Physics;

public class QueryTests
{
    public enum Shape { Box, Sphere, CapsuleY, CapsuleX }

    /// <summary>
    /// Capsules lie along y or x. Along z, a height of 4 would put the near end 2 units from the
    /// centre and break the shared distances. The last arm serves CapsuleX, and a value added to
    /// the enum would land there too.
    /// </summary>
    private static Collider Make(PhysicsScene s, Shape shape, Vector3 at, int layer = 0) => shape switch
    {
        Shape.Box => s.Box(at, new Vector3(2, 2, 2), layer),
        Shape.Sphere => s.Sphere(at, 1f, layer),
        Shape.CapsuleY => s.Capsule(at, 1f, 4f, 1, layer),
        _ => s.Capsule(at, 1f, 4f, 0, layer),
    };

    // every shape presents a surface 1 unit from its centre toward -z
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.CapsuleY)]
    [InlineData(Shape.CapsuleX)]
    public void Ray_hits_each_shape_with_point_normal_distance_and_owner(Shape shape)
    {
        using var s = new PhysicsScene();
        var target = Make(s, shape, new Vector3(0, 0, 10));

        // The direction has length 5, yet the distance is expected as 9 world units, so the length
        // of the direction must not scale it.
        Assert.True(s.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 5), out var hit, 50f));

        Assert.Same(target, hit.Collider);
        Assert.Same(target.GameObject, hit.GameObject);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point, new Vec3Tolerance(1e-3f));
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal, new Vec3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.CapsuleY)]
    [InlineData(Shape.CapsuleX)]
    public void Sphere_cast_hits_each_shape_with_a_normal_facing_the_caster(Shape shape)
    {
        using var s = new PhysicsScene();
        var target = Make(s, shape, new Vector3(0, 0, 10));

        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 40f));

        Assert.Same(target, hit.Collider);
        // The distance is how far the sphere's centre travels: the face at 9 less the radius of
        // 0.5. The hit point still lies on the target's face.
        Assert.Equal(8.5f, hit.Distance, 2);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point, new Vec3Tolerance(2e-2f));
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal, new Vec3Tolerance(2e-2f));
    }

    // layer 2 and 8 are left out by -261, layers 2 and 10 by -1029
    private static readonly (int Mask, int Layer, bool Hits)[] MaskRows =
    [
        (-261, 0, true),
        (-261, 2, false),
        (-261, 8, false),
        (-261, 10, true),
        (-261, 31, true),
        (-1029, 2, false),
        (-1029, 10, false),
        (-1029, 8, true),
        (-1029, 31, true),
        (1 << 8, 8, true),
        (1 << 8, 0, false),
        (0, 0, false),
        (-1, 31, true),
    ];

    /// <summary>
    /// Crosses the 13 mask rows with three shapes, 39 cases. The rows with layer 31 test the sign
    /// bit of the mask, which is set in every negative value.
    /// </summary>
    public static TheoryData<int, int, bool, Shape> MaskCases()
    {
        var rows = new TheoryData<int, int, bool, Shape>();
        foreach (var (mask, layer, hits) in MaskRows)
            foreach (var shape in new[] { Shape.Box, Shape.Sphere, Shape.CapsuleY })
                rows.Add(mask, layer, hits, shape);
        return rows;
    }

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Masks_select_layers_by_bit(int mask, int layer, bool hits, Shape shape)
    {
        using var s = new PhysicsScene();
        Make(s, shape, new Vector3(0, 0, 10), layer);
        Assert.Equal(hits, s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, mask));
        Assert.Equal(hits, s.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 40f, mask));
        // The sphere reaches z = 9.5, past the near surface at 9, so the mask alone decides
        // between one result and none.
        Assert.Equal(hits ? 1 : 0, s.Physics.OverlapSphere(new Vector3(0, 0, 8.5f), 1f, new Collider[4], mask));
    }

    [Fact]
    public void A_masked_out_near_collider_lets_the_ray_reach_the_one_behind()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 5), Vector3.One, layer: 8, name: "near");
        s.Box(new Vector3(0, 0, 10), Vector3.One, layer: 0, name: "far");

        // -261 clears bit 8, the layer of the near box; -1 below has every bit set and meets it
        // again.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, -261));
        Assert.Equal("far", hit.Collider!.Name);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f, -1));
        Assert.Equal("near", hit.Collider!.Name);
    }

    // static colliders and the parts of bodies sit in two trees: whichever is nearer is met, and at the same distance the part
    [Theory]
    [InlineData(5f, 10f, "body")]
    [InlineData(10f, 5f, "wall")]
    [InlineData(7f, 7f, "body")]
    public void Casts_meet_the_nearer_of_a_body_and_a_static_collider(float bodyZ, float wallZ, string met)
    {
        using var s = new PhysicsScene();
        var body = s.BoxBody(new Vector3(0, 0, bodyZ), new Vector3(2, 2, 2));
        body.IsKinematic = true;
        s.Box(new Vector3(0, 0, wallZ), new Vector3(2, 2, 2), name: "wall");

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(met, hit.Collider!.Name);
        // Boxes of size 2 have their face 1 unit before the centre. With 5 and 10 the ray travels
        // 4 and the sphere of radius 0.5 travels 3.5.
        Assert.Equal(MathF.Min(bodyZ, wallZ) - 1f, hit.Distance, 3);
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, 50f));
        Assert.Equal(met, hit.Collider!.Name);
        Assert.Equal(MathF.Min(bodyZ, wallZ) - 1.5f, hit.Distance, 2);
        // a reach short of both meets neither
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, MathF.Min(bodyZ, wallZ) - 1.5f));
    }

    [Fact]
    public void Changing_an_objects_layer_changes_what_queries_see()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, -261));
        // No step or sync follows, so a query has to see the new layer at once.
        box.GameObject.Layer = 8;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, -261));
    }

    [Fact]
    public void The_static_facade_defaults_to_every_layer_but_ignore_raycast()
    {
        using var s = new PhysicsScene();
        // The static calls name no world, so this scene's world has to be the current one.
        s.World.MakeCurrent();
        var box = s.Box(new Vector3(0, 0, 5), Vector3.One, layer: 2);
        // Written in full because plain Physics would mean this test namespace. No mask is passed,
        // so the default decides, and it leaves out layer 2.
        Assert.False(Zonefall.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));
        box.GameObject.Layer = 0;
        Assert.True(Zonefall.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_ignores_them()
    {
        using var s = new PhysicsScene();
        // The trigger stands in front of the wall, so the name that is hit tells whether triggers
        // were counted.
        s.Box(new Vector3(0, 0, 5), Vector3.One, name: "trigger").IsTrigger = true;
        s.Box(new Vector3(0, 0, 10), Vector3.One, name: "wall");

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, -1, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", hit.Collider!.Name);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out hit, 50f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.Collider!.Name);
        // Sets the answer for queries that don't state their own trigger handling, as the next one
        // doesn't.
        s.Physics.QueriesHitTriggers = false;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f, -1));
        Assert.Equal("wall", hit.Collider!.Name);
    }

    [Fact]
    public void Casts_from_inside_a_collider_see_past_it()
    {
        using var s = new PhysicsScene();
        // Both casts start at this capsule's centre, and the sphere of radius 0.2 fits wholly
        // inside its radius of 0.5.
        s.Capsule(Vector3.Zero, 0.5f, 2f, name: "self");
        s.Box(new Vector3(0, 0, 10), Vector3.One, name: "wall");

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out hit, 50f));
        Assert.Equal("wall", hit.Collider!.Name);
    }

    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9.1f, true)]
    public void Casts_stop_at_their_maximum_distance(float max, bool hits)
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(hits, s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, max));
        // The sphere touches the face at z = 9 after 8.5 units, so its limit is lowered by its
        // radius: 8.4 falls short and 8.6 reaches.
        Assert.Equal(hits, s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, max - 0.5f));
        // The end point serves as the limit, at z = 8.9 or 9.1.
        Assert.Equal(hits, s.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, max), out _));
    }

    [Fact]
    public void Bad_cast_input_misses_instead_of_throwing()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        // The box lies straight ahead within reach, so a miss comes from the bad input: a
        // direction of zero length, a NaN origin, a negative distance and a NaN direction in turn.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _, 50f));
        Assert.False(s.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _, 50f));
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        Assert.False(s.Physics.SphereCast(Vector3.Zero, 0.5f, new Vector3(float.NaN, 0, 1), out _, 50f));
        // An array without room gives a count of 0 and must not be written to.
        Assert.Equal(0, s.Physics.OverlapSphere(Vector3.Zero, 1f, Array.Empty<Collider>()));
    }

    [Fact]
    public void Disabled_destroyed_and_hidden_colliders_are_not_hit()
    {
        using var s = new PhysicsScene();
        var a = s.Box(new Vector3(0, 0, 5), Vector3.One);
        a.Enabled = false;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        // Enabling and disabling, like SetActive below, must show in the very next query without a
        // step.
        a.Enabled = true;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        a.GameObject.SetActive(false);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        // Shown again before it is destroyed, so the last miss is due to the destruction and not
        // to the hidden object.
        a.GameObject.SetActive(true);
        s.World.Destroy(a.GameObject);
        // The destroyed object is queried after one step, not straight after the call.
        s.Steps(1);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
    }

    [Fact]
    public void A_moved_static_collider_is_found_at_its_new_place()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 0, 5), Vector3.One);
        box.Transform.Position = new Vector3(10, 0, 5);
        // Brings the moved transform into the physics world, as no step is run before the queries.
        s.Physics.SyncTransforms();
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        Assert.True(s.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out _, 50f));
    }

    [Fact]
    public void Centre_size_rotation_and_scale_shape_the_collider()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 0, 10), new Vector3(1, 1, 2));
        box.Center = new Vector3(0, 0, -1);            // near face now at z = 8
        box.Transform.LocalScale = new Vector3(1, 1, 2); // 4 long, centre at z = 8: near face 6
        s.Physics.SyncTransforms();
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(6f, hit.Distance, 3);

        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // length now along x
        s.Physics.SyncTransforms();
        // The scaled centre offset of 2 now points along -x, so the box covers x -4 to 0 and this
        // ray at x = -1 meets it. Its width along z is 1, which puts the face at 10 - 0.5 = 9.5.
        Assert.True(s.Physics.Raycast(new Vector3(-1, 0, 0), Vector3.UnitZ, out hit, 50f));
        Assert.Equal(9.5f, hit.Distance, 2);
    }

    [Fact]
    public void Scaling_a_bodys_own_object_resizes_its_collider()
    {
        using var s = new PhysicsScene();
        var rb = s.BoxBody(new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        // Without gravity the body stays in the path of the ray during the two steps.
        rb.UseGravity = false;
        s.Steps(1);
        // Scaled after the body has joined, so the next step has to resize an existing shape. A
        // depth of 2 times 3 is 6, which moves the near face from 9 to 10 - 3 = 7.
        rb.Transform.LocalScale = new Vector3(1, 1, 3);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(7f, hit.Distance, 2);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void Hits_on_a_part_of_a_body_report_the_body_and_its_transform()
    {
        using var s = new PhysicsScene();
        var root = new GameObject("bot");
        root.Transform.Position = new Vector3(0, 0, 10);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var head = new GameObject("head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        // The collider sits on a child without a Rigidbody of its own, so it attaches to the body
        // on its parent.
        var col = head.AddComponent<SphereCollider>();
        col.Radius = 0.3f;

        Assert.True(s.Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out var hit, 50f));
        Assert.Same(col, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(rb, col.AttachedRigidbody);
        // The two differ for a part of a body: Transform is that of the body's object, GameObject
        // is the one that holds the collider.
        Assert.Same(root.Transform, hit.Transform);
        Assert.Same(head, hit.GameObject);
        Assert.Equal(9.7f, hit.Distance, 3);
    }

    [Fact]
    public void RaycastAll_fills_the_array_nearest_first_and_stops_when_full()
    {
        using var s = new PhysicsScene();
        // Placed out of order, so the sorted result can't come from the order of creation.
        s.Box(new Vector3(0, 0, 15), Vector3.One, name: "c");
        s.Box(new Vector3(0, 0, 5), Vector3.One, name: "a");
        s.Box(new Vector3(0, 0, 10), Vector3.One, name: "b");
        // Its near face is at 59.5, beyond the 50 units of the casts below.
        s.Box(new Vector3(0, 0, 60), Vector3.One, name: "beyond");

        var hits = new RaycastHit[8];
        // The return value says how many entries were filled; the ones after it hold no hits and
        // are not read.
        int n = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 50f, -1);
        Assert.Equal(3, n);
        Assert.Equal(["a", "b", "c"], hits.Take(n).Select(h => h.Collider!.Name));

        var two = new RaycastHit[2];
        // Three boxes are in reach but two fit, and these must be the nearest two, not the first
        // two found.
        Assert.Equal(2, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, two, 50f, -1));
        Assert.Equal(["a", "b"], two.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void OverlapSphere_reports_only_shapes_it_touches_not_just_their_bounds()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(3, 0, 0), new Vector3(2, 2, 2), name: "touching");   // face at x = 2
        var rotated = s.Box(new Vector3(-3.2f, 3.2f, 0), new Vector3(2, 2, 2), name: "corner"); // bounds reach the sphere, the box does not
        rotated.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        s.Physics.SyncTransforms();

        var results = new Collider[4];
        // Turned by 45 degrees, the second box has bounds that come in to x = -1.79 and y = 1.79,
        // within the 2.2 the sphere spans on each axis. Its nearest face is still about 4.53 - 1 =
        // 3.53 from the origin, so a check of bounds alone would report it wrongly.
        int n = s.Physics.OverlapSphere(Vector3.Zero, 2.2f, results);
        Assert.Equal(1, n);
        Assert.Equal("touching", results[0].Name);
    }

    [Fact]
    public void ClosestPoint_lies_on_the_surface_or_is_the_point_itself_inside()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(0, 0, 9), box.ClosestPoint(Vector3.Zero), new Vec3Tolerance(1e-3f));
        // This point is inside the box and must come back unchanged, not pushed out to a face.
        Assert.Equal(new Vector3(0.5f, 0, 10), box.ClosestPoint(new Vector3(0.5f, 0, 10)), new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Static_boxes_are_listed_for_baking_without_triggers_or_bodies()
    {
        using var s = new PhysicsScene();
        var wall = s.Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        wall.Transform.LocalScale = new Vector3(2, 1, 1);
        s.Box(Vector3.Zero, Vector3.One, name: "zone").IsTrigger = true;
        s.BoxBody(new Vector3(0, 5, 0), Vector3.One);
        s.Capsule(new Vector3(5, 1, 0), 0.5f, 2f);

        var boxes = new List<OrientedBox>();
        s.Physics.CollectStaticBoxes(boxes);
        // The wall and the capsule; the trigger and the box of the body are left out.
        Assert.Equal(2, boxes.Count);
        var w = boxes.Single(b => b.Center == new Vector3(1, 2, 3));
        // The size (2, 4, 6) with x doubled is (4, 4, 6), and half of that is expected.
        Assert.Equal(new Vector3(2, 2, 3), w.HalfExtents, new Vec3Tolerance(1e-4f));
        var c = boxes.Single(b => b.Center == new Vector3(5, 1, 0));
        // The capsule is listed as the box around it: its radius of 0.5 across and half its height
        // of 2 upward.
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), c.HalfExtents, new Vec3Tolerance(1e-4f));
    }
}

/// <summary>
/// Lets Assert.Equal compare vectors by distance, so rounding passes while an error beyond the
/// tolerance fails. A NaN component makes the comparison false and fails too.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Values within the tolerance count as equal and equal values must share a hash, so a constant
    /// is used; a hash of the components would break that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
