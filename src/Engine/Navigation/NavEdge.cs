using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>A way out of a region: a shared portal (A to B) into region To, or a generated link.</summary>
internal struct NavEdge
{
    public int To;
    public Vector3 A, B;
    /// <summary>Index into the mesh's links; -1 for a portal.</summary>
    public int Link;
}
