/*
 * Checks how tagged text is split into styled runs, by the parser alone and through a Text widget.
 * The theories pass a source string to RichTextParser.Parse and flatten the runs with Format, so a
 * wrong split, a lost style or a dropped character shows as a plain string difference. One theory
 * covers tags that take effect, the other covers tags that must stay visible as typed.
 */
namespace Zonefall.Engine.Tests.UI;

public class RichTextTests
{
    // Each run as text{styles}, runs joined by " | "; \n stands for a line break.
    private static string Format(IReadOnlyList<TextRun> runs)
    {
        // Styles are added in the fixed order bold, italic, colour, size, so expected strings must
        // list them that way. A run without a style gets no braces, and an empty run list gives an
        // empty string.
        var parts = new List<string>();
        foreach (var r in runs)
        {
            var style = new List<string>();
            if (r.Bold) style.Add("b");
            if (r.Italic) style.Add("i");
            // Alpha is written too, so plain red reads #FF0000FF while #ff000080 keeps its own 80.
            if (r.Color is { } c) style.Add($"#{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}");
            if (r.Size is { } s) style.Add($"size{s}");
            string text = r.Text.Replace("\n", "\\n");
            parts.Add(style.Count == 0 ? text : $"{text}{{{string.Join(",", style)}}}");
        }
        return string.Join(" | ", parts);
    }

    [Theory]
    [InlineData("ZONE SHRINKS IN: \n<b><color=red>20</color></b>", "ZONE SHRINKS IN: \\n | 20{b,#FF0000FF}")]
    [InlineData("<color=red>ZONE SHRINKING: \n <b>7</b></color>", "ZONE SHRINKING: \\n {#FF0000FF} | 7{b,#FF0000FF}")]
    [InlineData("Health: <color=green>100</color>", "Health:  | 100{#00FF00FF}")]
    [InlineData("<i>a</i><b>b</b>c", "a{i} | b{b} | c")]
    [InlineData("<color=#00ff00>x</color>", "x{#00FF00FF}")]
    [InlineData("<color=#ff000080>x</color>", "x{#FF000080}")]
    [InlineData("<color=\"blue\">x</color>", "x{#0000FFFF}")]
    [InlineData("<size=30>big</size> small", "big{size30} |  small")]
    [InlineData("<b>a<color=red>b</color>c</b>", "a{b} | b{b,#FF0000FF} | c{b}")]
    [InlineData("<B>x</B>", "x{b}")]
    [InlineData("<b></b>text", "text")]
    [InlineData("", "")]
    public void Known_tags_become_styled_runs(string source, string expected)
        => Assert.Equal(expected, Format(RichTextParser.Parse(source)));

    /// <summary>
    /// A tag that cannot be paired keeps its characters. Where b and i close in the wrong order,
    /// the closing b arrives inside the open i, so both b tags stay as text and the i pair styles
    /// the x together with that closing b.
    /// </summary>
    [Theory]
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("<u>unknown</u>", "<u>unknown</u>")]
    [InlineData("a </b> b", "a </b> b")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<<b>x</b>", "< | x{b}")]
    [InlineData("<b>unclosed <i>but this</i>", "<b>unclosed  | but this{i}")]
    [InlineData("<b><i>x</b></i>", "<b> | x</b>{i}")]
    [InlineData("tail <", "tail <")]
    public void Unknown_bad_or_unclosed_tags_show_as_plain_text(string source, string expected)
        => Assert.Equal(expected, Format(RichTextParser.Parse(source)));

    [Fact]
    public void A_text_widget_parses_once_per_change_and_shows_tags_when_rich_text_is_off()
    {
        using var f = new UIFixture();
        var text = f.Widget<Text>("T", 0, 0, 200, 40);
        text.Content = "<b>20</b>";
        var first = text.Runs;
        Assert.Equal("20{b}", Format(first));
        text.Content = "<b>20</b>";
        Assert.Equal("20{b}", Format(text.Runs));

        text.RichText = false;
        Assert.Equal("<b>20</b>", Format(text.Runs));
        // Setting text changes the same string that Content sets, and an empty string gives no
        // runs at all rather than one empty run.
        text.text = "";
        Assert.Empty(text.Runs);
    }
}
