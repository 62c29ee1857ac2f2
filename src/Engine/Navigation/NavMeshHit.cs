using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Result of a navigation query: the point found, how far it is, and whether anything was found.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;

    /// <summary>Area mask of the surface at the point (one bit set).</summary>
    public int Mask;
    public bool Hit;
}
