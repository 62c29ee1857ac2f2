/*
 * Turns styled runs into positioned lines and segments for one rectangle. Build cuts each run into
 * words and blank stretches, Place appends them to the current line, and EndLine closes it. Align
 * needs a second pass, since the offsets depend on line widths and a total height known only at
 * the end; until then X counts from the line's left edge and Y from the top of the text. The lists
 * are reused, so another Build overwrites the previous result.
 */
namespace Zonefall.Engine.UI;

/// <summary>Lines and placed segments of a text's runs inside a rectangle, with wrapping and alignment.</summary>
public sealed class TextLayout
{
    private readonly List<TextSegment> _segments = new();
    private readonly List<TextLine> _lines = new();

    // Working state while laying out.
    private float _x, _lineMax, _baseSize;
    /// <summary>
    /// Index in _segments where the current line begins; EndLine derives the segment count from it.
    /// </summary>
    private int _lineStart, _lineIndex;
    /// <summary>
    /// Extent up to the last word; trailing spaces advance _x only, so they don't shift centred or
    /// right-aligned lines.
    /// </summary>
    private float _lineWidth;
    private bool _softBreak; // the current line began at a wrap, so leading spaces are dropped

    public IReadOnlyList<TextSegment> Segments => _segments;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Height of all lines together, in pixels.</summary>
    public float Height { get; private set; }

    /// <summary>Width of the widest line, in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Lays the runs out in <paramref name="rect"/>; sizes are canvas units times <paramref name="scale"/>.</summary>
    public void Build(IReadOnlyList<TextRun> runs, Rect rect, float fontSize, float scale, float lineSpacing,
        TextAlignment alignment, bool wrap, ITextMeasurer m)
    {
        _segments.Clear();
        _lines.Clear();
        _x = 0; _lineMax = 0; _lineStart = 0; _lineIndex = 0; _lineWidth = 0;
        _baseSize = fontSize * scale;
        // Infinity makes both width tests below fail, leaving newlines as the only breaks.
        float maxWidth = wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            string s = run.Text;
            float size = (run.Size ?? fontSize) * scale;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n') { EndLine(m, lineSpacing); i++; continue; }
                if (c == '\r') { i++; continue; }
                bool space = c == ' ' || c == '\t';
                int j = i + 1;
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] == ' ' || s[j] == '\t') == space) j++;
                if (space)
                {
                    // spaces that would start a wrapped line are dropped
                    if (!(_softBreak && _x == 0))
                        Place(r, i, j - i, m.Measure(s.AsSpan(i, j - i), size, run.Bold, run.Italic), size, trailingSpace: true);
                    i = j;
                    continue;
                }
                float w = m.Measure(s.AsSpan(i, j - i), size, run.Bold, run.Italic);
                // With maxWidth 100, _x 80 and w 30, the word wraps. At _x 0 a break would only
                // add an empty line. The flag is set after EndLine, which clears it.
                if (_x > 0 && _x + w > maxWidth) { EndLine(m, lineSpacing); _softBreak = true; }
                if (w > maxWidth && _x == 0)
                {
                    // a word wider than the box is broken between characters
                    int k = i;
                    while (k < j)
                    {
                        // Taking at least one character keeps the loop advancing even when a
                        // single glyph exceeds the width.
                        int n = 1;
                        while (k + n < j && _x + m.Measure(s.AsSpan(k, n + 1), size, run.Bold, run.Italic) <= maxWidth) n++;
                        Place(r, k, n, m.Measure(s.AsSpan(k, n), size, run.Bold, run.Italic), size, false);
                        k += n;
                        // The last piece leaves its line open, so following text continues beside
                        // it.
                        if (k < j) { EndLine(m, lineSpacing); _softBreak = true; }
                    }
                }
                else Place(r, i, j - i, w, size, false);
                i = j;
            }
        }
        // Closes the last line; empty text therefore still yields one line.
        EndLine(m, lineSpacing);
        Align(rect, alignment);
    }

    private void Place(int run, int start, int length, float width, float size, bool trailingSpace)
    {
        if (!trailingSpace) _softBreak = false;
        // Adjacent pieces of one run on the same line merge into one segment; a skipped '\r'
        // leaves a gap and starts another.
        var prev = _segments.Count > _lineStart ? _segments[^1] : default;
        if (_segments.Count > _lineStart && prev.Run == run && prev.Start + prev.Length == start)
            _segments[^1] = prev with { Length = prev.Length + length, Width = prev.Width + width };
        else _segments.Add(new TextSegment(run, start, length, _x, 0, width, size, _lineIndex));
        _x += width;
        if (!trailingSpace) _lineWidth = _x;
        if (size > _lineMax) _lineMax = size;
    }

    private void EndLine(ITextMeasurer m, float lineSpacing)
    {
        // A line with nothing placed takes the widget's own size, so blank lines keep their
        // height.
        float size = _lineMax > 0 ? _lineMax : _baseSize;
        float h = m.LineHeight(size) * lineSpacing;
        float y = _lines.Count == 0 ? 0 : _lines[^1].Y + _lines[^1].Height;
        _lines.Add(new TextLine(_lineStart, _segments.Count - _lineStart, y, h, _lineWidth));
        _lineStart = _segments.Count;
        _lineIndex++;
        _x = 0; _lineMax = 0; _lineWidth = 0;
        // After '\n' this stays false, so typed indentation survives.
        _softBreak = false;
    }

    private void Align(Rect rect, TextAlignment alignment)
    {
        int a = (int)alignment;
        // MiddleRight is 5: column 2 gives hx 1, row 1 gives vy 0.5.
        float hx = (a % 3) * 0.5f, vy = (a / 3) * 0.5f;
        float total = _lines.Count == 0 ? 0 : _lines[^1].Y + _lines[^1].Height;
        Height = total;
        Width = 0;
        // Text taller than the rectangle makes this offset negative unless vy is 0, so it
        // overflows upwards.
        float top = rect.Y + (rect.Height - total) * vy;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            if (line.Width > Width) Width = line.Width;
            float left = rect.X + (rect.Width - line.Width) * hx;
            _lines[l] = line with { Y = top + line.Y };
            for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                var seg = _segments[s];
                _segments[s] = seg with { X = left + seg.X, Y = top + line.Y };
            }
        }
    }
}
