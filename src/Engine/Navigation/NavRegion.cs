using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>One convex walkable region: a rectangle of height-field cells with one area.</summary>
internal struct NavRegion
{
    public int MinX, MinZ, MaxX, MaxZ;
    public int EdgeStart, EdgeCount;
    public byte Area;
    public float MinY, MaxY;
    public float X0, Z0, X1, Z1;

    public readonly int Width => MaxX - MinX + 1;
    public readonly Vector2 Center => new((X0 + X1) * 0.5f, (Z0 + Z1) * 0.5f);
}
