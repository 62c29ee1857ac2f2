using Raylib_cs;

namespace Zonefall.Engine.Desktop;

/// <summary>Clears the colour, depth and stencil of the frame in one command.</summary>
/// <remarks>
/// Depth and stencil share one packed buffer. Cleared alone, depth must keep each pixel's stencil bits, and a software
/// driver then reads and writes every pixel in a scalar loop; cleared together it is a straight fill, several times
/// faster. Nothing draws with the stencil, so clearing it too changes no pixel.
/// </remarks>
internal static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");

    public static void Clear(Raylib_cs.Color c)
    {
        if (GlClear is null)
        {
            Raylib.ClearBackground(c);
            return;
        }
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        GlClear(ColorBit | DepthBit | StencilBit);
    }
}
