using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Colliders and bodies joining and leaving the simulation.</summary>
public sealed partial class PhysicsWorld
{
    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (c.Slot >= 0 || _disposed) return;
        // the body first: registering it rebuilds the colliders below it that already hold a slot, and this one has no shape yet
        var rb = FindBody(c);
        if (rb is not null) Register(rb);
        if (rb is { Refused: true }) { Park(c, badShape: false); return; }
        // checked before anything is registered: a shape the simulation refuses must not leave the collider half in
        if (ShapeProblem(c) is { } problem) { Park(c, badShape: true, problem); return; }
        Unpark(c);
        c.Id = _nextId++;
        _colliders.Add(c);
        if (_colliderTransforms.Length < _colliders.Capacity)
        {
            Array.Resize(ref _colliderTransforms, _colliders.Capacity);
            Array.Resize(ref _colliderVersions, _colliders.Capacity);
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
            _triggerColliders.Add(c);
            _freshTriggers.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        Unpark(c);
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
        _colliders.Remove(c, out int hole, out int from);
        _colliderTransforms[hole] = _colliderTransforms[from];
        _colliderVersions[hole] = _colliderVersions[from];
        _colliderTransforms[from] = null!;
        if (_triggerColliders.Remove(c)) _freshTriggers.Remove(c);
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


    // ---- bodies ----

    internal void Register(Rigidbody rb)
    {
        if (rb.Native is not null || rb.Refused || _disposed) return;
        if (!PoseFinite(rb.Transform)) { Refuse(rb, "its transform holds a non-finite pose"); return; }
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
        if (rb.Refused)
        {
            // a body out of the simulation that goes away: its parked colliders look for their new body at the next step
            rb.Refused = false;
            rb.DroppedForGood = false;
            _refusedBodies.Remove(rb);
            return;
        }
        UnregisterNative(rb);
    }

    private void UnregisterNative(Rigidbody rb)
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
        _bodies.Remove(rb);
        rb.Native = null;
        // colliders that stay live fall back to the next body up, or become static; those of a refused body wait with it
        for (int i = 0; i < parts.Length; i++)
        {
            var c = parts[i];
            if (!c.Live || c.IsDestroying || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (rb.Refused) Park(c, badShape: false); else Register(c);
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
        catch (Exception e)
        {
            // no shapes yet, or only flat ones: the library will not guess an inertia, and a body needs one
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

}
