/*
 * Gives static access to the physics of whichever world is running, so callers need no
 * PhysicsWorld reference. Every property and method goes through P, which looks up World.Current
 * on each call and throws when there is none. The class keeps no state: settings written here
 * belong to that world and do not carry over to another. Argument checks, filtering and the search
 * itself happen in PhysicsWorld.
 */
using System.Numerics;

namespace Zonefall.Engine.Physics;

/// <summary>Physics settings and queries of the world that is running now.</summary>
public static class Physics
{
    /// <summary>Every layer; a mask with bit n set includes layer n, so −261 is everything but layers 2 and 8.</summary>
    public const int AllLayers = -1;
    /// <summary>
    /// Equals -5: every bit but bit 2, so casts skip layer 2 unless the caller passes another mask.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>
    /// A mask (4), not a layer index.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    private static PhysicsWorld P => (World.Current ?? throw new InvalidOperationException("no world is running")).Physics;

    public static Vector3 Gravity { get => P.Gravity; set => P.Gravity = value; }

    /// <summary>
    /// Read only by queries left at UseGlobal; Collide and Ignore override it.
    /// </summary>
    public static bool QueriesHitTriggers { get => P.QueriesHitTriggers; set => P.QueriesHitTriggers = value; }

    /// <summary>
    /// The direction is normalised first, so maxDistance is in world units: (0, 0, 5) with
    /// maxDistance 3 reaches 3 units, not 15. A near-zero direction, a non-finite origin or a
    /// maxDistance that is zero, negative or NaN returns false with a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// The third argument is the distance, so a mask passed there by position converts to float
    /// silently; name layerMask.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// An empty array returns 0 before any search.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Segments shorter than 1e-6 return false, as they give no usable direction.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.Linecast(start, end, out hit, layerMask, queryTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.Linecast(start, end, out _, layerMask, queryTriggers);

    /// <summary>
    /// A radius that is zero, negative or NaN turns this into a plain Raycast.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Unlike the casts and CheckSphere, this includes layer 2 by default.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.OverlapSphere(center, radius, results, layerMask, queryTriggers);

    /// <summary>Allocates its result; prefer the overload that fills an array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.OverlapSphere(center, radius, layerMask, queryTriggers);

    /// <summary>
    /// Runs OverlapSphere with a one-element array, so it allocates no result.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => P.CheckSphere(center, radius, layerMask, queryTriggers);

    public static void SyncTransforms() => P.SyncTransforms();
}
