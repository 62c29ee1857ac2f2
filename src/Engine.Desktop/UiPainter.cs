/*
 * Draws the UI's items in list order, so later ones cover earlier ones. Draw sets the clip and
 * sends each item to DrawImage, DrawText or a plain rectangle. DrawText passes this painter to the
 * text's layout as its measurer, so Measure, LineHeight and Spacing have to agree with how the
 * glyphs are then drawn. Text goes to raylib as code points through one shared buffer, which makes
 * an instance unfit for use by two threads at once.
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

/// <summary>Draws the UI model's draw list: pictures, filled panels and rich text, clipped to their scroll views.</summary>
public sealed unsafe class UiPainter : ITextMeasurer
{
    private readonly FontCache _fonts;
    /// <summary>
    /// Scratch space that Fill overwrites for each segment; its contents hold only until the next
    /// Fill. It grows and never shrinks.
    /// </summary>
    private int[] _codepoints = new int[256];

    public UiPainter(FontCache fonts) => _fonts = fonts;

    public void Draw(World world)
    {
        var items = world.UI.DrawList;
        var screen = new Engine.UI.Rect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Engine.UI.Rect clip = screen;
        bool scissor = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // The scissor changes only when the clip differs from the previous item's. A clip
            // equal to the whole screen turns it off.
            if (item.Clip != clip)
            {
                if (scissor) Raylib.EndScissorMode();
                clip = item.Clip;
                scissor = clip != screen;
                if (scissor) Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            switch (item.Graphic)
            {
                case Engine.UI.Image img: DrawImage(img, item); break;
                case Text text: DrawText(text, item.Color); break;
                default: Raylib.DrawRectangleRec(ToRect(item.Rect), Frame.ToRaylib(item.Color)); break;
            }
        }
        // Closes the scissor the last item left open, so it does not cut what is drawn after the
        // UI.
        if (scissor) Raylib.EndScissorMode();
    }

    private static void DrawImage(Engine.UI.Image img, in UIDrawItem item)
    {
        img.GetDrawRegion(item.Rect, out var screen, out var uv);
        // Leaving before Textures.Get means a picture with no area or no opacity is not uploaded
        // for this draw.
        if (screen.Width <= 0 || screen.Height <= 0 || item.Color.A <= 0) return;
        if (img.Sprite is { } tex)
        {
            var gpu = Textures.Get(tex);
            // The region is in fractions of the picture while raylib wants pixels: uv.X 0.25 on a
            // texture 128 wide starts at 32.
            var src = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
            Raylib.DrawTexturePro(gpu, src, ToRect(screen), Vector2.Zero, 0, Frame.ToRaylib(item.Color));
        }
        else Raylib.DrawRectangleRec(ToRect(screen), Frame.ToRaylib(item.Color));
    }

    private void DrawText(Text text, Color tint)
    {
        var layout = text.GetLayout(this);
        var runs = text.Runs;
        var segments = layout.Segments;
        var lines = layout.Lines;
        // the item colour carries the group's fade; a run's own colour keeps that fade
        float fade = text.Color.A > 0 ? tint.A / text.Color.A : 1f;
        for (int s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            var run = runs[seg.Run];
            var line = lines[seg.Line];
            // With a text alpha of 0.8 and a tint alpha of 0.4, fade is 0.5, so a run whose own
            // alpha is 1 is drawn at 0.5.
            var color = run.Color is { } own ? own with { A = own.A * fade } : tint;
            var font = _fonts.For(run.Bold, run.Italic);
            int n = Fill(run.Text.AsSpan(seg.Start, seg.Length));
            if (n == 0) continue;
            // sit each piece on the line's baseline
            float y = seg.Y + (line.Height - LineHeight(seg.FontSize)) * 0.8f;
            var pos = new Vector2(MathF.Round(seg.X), MathF.Round(y));
            float spacing = Spacing(seg.FontSize);
            var c = Frame.ToRaylib(color);
            fixed (int* p = _codepoints)
            {
                Raylib.DrawTextCodepoints(font, p, n, pos, seg.FontSize, spacing, c);
                // the built-in font has no bold face: a second pass one pixel over thickens it
                if (run.Bold && !_fonts.HasTrueType) Raylib.DrawTextCodepoints(font, p, n, pos + new Vector2(1, 0), seg.FontSize, spacing, c);
            }
        }
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic)
    {
        var font = _fonts.For(bold, italic);
        // A font without a base size would divide by zero below, and empty text would come out as
        // minus one spacing.
        if (font.BaseSize <= 0 || text.Length == 0) return 0;
        float scale = fontSize / font.BaseSize, spacing = Spacing(fontSize), width = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            int g = Raylib.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[g];
            // A glyph with no advance of its own counts by the width of its rectangle in the
            // font's atlas.
            width += (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width) * scale;
            count++;
        }
        // Spacing falls only between glyphs: five at size 20 in the built-in font add 4 × 2 = 8.
        // The extra pixel covers the second pass DrawText makes for bold.
        return width + spacing * (count - 1) + (bold && !_fonts.HasTrueType ? 1 : 0);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private float Spacing(float fontSize) => _fonts.HasTrueType ? 0f : fontSize / 10f;

    private int Fill(ReadOnlySpan<char> text)
    {
        // Each char yields at most one code point, so text.Length entries are enough; doubling
        // leaves room for longer segments to come.
        if (_codepoints.Length < text.Length) Array.Resize(ref _codepoints, text.Length * 2);
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair becomes one code point and i skips its second half, so the result
            // can be shorter than the text. Measure walks text the same way and must keep doing
            // so.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            _codepoints[n++] = cp;
        }
        return n;
    }

    private static Rectangle ToRect(Engine.UI.Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
