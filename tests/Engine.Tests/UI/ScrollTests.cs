/*
 * Exercises a scroll view through real pointer and wheel input, one world step at a time.
 * ListFixture builds the viewport, the laid-out content and the button rows, and records clicks by
 * row name. The tests then compare three views of the same state: the scroll offset, the
 * rectangles of the rows and the names in the draw list. Layout is refreshed by a step, so row
 * positions are read after one, while the offset can be read straight after a wheel or drag helper
 * because those step the world themselves.
 */
namespace Zonefall.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A scroll view at (100, 100) showing 200x100 of a list of 40-unit rows with 10 between them.</summary>
    private sealed class ListFixture : IDisposable
    {
        public readonly UIFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Viewport, Content;
        public readonly List<Button> Rows = new();
        public readonly List<string> Clicked = new();

        public ListFixture(int rows)
        {
            Scroll = F.Widget<ScrollRect>("list", 100, 100, 200, 100);
            Viewport = F.Box("Viewport", 0, 0, 0, 0, Scroll.Transform);
            Viewport.Stretch();
            Content = F.Box("Content", 0, 0, 0, 0, Viewport.Transform);
            // Anchors from (0, 0) to (1, 0) with a zero size delta make the content as wide as the
            // viewport. The rows are created with width 0 and still come out 200 wide.
            Content.AnchorMin = Vector2.Zero;
            Content.AnchorMax = new Vector2(1, 0);
            Content.Pivot = Vector2.Zero;
            Content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
            Scroll.Viewport = Viewport;
            Scroll.Content = Content;
            for (int i = 0; i < rows; i++) AddRow("row" + i);
        }

        /// <summary>
        /// Adds a row at the end of the content; its click listener records the name given here.
        /// Its y of 0 does not matter, since the layout group places it: row i starts at 100 + 50 *
        /// i while the list is unscrolled.
        /// </summary>
        public Button AddRow(string name)
        {
            var b = F.Widget<Button>(name, 0, 0, 0, 40, Content.Transform);
            b.OnClick.AddListener(() => Clicked.Add(name));
            Rows.Add(b);
            return b;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_viewport_clips_rows_for_drawing_and_for_the_pointer()
    {
        using var l = new ListFixture(5);   // rows at 100, 150, 200, 250, 300; the viewport ends at 200
        l.F.Step();
        Assert.Equal("row0,row1", l.F.Drawn());
        var item = l.F.DrawItemOf(l.Rows[1].GetComponent<Image>()!);
        LayoutTests.AssertRect(new Rect(100, 100, 200, 100), item.Clip);
        LayoutTests.AssertRect(new Rect(100, 150, 200, 40), item.Rect);

        // Both points miss: 195 is inside the window but in the gap between rows 1 and 2, and 215
        // is on row 2 but below the window's end at 200, so clipping must hold for clicks as well
        // as for drawing.
        l.F.Click(150, 195);   // row 1 runs to 190, the gap below it and row 2 lie outside the window
        l.F.Click(150, 215);
        Assert.Empty(l.Clicked);
        l.F.Click(150, 160);
        Assert.Equal(new[] { "row1" }, l.Clicked);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_list_and_stops_at_its_ends()
    {
        using var l = new ListFixture(5);   // 240 tall in a 100 window: 140 of travel
        l.Scroll.ScrollSensitivity = 30;
        l.F.Step();
        Assert.Equal(1f, l.Scroll.VerticalNormalizedPosition);

        // Two notches down at a sensitivity of 30 move the list 60 units, which puts row 0 at 100
        // - 60 = 40. The normalized position runs the other way from the offset: 1 is the top and
        // 0 the bottom.
        l.F.Wheel(150, 150, -2);
        Assert.Equal(60f, l.Scroll.ScrollOffset, 3);
        l.F.Step();
        LayoutTests.AssertRect(new Rect(100, 40, 200, 40), l.Rows[0].RectTransform.Rect);
        // Ten more notches ask for 300 units, but the offset stops at 140. Row 2 then covers 60 to
        // 100 and only touches the window's edge, so rows 3 and 4, at 110 and 160, are the ones
        // drawn.
        l.F.Wheel(150, 150, -10);
        Assert.Equal(0f, l.Scroll.VerticalNormalizedPosition, 3);
        l.F.Step();
        Assert.Equal("row3,row4", l.F.Drawn());
        l.F.Wheel(150, 150, 100);
        Assert.Equal(1f, l.Scroll.VerticalNormalizedPosition, 3);
        l.F.Wheel(600, 600, -1);   // not over the list
        Assert.Equal(1f, l.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_and_does_not_click_the_row()
    {
        using var l = new ListFixture(5);
        l.F.Step();
        // The press lands on row 1, and the pointer then travels from 160 to 120. The offset ends
        // at the full 40, so the movement made before the press turned into a drag is counted too.
        l.F.Press(150, 160);
        l.F.MoveTo(150, 150);
        l.F.MoveTo(150, 120);
        Assert.False(l.Rows[1].IsPressed);
        l.F.Release(150, 120);
        Assert.Equal(40f, l.Scroll.ScrollOffset, 3);
        Assert.Empty(l.Clicked);

        // With the list scrolled by 40, row 2 now covers 160 to 200 and takes this press. Moving
        // by (2, 3) stays below the drag distance, so the release counts as a click.
        l.F.Press(150, 160);   // a small wobble is still a tap
        l.F.MoveTo(152, 163);
        l.F.Release(152, 163);
        Assert.Single(l.Clicked);
    }

    [Fact]
    public void A_list_that_fits_does_not_scroll_and_a_removed_row_closes_the_gap()
    {
        using var l = new ListFixture(2);   // 90 tall in a 100 window
        l.F.Wheel(150, 150, -3);
        Assert.Equal(0f, l.Scroll.ScrollOffset);
        Assert.Equal(1f, l.Scroll.VerticalNormalizedPosition);

        EngineObject.Destroy(l.Rows[0].GameObject);
        l.F.Step();   // the row goes at the end of this frame
        l.F.Step();
        LayoutTests.AssertRect(new Rect(100, 100, 200, 40), l.Rows[1].RectTransform.Rect);
    }

    [Fact]
    public void The_normalized_position_set_before_layout_applies_once_the_list_is_measured()
    {
        using var l = new ListFixture(5);
        // No step has run, so the list has no measured height to turn 0 into an offset. The
        // request has to be kept until layout finds 240 units of content and can scroll to 140.
        l.Scroll.VerticalNormalizedPosition = 0f;
        l.F.Step();
        Assert.Equal(140f, l.Scroll.ScrollOffset, 3);
        Assert.Equal("row3,row4", l.F.Drawn());
    }

    [Fact]
    public void Rows_cloned_from_a_hidden_template_are_listed_and_clicked_on_their_own()
    {
        using var l = new ListFixture(0);
        var template = l.AddRow("ButtonSample");
        var label = l.F.Widget<Text>("label", 0, 0, 100, 20, template.Transform);
        label.Content = "<b>template</b>";
        template.GameObject.SetActive(false);
        l.F.Step();
        // Reading the runs and the layout before cloning makes the template hold computed text
        // data, so copies that shared it would be caught by the checks further down.
        Assert.True(label.Runs[0].Bold);
        label.GetLayout();

        var clicks = new List<string>();
        var rows = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var row = l.F.World.Instantiate(template.GameObject, parent: l.Content.Transform);
            row.SetActive(true);
            // Declared inside the loop so that each listener captures its own name; a click on the
            // second row must report pickup1.
            string name = "pickup" + i;
            row.GetComponentInChildren<Text>()!.Content = name;
            row.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(name));
            rows.Add(row);
        }
        l.F.Step();
        Assert.Equal("ButtonSample,pickup0,ButtonSample,pickup1", string.Join(",", DrawnWithText(l.F)));
        Assert.Equal("template", label.Runs[0].Text);   // the copies do not share the template's text
        Assert.Equal("template".Length, label.GetLayout().Segments[0].Length);
        // The second copy sits at 150, directly after the first at 100, so the inactive template
        // takes up no space in the list.
        LayoutTests.AssertRect(new Rect(100, 150, 200, 40), rows[1].GetComponent<RectTransform>()!.Rect);

        l.F.Click(150, 160);
        Assert.Equal(new[] { "pickup1" }, clicks);
    }

    /// <summary>
    /// Lists the draw order like UIFixture.Drawn, but shows a text by its content, since the
    /// copies' objects all carry the template's names.
    /// </summary>
    private static List<string> DrawnWithText(UIFixture f)
    {
        var names = new List<string>();
        foreach (var item in f.World.UI.DrawList)
        {
            if (item.Graphic is Text t) t.GetLayout();   // as the renderer does
            names.Add(item.Graphic is Text text ? text.Content : item.Graphic.GameObject.Name);
        }
        return names;
    }
}
