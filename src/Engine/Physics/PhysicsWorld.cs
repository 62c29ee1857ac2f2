using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Zonefall.Engine;

internal enum BodyKind : byte { Static, Kinematic, Dynamic }

/// <summary>The world's physics: bodies, colliders, contacts, triggers and queries.</summary>
/// <remarks>Stepped single-threaded from the fixed step. Queries see colliders as of the last step, plus static
/// colliders moved since (synchronised once per frame on the first query); call <see cref="SyncTransforms"/> to force it.
/// Queries do not go through the simulation's broadphase: static colliders sit in a tree of their own, built once a
/// level is in and refitted as they move, and the parts of bodies in a second one, where only the parts of bodies that
/// moved since the last query are refitted.</remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly JWorld _jitter;
    private readonly List<Collider> _colliders = new();
    private readonly ShapeTree _statics = new(movingEntries: false);
    // transforms and their last seen versions beside _colliders, so polling touches one object per collider
    private Transform[] _colliderTransforms = new Transform[256];
    private int[] _colliderVersions = new int[256];
    private int _staticAddsSinceOptimize;
    private int _pollCursor;
    private readonly List<Collider> _rebuildQueue = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _triggerColliders = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly Stack<List<Collider>> _colliderLists = new();
    private readonly List<Collider> _freshTriggers = new();
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts;
    private readonly Action<Arbiter> _onBegin, _onEnd;
    private int _nextId = 1;
    private int _kinematicCount;
    private int _syncedFrame = -1;
    private bool _disposed;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _jitter = new JWorld();
        _jitter.Gravity = new JVector(0, -9.81f, 0);
        _jitter.SubstepCount = 2;
        // the tree is mostly level geometry, optimised in one go when it arrives (OptimizeStatic); the automatic upkeep
        // reinserts a leaf of it from the root every step, which in a town costs more than the rest of the broadphase
        _jitter.DynamicTree.EnableAutomaticOptimization = false;
        _triggers = new TriggerTracker(world);
        _contacts = new ContactTracker(world, this);
        _jitter.NarrowPhaseFilter = new SensorFilter(this);
        _jitter.BroadPhaseFilter = new TriggerPairs(this);
        _onBegin = _contacts.OnBegin;
        _onEnd = _contacts.OnEnd;
    }

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToV();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Whether queries hit triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Substeps per fixed step; more is steadier stacking at more cost.</summary>
    public int SubstepCount
    {
        get => _jitter.SubstepCount;
        set => _jitter.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>The simulation underneath, for measurements.</summary>
    internal JWorld Native => _jitter;

    /// <summary>The tree of static colliders that queries use, for measurements.</summary>
    internal ShapeTree Statics => _statics;

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    internal int TriggerPairCount => _triggers.Count;
    internal int ContactCount => _contacts.Count;

    /// <summary>Appends every enabled solid static collider as a world-space box (spheres and capsules as their bounding boxes).</summary>
    public void CollectStaticBoxes(List<OrientedBox> results)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body is null && !c.IsTrigger) results.Add(c.WorldBox);
        }
    }

    /// <summary>Appends every enabled static collider (solid and trigger).</summary>
    public void CollectStaticColliders(List<Collider> results)
    {
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Body is null) results.Add(_colliders[i]);
    }

    internal static BodyKind KindOf(Collider c) => c.Body is null ? BodyKind.Static : c.Body.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;

    internal Collider? ColliderOfShape(ulong shapeId) => _byShapeId.TryGetValue(shapeId, out var c) ? c : null;

    // ---- the step ----

    /// <summary>Advances one fixed step: transforms to bodies, step, bodies to transforms, then contact and trigger calls.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        Push(dt);
        _contacts.ApplyMaterials();
        _triggers.BeginStep();
        try
        {
            _jitter.Step(dt, false);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            _world.Log.Error($"Physics step failed: {e.GetType().Name}: {e.Message}");
        }
        Pull();
        _syncedFrame = _world.Time.FrameCount;
        _contacts.Capture();
        TestUnsolvedTriggers();
        _triggers.Diff();
        _triggers.Dispatch();
        _contacts.Dispatch();
    }

    /// <summary>Brings moved transforms into the simulation: static colliders, parts of bodies, and the bodies themselves.</summary>
    private void Push(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) PushBody(_bodies[i], dt);
        SyncColliders(full: false);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void PushBody(Rigidbody rb, float dt)
    {
        var body = rb.Native!;
        var t = rb.Transform;
        if (t.Version != rb.SyncedVersion)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            rb.SyncedVersion = t.Version;
            if (!IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                // a NaN pose would poison the whole simulation: keep the body where it was
                if (!rb.WarnedBadPose) { rb.WarnedBadPose = true; _world.Log.Error($"Rigidbody on {rb.GameObject.Path}: its transform holds a non-finite pose; the body stays where it was"); }
                return;
            }
            CheckOwnScale(rb);
            if (rb.IsKinematic && Vector3.DistanceSquared(pos, body.Position.ToV()) < 4f)
            {
                // a kinematic body sweeps to where its transform went, so it pushes what it meets
                body.Velocity = ((pos - body.Position.ToV()) / dt).ToJ();
                body.AngularVelocity = AngularVelocityTo(body.Orientation.ToQ(), rot, dt).ToJ();
            }
            else
            {
                body.Position = pos.ToJ();
                body.Orientation = rot.ToJ();
                BodyMoved(rb);
                if (!rb.IsKinematic) body.SetActivationState(true);
            }
        }
        if (rb.HasMoveTarget)
        {
            rb.HasMoveTarget = false;
            body.Velocity = ((rb.MoveTarget - body.Position.ToV()) / dt).ToJ();
        }
        if (rb.HasRotateTarget)
        {
            rb.HasRotateTarget = false;
            body.AngularVelocity = AngularVelocityTo(body.Orientation.ToQ(), rb.RotateTarget, dt).ToJ();
        }
    }

    /// <summary>Colliders on a body's own object follow its scale; they are only looked at when the object was moved.</summary>
    private void CheckOwnScale(Rigidbody rb)
    {
        var own = rb.Transform;
        var parts = rb.Colliders;
        for (int k = 0; k < parts.Count; k++)
        {
            var c = parts[k];
            if (!ReferenceEquals(c.Transform, own)) continue;
            var scale = JitterMath.SafeScale(own.LossyScale);
            if (Vector3.DistanceSquared(scale, c.AppliedScale) > 1e-10f) _rebuildQueue.Add(c);
        }
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sin = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sin < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sin * (angle / dt);
    }

    /// <summary>Polls collider transforms; static ones follow their object, parts of a body keep their place on it.</summary>
    /// <remarks>Parts of bodies are polled every time; static colliders all at once when <paramref name="full"/>, else a
    /// rotating share of them, since a town's worth of transforms costs more to read than the step itself.</remarks>
    private void SyncColliders(bool full)
    {
        if (_staticAddsSinceOptimize > 256) OptimizeStatic();
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            var own = rb.Transform;
            var parts = rb.Colliders;
            for (int k = 0; k < parts.Count; k++)
            {
                var c = parts[k];
                var t = _colliderTransforms[c.Slot];
                // a collider on the body's own object never moves on it; its scale is checked when the body is moved.
                // That test comes first, as reading a version walks the parents
                if (!ReferenceEquals(t, own) && t.Version != _colliderVersions[c.Slot]) Poll(c, t);
            }
        }
        int n = _colliders.Count;
        if (n == 0) return;
        int count = full ? n : Math.Min(n, Math.Max(StaticPollsPerStep, n / 8));
        var transforms = _colliderTransforms;
        var versions = _colliderVersions;
        int i = full ? 0 : _pollCursor % n;
        for (int k = 0; k < count; k++, i = i + 1 == n ? 0 : i + 1)
        {
            var t = transforms[i];
            if (t.Version == versions[i]) continue;
            var c = _colliders[i];
            if (c.Body is null) Poll(c, t);
        }
        _pollCursor = i;
        if (_rebuildQueue.Count == 0) return;
        for (int k = 0; k < _rebuildQueue.Count; k++) if (_rebuildQueue[k].Slot >= 0) Rebuild(_rebuildQueue[k]);
        _rebuildQueue.Clear();
    }

    /// <summary>Static colliders checked for movement in each step beyond those of bodies.</summary>
    private const int StaticPollsPerStep = 256;

    private void Poll(Collider c, Transform t)
    {
        var scale = JitterMath.SafeScale(t.LossyScale);
        if (Vector3.DistanceSquared(scale, c.AppliedScale) > 1e-10f)
        {
            // a new scale needs a new shape; done after the poll so the lists hold still
            _colliderVersions[c.Slot] = t.Version;
            _rebuildQueue.Add(c);
            return;
        }
        PlaceShape(c);
        _colliderVersions[c.Slot] = t.Version;
    }

    /// <summary>Rebuilds the broadphase tree after many static colliders arrived, so queries over a level stay fast.</summary>
    private void OptimizeStatic()
    {
        _staticAddsSinceOptimize = 0;
        _jitter.DynamicTree.Optimize(100, 0.01f, false);
    }

    /// <summary>Writes the simulated poses back to the transforms of awake bodies.</summary>
    private void Pull()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Native!;
            if (!body.IsActive)
            {
                // one that fell asleep in this step may have moved in it before
                if (rb.WasAwake) { rb.WasAwake = false; BodyMoved(rb); }
                continue;
            }
            rb.WasAwake = true;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            rb.SyncedVersion = t.Version;
            BodyMoved(rb);
            if (rb.IsKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
    }

    /// <summary>Makes every collider moved since the last step visible to queries at once.</summary>
    public void SyncTransforms()
    {
        _syncedFrame = _world.Time.FrameCount;
        SyncColliders(full: true);
    }

    /// <summary>Once a frame, before its first query, brings parts of bodies and a share of static colliders up to date.</summary>
    private void EnsureSynced()
    {
        if (_syncedFrame == _world.Time.FrameCount) return;
        _syncedFrame = _world.Time.FrameCount;
        SyncColliders(full: false);
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (c.Slot >= 0 || _disposed) return;
        // the body first: registering it rebuilds the colliders below it that already hold a slot, and this one has no shape yet
        var rb = FindBody(c);
        if (rb is not null) Register(rb);
        c.Id = _nextId++;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (c.Slot == _colliderTransforms.Length)
        {
            Array.Resize(ref _colliderTransforms, c.Slot * 2);
            Array.Resize(ref _colliderVersions, c.Slot * 2);
        }
        _colliderTransforms[c.Slot] = c.Transform;
        c.Body = rb;
        var t = c.Transform;
        var scale = JitterMath.SafeScale(t.LossyScale);
        c.AppliedScale = scale;
        var shape = new ColliderShape(c, c.CreatePrimitive(scale), JVector.Zero, JMatrix.Identity);
        c.Shape = shape;
        ComputePlacement(c, out var bodyPos, out var bodyRot, out var local, out var localRot);
        shape.Translation = local.ToJ();
        shape.Transformation = localRot.ToJMatrix();
        if (rb is null)
        {
            var body = _jitter.CreateRigidBody();
            body.Tag = c;
            body.Position = bodyPos.ToJ();
            body.Orientation = bodyRot.ToJ();
            // static before the shape goes in, so its proxy never joins the moving ones and pairs with its neighbours
            body.MotionType = MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = body;
            _staticAddsSinceOptimize++;
            _statics.Add(c, ShapeGeometry.Of(shape));
        }
        else
        {
            rb.Native!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            UpdateMass(rb);
            _bodyParts.Add(c, ShapeGeometry.Of(shape));
        }
        _byShapeId[shape.ShapeId] = c;
        _colliderVersions[c.Slot] = t.Version;
        if (c.IsTrigger)
        {
            c.TriggerSlot = _triggerColliders.Count;
            _triggerColliders.Add(c);
            _freshTriggers.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        var shape = c.Shape!;
        _byShapeId.Remove(shape.ShapeId);
        // it sits in one of the two trees, and the other leaves it alone
        _statics.Remove(c);
        _bodyParts.Remove(c);
        if (c.StaticBody is { } sb)
        {
            if (!_disposed) _jitter.Remove(sb);
        }
        else if (c.Body is { Native: { } body } rb)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            UpdateMass(rb);
            body.SetActivationState(true);
        }
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Slot] = moved;
        _colliderTransforms[c.Slot] = _colliderTransforms[last];
        _colliderVersions[c.Slot] = _colliderVersions[last];
        _colliderTransforms[last] = null!;
        moved.Slot = c.Slot;
        _colliders.RemoveAt(last);
        if (c.TriggerSlot >= 0)
        {
            int lt = _triggerColliders.Count - 1;
            var mt = _triggerColliders[lt];
            _triggerColliders[c.TriggerSlot] = mt;
            mt.TriggerSlot = c.TriggerSlot;
            _triggerColliders.RemoveAt(lt);
            c.TriggerSlot = -1;
            _freshTriggers.Remove(c);
        }
        c.Slot = -1;
        c.Shape = null;
        c.StaticBody = null;
        c.Body = null;
        // the simulation forgets removed shapes silently, so the exits are ours to send
        _triggers.Remove(c);
        _contacts.Remove(c);
    }

    /// <summary>Remakes a collider's native shape after its size, centre, scale or kind changed.</summary>
    private void Rebuild(Collider c)
    {
        Unregister(c);
        if (c.Live && !c.IsDestroying && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Register(c);
    }

    internal void ColliderShapeChanged(Collider c) => Rebuild(c);

    internal void TriggerFlagChanged(Collider c) => Rebuild(c);

    /// <summary>Nearest rigid body at or above the collider that is alive on an active object.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) return null;
            var rb = go.GetComponent<Rigidbody>();
            if (rb is not null && !rb.IsDestroying && !rb.Detaching) return rb;
        }
        return null;
    }

    /// <summary>Where a collider's body sits and where its shape sits in that body's frame.</summary>
    private static void ComputePlacement(Collider c, out Vector3 bodyPos, out Quaternion bodyRot, out Vector3 local, out Quaternion localRot)
    {
        var t = c.Transform;
        var center = t.TransformPoint(c.Center);
        var rot = t.Rotation;
        if (c.Body is null)
        {
            bodyPos = center;
            bodyRot = rot;
            local = Vector3.Zero;
            localRot = c.PrimitiveRotation;
            return;
        }
        var bt = c.Body.Transform;
        bodyPos = bt.Position;
        bodyRot = bt.Rotation;
        var inv = Quaternion.Inverse(bodyRot);
        local = Vector3.Transform(center - bodyPos, inv);
        localRot = Quaternion.Normalize(inv * rot * c.PrimitiveRotation);
    }

    /// <summary>Moves a collider's shape to follow its transform.</summary>
    private void PlaceShape(Collider c)
    {
        ComputePlacement(c, out var bodyPos, out var bodyRot, out var local, out var localRot);
        if (c.StaticBody is { } sb)
        {
            sb.Position = bodyPos.ToJ();
            sb.Orientation = bodyRot.ToJ();
            _statics.Update(c, ShapeGeometry.Of(c.Shape!));
            if (c.IsTrigger && c.TriggerSlot >= 0 && !_freshTriggers.Contains(c)) _freshTriggers.Add(c);
            return;
        }
        var shape = c.Shape!;
        if (Vector3.DistanceSquared(shape.Translation.ToV(), local) < 1e-10f && SameRotation(shape.Transformation, localRot)) return;
        shape.Translation = local.ToJ();
        shape.Transformation = localRot.ToJMatrix();
        UpdateMass(c.Body!);
        _bodyParts.Update(c, ShapeGeometry.Of(shape));
    }

    private static bool SameRotation(in JMatrix m, Quaternion q)
    {
        var n = q.ToJMatrix();
        return MathF.Abs(m.M11 - n.M11) + MathF.Abs(m.M12 - n.M12) + MathF.Abs(m.M13 - n.M13)
             + MathF.Abs(m.M21 - n.M21) + MathF.Abs(m.M22 - n.M22) + MathF.Abs(m.M23 - n.M23)
             + MathF.Abs(m.M31 - n.M31) + MathF.Abs(m.M32 - n.M32) + MathF.Abs(m.M33 - n.M33) < 1e-5f;
    }

    // ---- bodies ----

    internal void Register(Rigidbody rb)
    {
        if (rb.Native is not null || _disposed) return;
        var body = _jitter.CreateRigidBody();
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic) _kinematicCount++;
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        rb.Native = body;
        rb.ForgetQueryPose();
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        ApplyBodySettings(rb);
        UpdateMass(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.PendingVelocity.ToJ();
            body.AngularVelocity = rb.PendingAngularVelocity.ToJ();
        }
        rb.SyncedVersion = t.Version;
        // colliders already standing as static geometry below this body now belong to it
        var below = _colliderLists.Count > 0 ? _colliderLists.Pop() : new List<Collider>();
        rb.GameObject.GetComponentsInChildren(below);
        for (int i = 0; i < below.Count; i++)
        {
            var c = below[i];
            if (c.Slot >= 0 && !ReferenceEquals(c.Body, rb) && ReferenceEquals(FindBody(c), rb)) Rebuild(c);
        }
        below.Clear();
        _colliderLists.Push(below);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Native is not { } body) return;
        rb.Detaching = true;
        var parts = rb.Colliders.ToArray();
        for (int i = 0; i < parts.Length; i++) Unregister(parts[i]);
        rb.RememberVelocity();
        if (rb.IsKinematic) _kinematicCount--;
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        if (!_disposed) _jitter.Remove(body);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.Slot] = moved;
        moved.Slot = rb.Slot;
        _bodies.RemoveAt(last);
        rb.Native = null;
        rb.Slot = -1;
        // colliders that stay live fall back to the next body up, or become static
        for (int i = 0; i < parts.Length; i++)
        {
            var c = parts[i];
            if (c.Live && !c.IsDestroying && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Register(c);
        }
        rb.Detaching = false;
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.Native is not { } body) return;
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _world.Log.Warning($"Rigidbody on {rb.GameObject.Path}: cannot compute its inertia ({e.Message}); using a unit inertia");
            var inertia = JSymmetricMatrix.Identity;
            body.SetMassInertia(inertia, rb.Mass);
        }
    }

    internal void ApplyBodySettings(Rigidbody rb)
    {
        if (rb.Native is not { } body) return;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.AllowedAxes;
        body.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
        float dt = _world.Time.FixedDeltaTime > 0 ? _world.Time.FixedDeltaTime : 0.02f;
        body.Damping = (DampingFor(rb.Drag, dt), DampingFor(rb.AngularDrag, dt));
        body.SetActivationState(true);
    }

    private static float DampingFor(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    internal void MotionKindChanged(Rigidbody rb)
    {
        if (rb.Native is not { } body) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        _kinematicCount += rb.IsKinematic ? 1 : -1;
        if (rb.IsKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        UpdateMass(rb);
        body.SetActivationState(true);
    }

    /// <summary>Puts a body where its transform now is, at once.</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.Native is not { } body) return;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedVersion = t.Version;
        body.SetActivationState(true);
        BodyMoved(rb);
    }

    // ---- triggers the solver does not test ----

    /// <summary>Overlap tests for trigger pairs without an awake dynamic body, and first tests of new or moved triggers.</summary>
    private void TestUnsolvedTriggers()
    {
        for (int i = 0; i < _freshTriggers.Count; i++) TestTrigger(_freshTriggers[i], everything: true);
        _freshTriggers.Clear();
        if (_kinematicCount == 0) return;
        for (int i = 0; i < _triggerColliders.Count; i++)
        {
            var c = _triggerColliders[i];
            if (KindOf(c) != BodyKind.Dynamic) TestTrigger(c, everything: false);
        }
    }

    private void TestTrigger(Collider trigger, bool everything)
    {
        if (trigger.Shape is not { } shape || shape.RigidBody is not { } tb) return;
        var kind = KindOf(trigger);
        var box = shape.WorldBoundingBox;
        _overlapSink.Clear();
        _jitter.DynamicTree.Query(ref _overlapSink, box);
        var tPos = tb.Position;
        var tRot = tb.Orientation;
        for (int i = 0; i < _overlapSink.Count; i++)
        {
            if (_overlapSink[i] is not ColliderShape other || ReferenceEquals(other, shape)) continue;
            var oc = other.Owner;
            if (oc.Body is not null && ReferenceEquals(oc.Body, trigger.Body)) continue;
            var okind = KindOf(oc);
            if (kind == BodyKind.Static && okind == BodyKind.Static) continue;
            if (!everything && okind == BodyKind.Dynamic) continue;
            if (other.RigidBody is not { } ob) continue;
            var oPos = ob.Position;
            var oRot = ob.Orientation;
            if (NarrowPhase.Overlap(shape, other, tRot, oRot, tPos, oPos)) _triggers.Record(trigger, oc);
        }
        _overlapSink.Clear();
    }

    /// <summary>Settles pairs with a trigger by an overlap test before contact generation, which they never need.</summary>
    /// <remarks>Contact generation on deeply overlapping shapes falls back to an expensive penetration search, and a
    /// trigger usually overlaps deeply, so testing its pairs there cost tens of microseconds each per step.</remarks>
    private sealed class TriggerPairs(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (!a.Owner.IsTrigger && !b.Owner.IsTrigger) return true;
            if (Overlaps(a, b)) physics._triggers.Record(a.Owner, b.Owner);
            return false;
        }

        /// <summary>Whether two shapes overlap; a sphere against anything by the exact test queries use, which is far cheaper.</summary>
        private static bool Overlaps(ColliderShape a, ColliderShape b)
        {
            if (a.RigidBody is not { } ba || b.RigidBody is not { } bb) return false;
            if (b.Primitive is SphereShape) (a, b) = (b, a);
            if (a.Primitive is SphereShape sphere)
            {
                var centre = ShapeGeometry.Of(a).Center;
                return ShapeGeometry.Of(b).OverlapsSphere(centre, sphere.Radius);
            }
            return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
        }
    }

    /// <summary>Refuses contact for trigger pairs and records them as overlaps.</summary>
    private sealed class SensorFilter(PhysicsWorld physics) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (!a.Owner.IsTrigger && !b.Owner.IsTrigger) return true;
            if (penetration >= 0f) physics._triggers.Record(a.Owner, b.Owner);
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jitter.Dispose();
    }
}
