using System.Numerics;

namespace Zonefall.Content.Pictures;

/// <summary>Draws numbers as rounded seven-segment strokes, so pictures can carry levels and calibres without a font.</summary>
public static class DigitStrokes
{
    // segments a..g as bits: a top, b top right, c bottom right, d bottom, e bottom left, f top left, g middle
    private static readonly int[] Masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    /// <summary>Paints <paramref name="text"/> (digits only; others leave a gap) centred on <paramref name="center"/>, each digit <paramref name="height"/> tall.</summary>
    public static void Draw(PictureCanvas canvas, string text, Vector2 center, float height, Color color)
    {
        float w = height * 0.5f, gap = height * 0.22f, stroke = MathF.Max(1.5f, height * 0.14f);
        float total = text.Length * w + (text.Length - 1) * gap;
        float x = center.X - total * 0.5f, top = center.Y - height * 0.5f;
        foreach (char ch in text)
        {
            if (ch is >= '0' and <= '9') Digit(canvas, Masks[ch - '0'], new Vector2(x, top), w, height, stroke, color);
            x += w + gap;
        }
    }

    private static void Digit(PictureCanvas c, int mask, Vector2 o, float w, float h, float stroke, Color color)
    {
        Vector2 tl = o, tr = o + new Vector2(w, 0), ml = o + new Vector2(0, h / 2), mr = o + new Vector2(w, h / 2), bl = o + new Vector2(0, h), br = o + new Vector2(w, h);
        var segs = new (Vector2, Vector2)[] { (tl, tr), (tr, mr), (mr, br), (bl, br), (ml, bl), (tl, ml), (ml, mr) };
        for (int s = 0; s < 7; s++)
            if ((mask & (1 << s)) != 0) c.Line(segs[s].Item1, segs[s].Item2, stroke, color);
    }
}
