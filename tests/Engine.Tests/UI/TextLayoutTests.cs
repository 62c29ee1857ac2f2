namespace Zonefall.Engine.Tests.UI;

public class TextLayoutTests
{
    // The headless metrics: each character is half the font size wide, lines are 1.2 font sizes apart.
    private static TextLayout Lay(string content, float width, TextAlignment align = TextAlignment.UpperLeft, bool wrap = true, float screenScale = 1)
    {
        var f = new UIFixture();
        f.World.UI.ScreenSize = new Vector2(1280, 720) * screenScale;
        var t = f.Widget<Text>("t", 100, 100, width, 100);
        t.FontSize = 20;
        t.Content = content;
        t.Alignment = align;
        t.Wrap = wrap;
        f.Step();
        var layout = t.GetLayout();
        f.Dispose();
        return layout;
    }

    // Lines as their characters, joined by "/"; plain text is one run, so segment starts index into it.
    private static string LinesOf(TextLayout layout, string plain)
    {
        var lines = new List<string>();
        foreach (var line in layout.Lines)
        {
            var s = "";
            for (int i = line.FirstSegment; i < line.FirstSegment + line.SegmentCount; i++)
                s += plain.Substring(layout.Segments[i].Start, layout.Segments[i].Length);
            lines.Add(s);
        }
        return string.Join("/", lines);
    }

    [Theory]
    [InlineData("ZONE SHRINKS IN: 20", 100, "ZONE /SHRINKS /IN: 20")]  // 10 characters fit in 100
    [InlineData("one two", 1000, "one two")]
    [InlineData("a\nb\n\nc", 1000, "a/b//c")]
    [InlineData("abcdefghijklmnop", 100, "abcdefghij/klmnop")]      // a word wider than the box is broken
    [InlineData("aaaa      bbbb", 80, "aaaa      /bbbb")]           // spaces at a wrap stay on the line they end
    public void Lines_break_at_spaces_and_line_breaks(string content, float width, string expected)
        => Assert.Equal(expected, LinesOf(Lay(content, width), content));

    [Fact]
    public void Without_wrapping_a_line_runs_past_the_box()
        => Assert.Equal("ZONE SHRINKS IN: 20", LinesOf(Lay("ZONE SHRINKS IN: 20", 100, wrap: false), "ZONE SHRINKS IN: 20"));

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 100, 100)]
    [InlineData(TextAlignment.MiddleCenter, 180, 138)]   // "abcd" is 40 wide, the line 24 tall, in a 200x100 box
    [InlineData(TextAlignment.LowerRight, 260, 176)]
    public void Alignment_places_the_lines_in_the_box(TextAlignment align, float x, float y)
    {
        var layout = Lay("abcd", 200, align);
        Assert.Equal(x, layout.Segments[0].X, 3);
        Assert.Equal(y, layout.Segments[0].Y, 3);
    }

    [Fact]
    public void Font_sizes_and_tagged_sizes_scale_with_the_screen()
    {
        var layout = Lay("a<size=40>b</size>", 1000, screenScale: 1.5f);
        Assert.Equal(30f, layout.Segments[0].FontSize, 3);
        Assert.Equal(60f, layout.Segments[1].FontSize, 3);
        Assert.Equal(60f * 1.2f, layout.Lines[0].Height, 3);
        Assert.Equal(165f, layout.Segments[1].X, 3); // 150 + one 30-pixel character at half width
    }
}
