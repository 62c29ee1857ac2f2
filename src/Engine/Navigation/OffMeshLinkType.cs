using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>How an off-mesh link came to be.</summary>
public enum OffMeshLinkType
{
    /// <summary>Authored in a scene as an <see cref="OffMeshLink"/>.</summary>
    Manual,
    /// <summary>Generated at bake: a ledge down to lower ground.</summary>
    DropDown,
    /// <summary>Generated at bake: a gap between two surfaces at about the same height.</summary>
    JumpAcross,
}
