namespace Zonefall.Engine.Rendering;

/// <summary>Colour arithmetic the renderer model needs.</summary>
public static class ColorOps
{
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Packs to 8-bit RGBA, each channel clamped to [0, 1].</summary>
    public static uint ToRgba32(Color c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    public static byte Byte(float v) => v <= 0 || float.IsNaN(v) ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);
}
