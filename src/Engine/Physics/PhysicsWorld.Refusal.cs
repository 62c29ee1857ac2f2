using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Keeping bad numbers out: bodies and colliders with a non-finite pose or shape wait outside the
/// simulation, and a step that throws drops the bodies it went bad on, so the rest of the world keeps moving.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _refusedBodies = new();
    private readonly List<Collider> _parkedColliders = new();
    private readonly List<Rigidbody> _toDrop = new();
    private readonly List<Collider> _badStatics = new();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool PoseFinite(Transform t) => IsFinite(t.Position) && IsFinite(t.Rotation) && IsFinite(t.LossyScale);

    /// <summary>Whether a collider's place and size are finite (a NaN scale or size makes a NaN shape).</summary>
    private static bool ShapeFinite(Collider c)
    {
        var t = c.Transform;
        return IsFinite(t.TransformPoint(c.Center)) && IsFinite(t.Rotation) && IsFinite(t.LossyScale) && IsFinite(c.LocalHalfExtents);
    }

    /// <summary>Largest side, in metres, of a shape the simulation's tree takes (far past it, adding a shape throws).</summary>
    internal const float MaxShapeSize = 1e6f;

    /// <summary>Why a collider's shape cannot go into the simulation as it stands; null when it can.</summary>
    private static string? ShapeProblem(Collider c)
    {
        if (!ShapeFinite(c)) return "its pose or size is not finite";
        var size = 2f * c.LocalHalfExtents * JitterMath.SafeScale(c.Transform.LossyScale);
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > MaxShapeSize ? $"it is larger than {MaxShapeSize:0} m across" : null;
    }

    /// <summary>Keeps a body out of the simulation until its pose is finite again; its colliders wait with it.</summary>
    private void Refuse(Rigidbody rb, string why)
    {
        if (rb.Refused) return;
        rb.Refused = true;
        _refusedBodies.Add(rb);
        RefusedCount++;
        if (!rb.WarnedBadPose)
        {
            rb.WarnedBadPose = true;
            _world.Log.Error($"Rigidbody on {rb.GameObject.Path}: {why}; it is left out of the physics step");
        }
    }

    /// <summary>Takes a body in the simulation out of it; its colliders park with it.</summary>
    private void Drop(Rigidbody rb, string why, bool forGood)
    {
        if (rb.Native is null) return;
        rb.DroppedForGood |= forGood;
        // refused first, so the colliders that fall back to their body in Unregister park instead of turning static
        Refuse(rb, why);
        UnregisterNative(rb);
    }

    private void Park(Collider c, bool badShape, string why = "its pose or size is not finite")
    {
        if (!c.Parked) { c.Parked = true; _parkedColliders.Add(c); }
        if (!badShape) return;
        RefusedCount++;
        if (!c.WarnedBadShape)
        {
            c.WarnedBadShape = true;
            _world.Log.Error($"{c.GetType().Name} on {c.GameObject.Path}: {why}; it is left out of the physics step");
        }
    }

    private void Unpark(Collider c)
    {
        if (!c.Parked) return;
        c.Parked = false;
        _parkedColliders.Remove(c);
    }

    /// <summary>Takes back the refused bodies whose pose came back finite, and the parked colliders that can join again.</summary>
    private void RetryRefused()
    {
        for (int i = _refusedBodies.Count - 1; i >= 0; i--)
        {
            var rb = _refusedBodies[i];
            if (rb.DroppedForGood || !PoseFinite(rb.Transform)) continue;
            _refusedBodies.RemoveAt(i);
            rb.Refused = false;
            if (rb.Live && !rb.IsDestroying && rb.GameObject.ActiveInHierarchy) Register(rb);
        }
        for (int i = _parkedColliders.Count - 1; i >= 0 && i < _parkedColliders.Count; i--)
        {
            var c = _parkedColliders[i];
            if (!c.Live || c.IsDestroying || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) { Unpark(c); continue; }
            if (FindBody(c) is { Refused: true } || ShapeProblem(c) is not null) continue;
            Unpark(c);
            Register(c);
        }
    }

    /// <summary>A step threw: the bodies it went bad on are dropped for good, and static colliders that throw are parked.</summary>
    /// <remarks>Blamed are bodies whose simulated state is non-finite, and bodies and colliders whose shapes throw or give
    /// non-finite answers when asked again; the search runs only after a failure.</remarks>
    private void StepFailed(Exception e)
    {
        StepFailures++;
        _world.Log.Error($"Physics step failed: {e.GetType().Name}: {e.Message}");
        // bodies found with a bad pose before the throw leave as they would have, to come back when it is finite
        for (int i = 0; i < _toDrop.Count; i++) Drop(_toDrop[i], "its transform holds a non-finite pose", forGood: false);
        _toDrop.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (!NativeFinite(_bodies[i]) || !PartsAnswer(_bodies[i].Colliders)) _toDrop.Add(_bodies[i]);
        for (int i = 0; i < _toDrop.Count; i++) Drop(_toDrop[i], "the physics step failed on it", forGood: true);
        _toDrop.Clear();
        var bad = _badStatics;
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].StaticBody is not null && !ShapeAnswers(_colliders[i])) bad.Add(_colliders[i]);
        for (int i = 0; i < bad.Count; i++)
        {
            var c = bad[i];
            if (c.Slot < 0) continue;
            Unregister(c);
            Park(c, badShape: true);
        }
        bad.Clear();
    }

    private static bool PartsAnswer(List<Collider> parts)
    {
        for (int k = 0; k < parts.Count; k++) if (!ShapeAnswers(parts[k])) return false;
        return true;
    }

    private static readonly JVector[] ProbeDirections =
        [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)];

    /// <summary>Whether a collider's shape gives finite support points and bounds without throwing.</summary>
    private static bool ShapeAnswers(Collider c)
    {
        if (c.Shape is not { } shape || shape.RigidBody is not { } body) return true;
        try
        {
            for (int i = 0; i < ProbeDirections.Length; i++)
            {
                shape.SupportMap(ProbeDirections[i], out var point);
                if (!IsFinite(point)) return false;
            }
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            return IsFinite(box.Min) && IsFinite(box.Max);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool StateFinite(RigidBody body)
    {
        if (!IsFinite(body.Position) || !IsFinite(body.Velocity) || !IsFinite(body.AngularVelocity)) return false;
        var q = body.Orientation;
        return float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    private static bool NativeFinite(Rigidbody rb)
    {
        if (rb.Native is not { } body) return true;
        if (!StateFinite(body)) return false;
        var parts = rb.Colliders;
        for (int k = 0; k < parts.Count; k++)
        {
            var box = parts[k].Shape!.WorldBoundingBox;
            if (!IsFinite(box.Min) || !IsFinite(box.Max)) return false;
        }
        return true;
    }

    /// <summary>Counts bodies in the simulation whose state is non-finite (none, unless a guard failed).</summary>
    public int CountNonFiniteBodies()
    {
        int n = 0;
        for (int i = 0; i < _bodies.Count; i++) if (!NativeFinite(_bodies[i])) n++;
        return n;
    }

    /// <summary>Whether a body is in the simulation (false for one refused or dropped).</summary>
    public bool IsSimulated(Rigidbody rb) => rb.Native is not null;
}
