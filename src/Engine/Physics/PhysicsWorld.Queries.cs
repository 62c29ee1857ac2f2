using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Zonefall.Engine;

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
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private ProxyBuffer _overlapSink = new();
    private ProxyBuffer _querySink = new();
    private int _queryMask;
    private bool _queryTriggers;

    private void InitQueries()
    {
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
        // shapes that hold the origin are not hit, as a cast from inside a character must see past it
        _rayPost = static r => r.Lambda > 0f;
        _sweepPost = static r => r.Lambda > 0f;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s.Owner);

    private bool Accepts(Collider c) => ((_queryMask >> c.GameObject.Layer) & 1) != 0 && (_queryTriggers || !c.IsTrigger);

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        EnsureSynced();
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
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
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidCast(origin, ref direction, maxDistance)) return false;
        BeginQuery(layerMask, queryTriggers);
        if (!_jitter.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), Limit(maxDistance), _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit.Collider = ((ColliderShape)proxy!).Owner;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal.ToV();
        return true;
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
        BeginQuery(layerMask, queryTriggers);
        var o = origin.ToJ();
        var d = direction.ToJ();
        _querySink.Clear();
        _jitter.DynamicTree.Query(ref _querySink, o, d);
        int count = 0;
        for (int i = 0; i < _querySink.Count; i++)
        {
            if (_querySink[i] is not ColliderShape s || !Accepts(s.Owner)) continue;
            if (!s.RayCast(o, d, out var n, out float lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            var h = new RaycastHit { Collider = s.Owner, Distance = lambda, Point = origin + direction * lambda, Normal = n.ToV() };
            count = InsertSorted(results, count, h);
        }
        _querySink.Clear();
        return count;
    }

    private static int InsertSorted(RaycastHit[] results, int count, in RaycastHit h)
    {
        int at = count;
        while (at > 0 && results[at - 1].Distance > h.Distance) at--;
        if (at >= results.Length) return count;
        int end = Math.Min(count, results.Length - 1);
        for (int k = end; k > at; k--) results[k] = results[k - 1];
        results[at] = h;
        return Math.Min(count + 1, results.Length);
    }

    // ---- spheres ----

    /// <summary>Nearest collider met by a sphere swept along a direction; colliders the sphere starts in are passed through.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);
        if (!ValidCast(origin, ref direction, maxDistance)) return false;
        BeginQuery(layerMask, queryTriggers);
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!_jitter.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit.Collider = ((ColliderShape)proxy!).Owner;
        hit.Distance = lambda;
        hit.Point = pointB.ToV();
        // the sweep's normal points into the hit surface; a hit's normal faces the caster
        var nv = -normal.ToV();
        float nl = nv.Length();
        hit.Normal = nl > 1e-6f ? nv / nl : -direction;
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Colliders touching a sphere, written into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        BeginQuery(layerMask, queryTriggers);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _querySink.Clear();
        _jitter.DynamicTree.Query(ref _querySink, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < _querySink.Count && count < results.Length; i++)
        {
            if (_querySink[i] is not ColliderShape s || !Accepts(s.Owner) || s.RigidBody is not { } body) continue;
            var pos = body.Position;
            var rot = body.Orientation;
            if (NarrowPhase.Overlap(sphere, s, identity, rot, c, pos)) results[count++] = s.Owner;
        }
        _querySink.Clear();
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
