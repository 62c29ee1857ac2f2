using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>One tracer started from code.</summary>
public struct Tracer
{
    public Vector3 From, To;
    public float Width;
    public Color Color;
    public double Born;
    public float TimeToLive;
}
