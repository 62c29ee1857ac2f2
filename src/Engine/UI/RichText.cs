/*
 * Turns tagged text into styled runs in three steps: Tokenise cuts the string into text and tag
 * tokens, MatchTags marks the tags without a partner as literal, and Parse walks the tokens,
 * tracking the open styles and calling Flush at each style change. The order matters, because
 * Parse pops its colour and size stacks without checking and relies on MatchTags having left only
 * properly nested pairs. The lists and the buffer are reused between calls, so one instance must
 * not parse on two threads at once.
 */
using System.Globalization;
using System.Text;

namespace Zonefall.Engine.UI;

/// <summary>Splits text with &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt; and &lt;size=…&gt; tags into styled runs.</summary>
/// <remarks>
/// A tag that is not one of these, has a bad value, is never closed, or closes something other than the
/// innermost open tag is kept as plain text, so a typo shows on screen instead of swallowing the words.
/// </remarks>
public sealed class RichTextParser
{
    private enum TagKind : byte { Bold, Italic, Color, Size }

    private struct Token
    {
        /// <summary>
        /// Position in the source text, brackets included for a tag, so a literal tag can be copied
        /// back exactly as typed.
        /// </summary>
        public int Start, Length;
        public bool IsTag, Closing, Literal;
        public TagKind Kind;
        public Color Color;
        public float Size;
    }

    private readonly List<Token> _tokens = new();
    /// <summary>
    /// Indices into _tokens of the tags still open, innermost last.
    /// </summary>
    private readonly List<int> _open = new();
    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();
    private readonly StringBuilder _buffer = new();

    /// <summary>Parses into a fresh array (tests and one-off use).</summary>
    public static TextRun[] Parse(string text)
    {
        var runs = new List<TextRun>();
        new RichTextParser().Parse(text, runs);
        return runs.ToArray();
    }

    /// <summary>Clears <paramref name="runs"/> and fills it with the runs of <paramref name="text"/>.</summary>
    public void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        Tokenise(text);
        MatchTags();

