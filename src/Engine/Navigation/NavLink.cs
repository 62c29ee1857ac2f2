using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>A link generated at bake, from a cell of one region to a cell of another.</summary>
internal struct NavLink
{
    public Vector3 Start, End;
    public int FromRegion, ToRegion;
    public OffMeshLinkType Type;
}
