/*
 * Turns a frame's overlay commands into raylib draw calls, in array order, so later commands cover
 * earlier ones. Draw picks the call by command kind and takes its font from the shared FontCache,
 * while pictures go through the static DrawTexture, which needs no painter instance. It opens no
 * drawing pass itself, so the caller must have begun one.
 */
using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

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
                    // Rect packs left, top, width and height into X, Y, Z and W.
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), Frame.ToRaylib(c.Color));
                    break;
                case OverlayCommandKind.Line:
                    // Size is the thickness here, raised to at least one pixel, so a line with
                    // size 0 still shows.
                    Raylib.DrawLineEx(c.From, c.To, MathF.Max(1f, c.Size), Frame.ToRaylib(c.Color));
                    break;
                case OverlayCommandKind.Text:
                    // Only the rectangle's corner counts, so text is neither wrapped nor clipped
                    // to it. Letter spacing grows with size: 20 gives 2 pixels.
                    if (c.Text is { } text) Raylib.DrawTextEx(_fonts.Regular, text, new Vector2(c.Rect.X, c.Rect.Y), c.Size, c.Size / 10f, Frame.ToRaylib(c.Color));
                    break;
            }
        }
    }

    public static void DrawTexture(Engine.Rendering.Texture2D tex, Vector4 rect, Color tint)
    {
        var gpu = Textures.Get(tex);
        // The source spans the whole texture, so the picture stretches to rect without keeping its
        // aspect.
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(rect.X, rect.Y, rect.Z, rect.W), Vector2.Zero, 0, Frame.ToRaylib(tint));
    }
}