        // Bold and italic are depth counts rather than flags, so in "<b>x<b>y</b>z</b>" the z is
        // still bold.
        int bold = 0, italic = 0;
        _colors.Clear();
        _sizes.Clear();
        _buffer.Clear();
        for (int t = 0; t < _tokens.Count; t++)
        {
            var tok = _tokens[t];
            if (!tok.IsTag || tok.Literal)
            {
                _buffer.Append(text, tok.Start, tok.Length);
                continue;
            }
            // The buffered text belongs to the style before this tag, so it must go out before the
            // counts and stacks change.
            Flush(runs, bold, italic);
            int d = tok.Closing ? -1 : 1;
            switch (tok.Kind)
            {
                case TagKind.Bold: bold += d; break;
                case TagKind.Italic: italic += d; break;
                case TagKind.Color:
                    if (tok.Closing) _colors.RemoveAt(_colors.Count - 1); else _colors.Add(tok.Color);
                    break;
                case TagKind.Size:
                    if (tok.Closing) _sizes.RemoveAt(_sizes.Count - 1); else _sizes.Add(tok.Size);
                    break;
            }
        }
        Flush(runs, bold, italic);
    }

    private void Flush(List<TextRun> runs, int bold, int italic)
    {
        if (_buffer.Length == 0) return;
        // The innermost colour and size win; null means that no such tag is open.
        var run = new TextRun(_buffer.ToString(), bold > 0, italic > 0,
            _colors.Count > 0 ? _colors[^1] : null, _sizes.Count > 0 ? _sizes[^1] : null);
        _buffer.Clear();
        // Tags around nothing would otherwise split a run: "a<b></b>c" flushes "a" and then "c" in
        // the same style, which join into "ac".
        if (runs.Count > 0 && runs[^1].SameStyle(run)) runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
        else runs.Add(run);
    }

    private void Tokenise(string text)
    {
        _tokens.Clear();
        int textStart = 0, i = 0;
        while (i < text.Length)
        {
            // A '<' that starts no valid tag advances by one character only, so a real tag further
            // on is still found: in "a < b <b>c</b>" the first '<' stays text and "<b>" is
            // recognised.
            if (text[i] == '<' && TryTag(text, i, out var tag))
            {
                if (i > textStart) _tokens.Add(new Token { Start = textStart, Length = i - textStart });
                _tokens.Add(tag);
                i += tag.Length;
                textStart = i;
            }
            else i++;
        }
        if (text.Length > textStart) _tokens.Add(new Token { Start = textStart, Length = text.Length - textStart });
    }

    // Tags must close the innermost open tag of their kind; everything left unmatched becomes literal.
    private void MatchTags()
    {
        _open.Clear();
        for (int t = 0; t < _tokens.Count; t++)
        {
            var tok = _tokens[t];
            if (!tok.IsTag) continue;
            if (!tok.Closing) { _open.Add(t); continue; }
            // Only the innermost open tag, whatever its kind, can be closed. In "<b><i>x</b>" the
            // innermost is italic, so "</b>" turns literal, and the two tags left open follow in
            // the loop below.
            if (_open.Count > 0 && _tokens[_open[^1]].Kind == tok.Kind) { _open.RemoveAt(_open.Count - 1); continue; }
            tok.Literal = true;
            // Token is a struct, so the changed copy has to be written back to the list.
            _tokens[t] = tok;
        }
        for (int k = 0; k < _open.Count; k++)
        {
            var tok = _tokens[_open[k]];
            tok.Literal = true;
            _tokens[_open[k]] = tok;
        }
    }

    private static bool TryTag(string text, int at, out Token tag)
    {
        tag = default;
        int close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        // The length counts both brackets: "<b>" at 1 closes at 3 and gives 3, which is how far
        // Tokenise then skips.
        tag = new Token { Start = at, Length = close - at + 1, IsTag = true };
        if (body.Length > 0 && body[0] == '/')
        {
            tag.Closing = true;
            var name = body[1..];
            if (Is(name, "b")) tag.Kind = TagKind.Bold;
            else if (Is(name, "i")) tag.Kind = TagKind.Italic;
            else if (Is(name, "color")) tag.Kind = TagKind.Color;
            else if (Is(name, "size")) tag.Kind = TagKind.Size;
            else return false;
            return true;
        }
        if (Is(body, "b")) { tag.Kind = TagKind.Bold; return true; }
        if (Is(body, "i")) { tag.Kind = TagKind.Italic; return true; }
        int eq = body.IndexOf('=');
        if (eq < 0) return false;
        var key = body[..eq];
        // Spaces around the value are dropped before the quotes are removed, but the key is not
        // trimmed, so "<color =red>" stays text.
        var value = Unquote(body[(eq + 1)..].Trim());
        if (Is(key, "color"))
        {
            tag.Kind = TagKind.Color;
            return TryColor(value, out tag.Color);
        }
        if (Is(key, "size"))
        {
            tag.Kind = TagKind.Size;
            // The invariant culture makes "1.5" parse alike under any regional setting. Zero,
            // negative, NaN and infinite sizes are refused, which leaves the tag as plain text.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size) && tag.Size > 0 && float.IsFinite(tag.Size);
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Strips one pair of matching quotes; the length check keeps a lone quote from being taken as
    /// both ends of a pair.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    /// <summary>Reads a colour name or a "#rrggbb" / "#rrggbbaa" value.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        // The lengths include the '#', so a short form such as "#fff" is refused here.
        if (value.Length > 0 && value[0] == '#') return value.Length is 7 or 9 && Color.TryParseHex(value.ToString(), out color);
        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "gray" or "grey" => Color.Gray,
            "orange" => new Color(1f, 0.647f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            "clear" => Color.Clear,
            _ => null,
        };
        if (named is not { } c) return false;
        color = c;
        return true;
    }
}
