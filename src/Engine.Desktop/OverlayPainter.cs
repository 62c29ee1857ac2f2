using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

/// <summary>Draws the overlay commands of a frame: pictures, rectangles, lines and texts in screen pixels.</summary>
internal sealed class OverlayPainter
{
    private readonly FontCache _fonts;

    public OverlayPainter(FontCache fonts) => _fonts = fonts;

    public void Draw(Overlay overlay)
    {
        var cmds = overlay.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case OverlayCommandKind.Texture:
                    if (c.Texture is { } tex) DrawTexture(tex, c.Rect, c.Color);
                    break;
                case OverlayCommandKind.Rect:
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), Frame.ToRaylib(c.Color));
                    break;
                case OverlayCommandKind.Line:
                    Raylib.DrawLineEx(c.From, c.To, MathF.Max(1f, c.Size), Frame.ToRaylib(c.Color));
                    break;
                case OverlayCommandKind.Text:
                    if (c.Text is { } text) Raylib.DrawTextEx(_fonts.Regular, text, new Vector2(c.Rect.X, c.Rect.Y), c.Size, c.Size / 10f, Frame.ToRaylib(c.Color));
                    break;
            }
        }
    }

    public static void DrawTexture(Engine.Texture2D tex, Vector4 rect, Color tint)
    {
        var gpu = Textures.Get(tex);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(rect.X, rect.Y, rect.Z, rect.W), Vector2.Zero, 0, Frame.ToRaylib(tint));
    }
}

/// <summary>GPU copies of engine pictures, made on first use and refreshed when the pixels change.</summary>
internal static unsafe class Textures
{
    private sealed class Handle
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
    }

    private static readonly List<Handle> All = new();

    public static Raylib_cs.Texture2D Get(Engine.Texture2D tex)
    {
        if (tex.BackendHandle is not Handle h)
        {
            Raylib_cs.Texture2D gpu;
            fixed (byte* p = tex.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            h = new Handle { Gpu = gpu, Version = tex.Version };
            tex.BackendHandle = h;
            All.Add(h);
        }
        else if (h.Version != tex.Version)
        {
            fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(h.Gpu, p);
            h.Version = tex.Version;
        }
        return h.Gpu;
    }

    /// <summary>Frees every GPU copy; the window is closing.</summary>
    public static void UnloadAll()
    {
        foreach (var h in All) Raylib.UnloadTexture(h.Gpu);
        All.Clear();
    }
}
