using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Navigation queries on the mesh of the world that is running now.</summary>
public static class NavMesh
{
    /// <summary>Mask of every area.</summary>
    public const int AllAreas = -1;

    /// <summary>Area index of ordinary walkable ground (mask 1).</summary>
    public const int WalkableArea = 0;

    /// <summary>Area index that removes the surface it covers at bake.</summary>
    public const int NotWalkableArea = 1;

    private static NavigationSystem N => World.Current?.Navigation ?? throw new InvalidOperationException("no world is running");

    /// <summary>Nearest mesh point within <paramref name="maxDistance"/>; false (and hit.Hit false) when there is none.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        N.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>Plans a path into <paramref name="path"/>; false when it is invalid (start off the mesh).</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        N.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>Walks a straight line over the mesh; true when an edge stops it (hit is where).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        N.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    /// <summary>Area index by name: "Walkable" 0, "Not Walkable" 1, "Jump" 2; -1 for other names.</summary>
    public static int GetAreaFromName(string name) => name switch
    {
        "Walkable" => WalkableArea,
        "Not Walkable" => NotWalkableArea,
        "Jump" => 2,
        _ => -1,
    };
}
