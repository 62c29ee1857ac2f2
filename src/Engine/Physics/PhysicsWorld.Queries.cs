using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Proxies gathered by a tree query, kept between queries so nothing is allocated.</summary>
internal sealed class ProxyBuffer : ISink<IDynamicTreeProxy>
{
    private IDynamicTreeProxy[] _items = new IDynamicTreeProxy[64];

    public int Count { get; private set; }

    public IDynamicTreeProxy this[int index] => _items[index];

    public void Add(in IDynamicTreeProxy item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}

public sealed partial class PhysicsWorld
{
    private ProxyBuffer _overlapSink = new();
    private readonly ShapeTree _bodyParts = new(movingEntries: true);
    // bodies whose pose may have changed since the last query, each once
    private readonly List<Rigidbody> _movedBodies = new();

    /// <summary>The tree of body parts that queries use, for measurements and tests.</summary>
    internal ShapeTree BodyPartsTree => _bodyParts;

    /// <summary>Refits the parts of the bodies that moved since the last query; sleeping and still bodies cost nothing.</summary>
    /// <remarks>A part whose place on its body changes, and a part that joins or leaves, is written to the tree at once;
    /// here only whole bodies that the simulation moved or that were put somewhere are looked at.</remarks>
    private ShapeTree BodyParts()
    {
        var moved = _movedBodies;
        for (int i = 0; i < moved.Count; i++)
        {
            var rb = moved[i];
            rb.QueryPending = false;
            if (rb.Native is not { } body || !rb.TakeQueryPose(body.Position, body.Orientation)) continue;
            var parts = rb.Colliders;
            for (int k = 0; k < parts.Count; k++) _bodyParts.Update(parts[k], ShapeGeometry.Of(parts[k].Shape!));
        }
        moved.Clear();
        return _bodyParts;
    }

    /// <summary>Called wherever a body itself may move: its parts are refitted before the next query.</summary>
    private void BodyMoved(Rigidbody rb)
    {
        if (rb.QueryPending) return;
        rb.QueryPending = true;
        _movedBodies.Add(rb);
    }

    private QueryFilter BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        EnsureSynced();
        return new QueryFilter(layerMask,
            triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers));
    }

    private static bool ValidCast(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    private static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

    // ---- rays ----

    /// <summary>Nearest collider along a ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    /// <remarks>Colliders the ray starts in are not hit, so a cast from inside a character sees past it.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidCast(origin, ref direction, maxDistance)) return false;
        var filter = BeginQuery(layerMask, queryTriggers);
        hit.Distance = Limit(maxDistance);
        bool found = _statics.Raycast(origin, direction, filter, ref hit);
        if (BodyParts().Raycast(origin, direction, filter, ref hit)) found = true;
        if (!found) hit = default;
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>First collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(start, d / len, out hit, len, layerMask, queryTriggers);
    }

    /// <summary>Every collider along a ray, nearest first, written into <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !ValidCast(origin, ref direction, maxDistance)) return 0;
        var filter = BeginQuery(layerMask, queryTriggers);
        float maxT = Limit(maxDistance);
        int count = 0;
        _statics.RaycastAll(origin, direction, maxT, filter, results, ref count);
        BodyParts().RaycastAll(origin, direction, maxT, filter, results, ref count);
        return count;
    }

    // ---- spheres ----

    /// <summary>Nearest collider met by a sphere swept along a direction; colliders the sphere starts in are passed through.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);
        if (!ValidCast(origin, ref direction, maxDistance) || !float.IsFinite(radius)) return false;
        var filter = BeginQuery(layerMask, queryTriggers);
        hit.Distance = Limit(maxDistance);
        bool found = _statics.SphereCast(origin, radius, direction, filter, ref hit);
        if (BodyParts().SphereCast(origin, radius, direction, filter, ref hit)) found = true;
        if (!found) hit = default;
        return found;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Colliders touching a sphere, written into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        var filter = BeginQuery(layerMask, queryTriggers);
        int count = 0;
        _statics.Overlap(center, radius, filter, results, ref count);
        BodyParts().Overlap(center, radius, filter, results, ref count);
        return count;
    }

    /// <summary>Colliders touching a sphere, in a new array (allocates; prefer the overload that fills an array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[256];
        int n = OverlapSphere(center, radius, buffer, layerMask, queryTriggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var one = _oneCollider;
        bool any = OverlapSphere(center, radius, one, layerMask, queryTriggers) > 0;
        one[0] = null!;
        return any;
    }

    private readonly Collider[] _oneCollider = new Collider[1];

    /// <summary>The point of a collider nearest to a position; a position inside is returned as is.</summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        EnsureSynced();
        if (c.Shape is not { } s || s.RigidBody is not { } body) return position;
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var p = position.ToJ();
        var pos = body.Position;
        var rot = body.Orientation;
        if (!NarrowPhase.Distance(point, s, identity, rot, p, pos, out _, out var onShape, out _, out float distance) || distance <= 0f)
            return position;
        return onShape.ToV();
    }
}
