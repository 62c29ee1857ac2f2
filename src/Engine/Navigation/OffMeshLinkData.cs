using System.Numerics;

namespace Zonefall.Engine.Navigation;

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
