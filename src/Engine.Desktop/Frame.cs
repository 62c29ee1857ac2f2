using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Zonefall.Engine.Desktop;

/// <summary>Moves the engine's left-handed frame (z forward) into raylib's right-handed one by negating z.</summary>
internal static class Frame
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRaylib(Color c) => new(ColorOps.Byte(c.R), ColorOps.Byte(c.G), ColorOps.Byte(c.B), ColorOps.Byte(c.A));

    public static RColor ToRaylib(Color c, float alphaScale) => new(ColorOps.Byte(c.R), ColorOps.Byte(c.G), ColorOps.Byte(c.B), ColorOps.Byte(c.A * alphaScale));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
