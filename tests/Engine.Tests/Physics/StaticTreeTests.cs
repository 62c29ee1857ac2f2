/*
 * Checks ray casts, sphere casts and sphere overlaps on random scenes against a plain walk over
 * all colliders. Each test builds a Clutter from its seed, warms it so that the tree exists,
 * applies one Change and then asks both sides hundreds of random queries. Scene, changes and
 * queries draw from one random generator, so a row repeats its draws exactly, and an extra draw
 * anywhere alters everything after it. Results close to a limit, such as the end of a ray, get a
 * tolerance because the two sides round differently.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Tests.Physics;

/// <summary>Queries through the static tree and the exact shape tests answer as the simulation's own per-shape tests do.</summary>
/// <remarks>The reference tests every collider one by one with the physics library's ray, sweep and overlap routines,
/// so a fault in the tree's traversal, its refits after moves, its holes after removals, the list of late additions, or
/// in the exact box, sphere and capsule tests shows up as a different answer.</remarks>
public class StaticTreeTests
{
    /// <summary>
    /// What Apply does to the clutter once the tree is built. Its switch has no default, so a value
    /// without a case acts like None and only syncs transforms.
    /// </summary>
    public enum Change { None, MoveSome, RemoveSome, AddAfterBuild, ManyChanges, BodiesFall, BodiesWander }

    /// <summary>
    /// In units of distance, since query directions are normalized. It bounds the difference
    /// between the two answers, decides what counts as a tie and sets the band at the ray's end
    /// where either answer passes.
    /// </summary>
    private const float RayTolerance = 2e-3f;
    /// <summary>
    /// Plays the same part for sphere casts, five times as wide.
    /// </summary>
    private const float SweepTolerance = 1e-2f;

    /// <summary>A cluttered block of every shape kind, rotated and scaled, with masked layers, triggers, a few bodies and a wide floor.</summary>
    private sealed class Clutter : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        /// <summary>
        /// The colliders the reference walks. It must match what is enabled in the scene, so
        /// whatever is removed here is also disabled, and whatever is made is added.
        /// </summary>
        public readonly List<Collider> All = new();
        private readonly Random _rng;
        private int _made;

        /// <summary>
        /// The order in All matters to Apply, which picks by index: the floor is 0, then come the
        /// statics, then the parts of bodies.
        /// </summary>
        public Clutter(int seed, int count, int bodies = 6)
        {
            _rng = new Random(seed);
            // a floor wider than the clutter, which the tree keeps apart from the rest
            var floor = Scene.Box(new Vector3(0, -8, 0), new Vector3(70, 2, 70), name: "floor");
            floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
            All.Add(floor);
            for (int i = 0; i < count; i++) All.Add(MakeStatic());
            for (int i = 0; i < bodies; i++) All.Add(MakeBody());
        }

        public PhysicsWorld Physics => Scene.Physics;

        /// <summary>
        /// Each call takes one draw from the shared generator. Arguments are evaluated left to
        /// right, so Point fills x, y and z in the same order on each run.
        /// </summary>
        public float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

        public Vector3 Point(float half) => new(Range(-half, half), Range(-half, half), Range(-half, half));

        public Quaternion Rotation() => Quaternion.Normalize(new Quaternion(Range(-1, 1), Range(-1, 1), Range(-1, 1), Range(-1, 1)));

        /// <summary>
        /// Makes a collider without a Rigidbody. About one in five goes on layer 8, which the mask
        /// -261 leaves out, and one in eight becomes a trigger, so both filters have something to
        /// reject.
        /// </summary>
        public Collider MakeStatic()
        {
            var go = new GameObject("static" + _made++) { Layer = _rng.Next(5) == 0 ? 8 : 0 };
            go.Transform.Position = Point(20f);
            // A quarter stay unrotated, so shapes aligned with the axes are tested beside turned
            // ones.
            go.Transform.Rotation = _rng.Next(4) == 0 ? Quaternion.Identity : Rotation();
            if (_rng.Next(3) == 0) go.Transform.LocalScale = new Vector3(Range(0.5f, 2f), Range(0.5f, 2f), Range(0.5f, 2f));
            var c = AddShape(go);
            if (_rng.Next(8) == 0) c.IsTrigger = true;
            return c;
        }

        /// <summary>
        /// Puts the collider on a child with its own offset and turn, so its place depends on both
        /// the body's pose and the part's. Being kinematic, the body stays put until a change moves
        /// or frees it.
        /// </summary>
        private Collider MakeBody()
        {
            var go = new GameObject("body" + _made++);
            go.Transform.Position = Point(15f);
            go.Transform.Rotation = Rotation();
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var part = new GameObject("part" + _made++);
            part.Transform.SetParent(go.Transform, false);
            part.Transform.LocalPosition = Point(1f);
            part.Transform.LocalRotation = Rotation();
            return AddShape(part);
        }

        private Collider AddShape(GameObject go)
        {
            // Two of the four draws give a box, so boxes are about half of the clutter and spheres
            // and capsules a quarter each.
            switch (_rng.Next(4))
            {
                case 0:
                case 1:
                    var box = go.AddComponent<BoxCollider>();
                    box.Size = new Vector3(Range(0.2f, 5f), Range(0.2f, 5f), Range(0.2f, 5f));
                    box.Center = Point(0.5f);
                    return box;
                case 2:
                    var sphere = go.AddComponent<SphereCollider>();
                    sphere.Radius = Range(0.2f, 2f);
                    return sphere;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = Range(0.2f, 1f);
                    // The height can come out below twice the radius, such as 0.5 against 1. The
                    // reference tests the shape that was built, so no expected value depends on
                    // how that is resolved.
                    capsule.Height = Range(0.5f, 5f);
                    capsule.Direction = _rng.Next(3);
                    return capsule;
            }
        }

        /// <summary>
        /// Expects a built tree, so call Warm first. Cases that break get the sync at the end;
        /// those that return have already brought the bodies to where the queries should find them.
        /// </summary>
        public void Apply(Change change)
        {
            switch (change)
            {
                case Change.MoveSome:
                    // Every third collider from index 0, so the wide floor moves too.
                    for (int i = 0; i < All.Count; i += 3) if (All[i].AttachedRigidbody is null) Move(All[i]);
                    // bodies go after the sync, so only their own moves can tell the queries
                    Physics.SyncTransforms();
                    Warm();
                    for (int i = 0; i < All.Count; i += 3) if (All[i].AttachedRigidbody is not null) Move(All[i]);
                    return;
                case Change.RemoveSome:
                    // Going from the end down keeps the lower indices valid while removing. With
                    // 157 colliders the indices 156, 152 and so on down to 0 go, 40 in all, the
                    // floor among them.
                    for (int i = All.Count - 1; i >= 0; i -= 4) { All[i].Enabled = false; All.RemoveAt(i); }
                    break;
                case Change.AddAfterBuild:
                    for (int i = 0; i < 6; i++) All.Add(MakeStatic()); // few enough to wait for the next build
                    break;
                case Change.BodiesFall:
                    // the simulation moves them, not a transform or a teleport
                    foreach (var c in All)
                        if (c.AttachedRigidbody is { } rb) { rb.IsKinematic = false; rb.AngularVelocity = Point(2f); }
                    Physics.SyncTransforms();
                    Warm();
                    // Fifteen steps are 0.3 s, enough for a free body to fall about 0.4 m and
                    // turn.
                    Scene.Steps(15);
                    return;
                case Change.BodiesWander:
                    // queries between the moves, so the parts of bodies are refitted in place again and again
                    for (int round = 0; round < 12; round++)
                    {
                        Warm();
                        foreach (var c in All)
                        {
                            if (c.AttachedRigidbody is not { } rb) continue;
                            // The rounds take turns at three ways of moving a part: through the
                            // body, through the body's transform and through the part's own
                            // offset. The transform moves by up to 1 per axis in rounds 1 and 4
                            // and up to 8 in rounds 7 and 10, so both short and long moves occur.
                            if (round % 3 == 0) rb.Position += Point(3f);
                            else if (round % 3 == 1) rb.Transform.Position += Point(round < 6 ? 1f : 8f);
                            else c.Transform.LocalPosition += Point(0.5f);
                        }
                        // The step carries the transform changes over to the bodies. This case
                        // returns without a sync, so the last round would otherwise leave the
                        // reference reading old poses.
                        Scene.Steps(1);
                    }
                    return;
                case Change.ManyChanges:
                    for (int round = 0; round < 3; round++)
                    {
                        // Each round queries first, so its changes meet a tree that has already
                        // taken in the round before. Starting from 157 colliders, the rounds end
                        // with 174, 189 and 202.
                        Warm();
                        for (int i = 0; i < All.Count; i += 2) Move(All[i]);
                        for (int i = All.Count - 1; i >= 0; i -= 7) { All[i].Enabled = false; All.RemoveAt(i); }
                        for (int i = 0; i < 40; i++) All.Add(MakeStatic());
                    }
                    break;
            }
            // The reference reads poses from the physics bodies, so pending transform changes have
            // to reach them before any comparison.
            Physics.SyncTransforms();
        }

        /// <summary>
        /// A body is moved through its Rigidbody and a static through its transform. The new turn
        /// is multiplied onto the present rotation, so repeated moves add up.
        /// </summary>
        private void Move(Collider c)
        {
            if (c.AttachedRigidbody is { } rb)
            {
                rb.Position += Point(4f);
                rb.Rotation = Rotation() * rb.Rotation;
                return;
            }
            c.Transform.Position += Point(4f);
            c.Transform.Rotation = Rotation() * c.Transform.Rotation;
        }

        /// <summary>A query, so the tree is built before the changes that follow.</summary>
        public void Warm() => Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 1f);

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Applies the query's filters to the reference. For mask -261 and layer 8 the shift gives -2,
    /// whose lowest bit is 0, so the collider is rejected; layer 0 reads the lowest bit of -261,
    /// which is 1.
    /// </summary>
    private static bool Accepts(Collider c, int mask, bool triggers) => ((mask >> c.GameObject.Layer) & 1) != 0 && (triggers || !c.IsTrigger);

    /// <summary>
    /// Statics have a physics body behind their shape too. The pose is the body's, so a collider's
    /// centre and a part's offset have to be contained in the shape itself.
    /// </summary>
    private static (JQuaternion Rot, JVector Pos) Pose(Collider c)
    {
        var body = c.Shape!.RigidBody!;
        return (body.Orientation, body.Position);
    }

    /// <summary>Where the library's own ray test says the ray enters the collider; infinity for a miss or a start inside.</summary>
    private static float ReferenceRay(Collider c, Vector3 o, Vector3 d, out Vector3 normal)
    {
        normal = default;
        // Written as a negation so that a NaN counts as a miss along with zero, the value of a
        // start inside.
        if (!c.Shape!.RayCast(o.ToJ(), d.ToJ(), out var n, out float lambda) || !(lambda > 0f)) return float.PositiveInfinity;
        normal = n.ToV();
        return lambda;
    }

    private static float ReferenceSweep(Collider c, Vector3 o, float r, Vector3 d, out Vector3 normal)
    {
        normal = default;
        var sphere = SupportPrimitives.CreateSphere(r);
        var (rot, pos) = Pose(c);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var shape = c.Shape!;
        // Only the sphere moves; the collider's velocity is zero, so lambda is the distance the
        // sphere travels. An overlap at the start counts as a miss, as it does for rays.
        if (!NarrowPhase.Sweep(sphere, shape, identity, rot, o.ToJ(), pos, d.ToJ(), zero, out _, out _, out var n, out float lambda) || !(lambda > 0f))
            return float.PositiveInfinity;
        // Turned round to point from the surface towards the sphere, the way the query's normal
        // does.
        normal = -n.ToV();
        return lambda;
    }

    /// <summary>
    /// Ignores layers and triggers, so the caller has to ask Accepts first.
    /// </summary>
    private static bool ReferenceOverlap(Collider c, Vector3 center, float r)
    {
        var sphere = SupportPrimitives.CreateSphere(r);
        var (rot, pos) = Pose(c);
        var identity = JQuaternion.Identity;
        return NarrowPhase.Overlap(sphere, c.Shape!, identity, rot, center.ToJ(), pos);
    }

    /// <summary>
    /// Rows without a last argument get 6 bodies. Each row has its own seed and so its own clutter.
    /// </summary>
    [Theory]
    [InlineData(1, 150, Change.None)]
    [InlineData(2, 150, Change.MoveSome)]
    [InlineData(3, 150, Change.RemoveSome)]
    [InlineData(4, 150, Change.AddAfterBuild)]
    [InlineData(5, 150, Change.ManyChanges)]
    [InlineData(6, 20, Change.None)] // fewer than a tree's worth: all wait in the list
    [InlineData(7, 100, Change.MoveSome, 40)] // enough bodies for a tree of their own
    [InlineData(8, 100, Change.BodiesFall, 40)]
    [InlineData(9, 100, Change.BodiesWander, 40)]
    public void Rays_hit_what_testing_every_collider_hits(int seed, int count, Change change, int bodies = 6)
    {
        using var s = new Clutter(seed, count, bodies);
        s.Warm();
        s.Apply(change);
        // Must hold every hit on a ray, or the check of RaycastAll below would miss some. The
        // largest clutter has 202 colliders.
        var all = new RaycastHit[256];
        for (int q = 0; q < 400; q++)
        {
            var o = s.Point(25f);
            var d = Vector3.Normalize(s.Point(1f));
            float max = s.Range(5f, 60f);
            // The mask changes with q % 3 and the trigger mode with q % 2, so the first four
            // queries already cover all four combinations.
            int mask = q % 3 == 0 ? -261 : -1;
            bool triggers = q % 2 == 0;
            var mode = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;

            Collider? nearest = null;
            float bestT = float.PositiveInfinity;
            var bestN = Vector3.Zero;
            var along = new List<(Collider C, float T)>();
            foreach (var c in s.All)
            {
                if (!Accepts(c, mask, triggers)) continue;
                float t = ReferenceRay(c, o, d, out var n);
                // A miss is infinity and drops out here as well, so the list holds real hits only.
                if (t > max) continue;
                along.Add((c, t));
                if (t < bestT) { bestT = t; nearest = c; bestN = n; }
            }
            // hits within a tolerance of the end of the ray may fall either way
            along.RemoveAll(h => MathF.Abs(h.T - max) < RayTolerance);

            bool hit = s.Physics.Raycast(o, d, out var got, max, mask, mode);
            // With no reference hit the query must miss too. A nearest hit within the tolerance of
            // the ray's end is not compared.
            if (nearest is null || MathF.Abs(bestT - max) < RayTolerance)
            {
                if (nearest is null) Assert.False(hit, $"ray {q}: hit {got.Collider?.Name} at {got.Distance}, reference saw nothing");
            }
            else
            {
                Assert.True(hit, $"ray {q}: missed, reference hit {nearest.Name} at {bestT}");
                Assert.Equal(bestT, got.Distance, RayTolerance);
                Assert.Equal(o + d * got.Distance, got.Point, new Vec3Tolerance(1e-4f));
                // Two surfaces can lie at almost the same distance, and then either collider may
                // win. The one reported must itself be that far away by the reference, and normals
                // are compared only for the same collider.
                if (!ReferenceEquals(nearest, got.Collider))
                    Assert.Equal(bestT, ReferenceRay(got.Collider!, o, d, out _), RayTolerance); // a tie
                else
                    Assert.True(Vector3.Dot(bestN, got.Normal) > 0.99f, $"ray {q}: normal {got.Normal}, reference {bestN}");
            }

            int n2 = s.Physics.RaycastAll(o, d, all, max, mask, mode);
            // Take(n2) keeps out entries that earlier queries left in the reused array.
            foreach (var (c, t) in along)
                Assert.Contains(all.Take(n2), h => ReferenceEquals(h.Collider, c) && MathF.Abs(h.Distance - t) < RayTolerance);
            for (int k = 1; k < n2; k++) Assert.True(all[k - 1].Distance <= all[k].Distance);
        }
    }

    [Theory]
    [InlineData(11, 150, Change.None)]
    [InlineData(12, 150, Change.MoveSome)]
    [InlineData(13, 150, Change.RemoveSome)]
    [InlineData(14, 150, Change.AddAfterBuild)]
    [InlineData(15, 150, Change.ManyChanges)]
    [InlineData(16, 100, Change.BodiesFall, 40)]
    [InlineData(17, 100, Change.BodiesWander, 40)]
    public void Sphere_casts_meet_what_sweeping_against_every_collider_meets(int seed, int count, Change change, int bodies = 6)
    {
        using var s = new Clutter(seed, count, bodies);
        s.Warm();
        s.Apply(change);
        for (int q = 0; q < 300; q++)
        {
            var o = s.Point(25f);
            var d = Vector3.Normalize(s.Point(1f));
            float r = s.Range(0.05f, 1.5f);
            float max = s.Range(5f, 50f);
            int mask = q % 3 == 0 ? -261 : -1;

            Collider? nearest = null;
            float bestT = float.PositiveInfinity;
            var bestN = Vector3.Zero;
            foreach (var c in s.All)
            {
                if (!Accepts(c, mask, true)) continue;
                float t = ReferenceSweep(c, o, r, d, out var n);
                // An infinite distance fails the first comparison, so nearest stays null when
                // nothing is met within reach.
                if (t <= max && t < bestT) { bestT = t; nearest = c; bestN = n; }
            }

            bool hit = s.Physics.SphereCast(o, r, d, out var got, max, mask, QueryTriggerInteraction.Collide);
            if (nearest is null)
            {
                // the reference sees no start inside either, so a hit here must be a graze within the tolerance of the end
                if (hit) Assert.True(got.Distance > max - SweepTolerance, $"cast {q}: hit {got.Collider?.Name} at {got.Distance}, reference saw nothing");
                continue;
            }
            // The reference met something so close to the end that the query may miss it.
            if (MathF.Abs(bestT - max) < SweepTolerance) continue;
            Assert.True(hit, $"cast {q}: missed, reference met {nearest.Name} at {bestT}");
            Assert.Equal(bestT, got.Distance, SweepTolerance);
            // the contact point is one radius from the sphere's centre, against the normal
            var centre = o + d * got.Distance;
            Assert.Equal(centre - got.Normal * r, got.Point, new Vec3Tolerance(2e-3f));
            // A normal can only be compared on the same collider; 0.98 allows about 11 degrees
            // between the two.
            if (ReferenceEquals(nearest, got.Collider))
                Assert.True(Vector3.Dot(bestN, got.Normal) > 0.98f, $"cast {q}: normal {got.Normal}, reference {bestN}");
            else
                Assert.Equal(bestT, ReferenceSweep(got.Collider!, o, r, d, out _), SweepTolerance); // a tie
        }
    }

    [Theory]
    [InlineData(21, 150, Change.None)]
    [InlineData(22, 150, Change.MoveSome)]
    [InlineData(24, 150, Change.AddAfterBuild)]
    [InlineData(23, 150, Change.ManyChanges)]
    [InlineData(25, 100, Change.BodiesFall, 40)]
    [InlineData(26, 100, Change.BodiesWander, 40)]
    public void Sphere_overlaps_find_what_testing_every_collider_finds(int seed, int count, Change change, int bodies = 6)
    {
        using var s = new Clutter(seed, count, bodies);
        s.Warm();
        s.Apply(change);
        var results = new Collider[256];
        for (int q = 0; q < 300; q++)
        {
            var centre = s.Point(22f);
            float r = s.Range(0.1f, 4f);
            // No trigger mode is passed, and the check below accepts triggers, so this call has to
            // report them by default.
            int n = s.Physics.OverlapSphere(centre, r, results, -261);
            var found = results.Take(n).ToHashSet();
            // The set drops duplicates, so equal counts show that no collider was reported twice.
            Assert.Equal(n, found.Count);
            // The reference is asked with a slightly smaller and a slightly larger sphere. For r =
            // 2, a shape met at 1.999 must be found, one not met at 2.001 must not, and anything
            // between passes either way.
            foreach (var c in s.All)
            {
                // a shape within a hair of the sphere's surface may fall either way
                if (!Accepts(c, -261, true)) Assert.DoesNotContain(c, found);
                else if (ReferenceOverlap(c, centre, r - 1e-3f)) Assert.Contains(c, found);
                else if (!ReferenceOverlap(c, centre, r + 1e-3f)) Assert.DoesNotContain(c, found);
            }
        }
    }
}
