using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Whether a path reaches its goal.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is off the mesh or nothing was asked yet.</summary>
    Invalid,
}
