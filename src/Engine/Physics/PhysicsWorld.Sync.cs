using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Keeping the simulation and the transforms in step: poses in before a step, poses out after it.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Brings moved transforms into the simulation: static colliders, parts of bodies, and the bodies themselves.</summary>
    private void Push(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) PushBody(_bodies[i], dt);
        // bodies whose transform went non-finite leave after the loop, so the list holds still under it
        for (int i = 0; i < _toDrop.Count; i++) Drop(_toDrop[i], "its transform holds a non-finite pose", forGood: false);
        _toDrop.Clear();
        SyncColliders(full: false);
    }

    private void PushBody(Rigidbody rb, float dt)
    {
        var body = rb.Native!;
        var t = rb.Transform;
        if (t.Version != rb.SyncedVersion)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            rb.SyncedVersion = t.Version;
            if (!IsFinite(pos) || !IsFinite(rot) || !IsFinite(t.LossyScale))
            {
                _toDrop.Add(rb);
                return;
            }
            CheckOwnScale(rb);
            if (rb.IsKinematic && Vector3.DistanceSquared(pos, body.Position.ToV()) < 4f)
            {
                // a kinematic body sweeps to where its transform went, so it pushes what it meets
                body.Velocity = ((pos - body.Position.ToV()) / dt).ToJ();
                // frozen axes hold back simulated turning only: a kinematic body turned by its script takes the turn
                // at once, else the step ignores the spin and the pull afterwards writes the old heading back
                if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) != 0) TurnFrozen(rb, body, rot);
                else body.AngularVelocity = AngularVelocityTo(body.Orientation.ToQ(), rot, dt).ToJ();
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
            rb.FollowsSimulation = true;
            body.Velocity = ((rb.MoveTarget - body.Position.ToV()) / dt).ToJ();
        }
        if (rb.HasRotateTarget)
        {
            rb.HasRotateTarget = false;
            rb.FollowsSimulation = true;
            body.AngularVelocity = AngularVelocityTo(body.Orientation.ToQ(), rb.RotateTarget, dt).ToJ();
        }
    }

    /// <summary>A kinematic body with frozen rotation takes its script's heading as it is.</summary>
    /// <remarks>The orientation setter refits the body's bounds in the broad phase and drops its contacts, a few
    /// microseconds a call: a body that walks straight keeps its heading and skips it, and an awake body has its
    /// orientation written in place, as the step refits the bounds of awake bodies itself.</remarks>
    private void TurnFrozen(Rigidbody rb, RigidBody body, Quaternion rot)
    {
        var to = rot.ToJ();
        var at = body.Orientation;
        if (at.X == to.X && at.Y == to.Y && at.Z == to.Z && at.W == to.W) return;
        if (body.IsActive) body.Data.Orientation = to;
        else body.Orientation = to;
        BodyMoved(rb);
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
        var lossy = t.LossyScale;
        var scale = JitterMath.SafeScale(lossy);
        // a new scale needs a new shape, and a non-finite place or scale takes the collider out (registering it again
        // parks it): both done after the poll so the lists hold still
        if (!IsFinite(lossy) || Vector3.DistanceSquared(scale, c.AppliedScale) > 1e-10f || !PlaceShape(c))
        {
            _colliderVersions[c.Slot] = t.Version;
            _rebuildQueue.Add(c);
            return;
        }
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
            if (!StateFinite(body)) { _toDrop.Add(rb); continue; }
            var t = rb.Transform;
            BodyMoved(rb);
            if (rb.IsKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                // its transform leads it, unless it was moved by MovePosition or MoveRotation. Written back, the pose of one
                // riding a moving parent (a gun in a running hand) would lag by the parent's own move in the step, every step
                if (!rb.FollowsSimulation) continue;
                rb.FollowsSimulation = false;
            }
            t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            rb.SyncedVersion = t.Version;
        }
        for (int i = 0; i < _toDrop.Count; i++) Drop(_toDrop[i], "the simulation gave it a non-finite pose", forGood: true);
        _toDrop.Clear();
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

    /// <summary>Moves a collider's shape to follow its transform.</summary>
    /// <returns>False, moving nothing, when the place is not finite.</returns>
    private bool PlaceShape(Collider c)
    {
        ComputePlacement(c, out var bodyPos, out var bodyRot, out var local, out var localRot);
        if (!IsFinite(bodyPos) || !IsFinite(bodyRot) || !IsFinite(local) || !IsFinite(localRot)) return false;
        if (c.StaticBody is { } sb)
        {
            sb.Position = bodyPos.ToJ();
            sb.Orientation = bodyRot.ToJ();
            _statics.Update(c, ShapeGeometry.Of(c.Shape!));
            if (c.IsTrigger && c.TriggerSlot >= 0 && !_freshTriggers.Contains(c)) _freshTriggers.Add(c);
            return true;
        }
        var shape = c.Shape!;
        if (Vector3.DistanceSquared(shape.Translation.ToV(), local) < 1e-10f && SameRotation(shape.Transformation, localRot)) return true;
        shape.Translation = local.ToJ();
        shape.Transformation = localRot.ToJMatrix();
        UpdateMass(c.Body!);
        _bodyParts.Update(c, ShapeGeometry.Of(shape));
        return true;
    }

    private static bool SameRotation(in JMatrix m, Quaternion q)
    {
        var n = q.ToJMatrix();
        return MathF.Abs(m.M11 - n.M11) + MathF.Abs(m.M12 - n.M12) + MathF.Abs(m.M13 - n.M13)
             + MathF.Abs(m.M21 - n.M21) + MathF.Abs(m.M22 - n.M22) + MathF.Abs(m.M23 - n.M23)
             + MathF.Abs(m.M31 - n.M31) + MathF.Abs(m.M32 - n.M32) + MathF.Abs(m.M33 - n.M33) < 1e-5f;
    }
}
