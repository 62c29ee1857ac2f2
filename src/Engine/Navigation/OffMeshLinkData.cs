using System.Numerics;

namespace Zonefall.Engine;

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

/// <summary>One off-mesh link as an agent meets it: where it starts and ends and what kind it is.</summary>
public readonly struct OffMeshLinkData
{
    internal OffMeshLinkData(Vector3 start, Vector3 end, OffMeshLinkType type, OffMeshLink? owner)
    {
        StartPos = start;
        EndPos = end;
        LinkType = type;
        Owner = owner;
        Valid = true;
    }

    public Vector3 StartPos { get; }
    public Vector3 EndPos { get; }
    public OffMeshLinkType LinkType { get; }

    /// <summary>False for the empty value (no link).</summary>
    public bool Valid { get; }

    /// <summary>The scene component of a manual link; null for generated links.</summary>
    public OffMeshLink? Owner { get; }
}
