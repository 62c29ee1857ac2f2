/*
 * Checks the screen rectangles that the layout computes from anchors, pivots, sizes and the canvas
 * scale, and that changes made in Update reach the same frame. Each test builds a small tree with
 * UIFixture, calls Step to run a frame, then reads Rect. Expected rectangles are in screen pixels,
 * while positions and sizes are set in canvas units for a 1280 by 720 screen. AssertRect does most
 * of the comparing, with a small tolerance.
 */
namespace Zonefall.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// At 1920 by 1080 the scale is 1.5, so position 10, 20 and size 100 by 50 become 15, 30 and
    /// 150 by 75. At 2560 by 720 the width asks for 2 and the height for 1: match 0 takes the
    /// width's scale, match 1 the height's. With stretched anchors the size is added to the
    /// anchored span, so -20 across 1280 leaves 1260, starting at 10.
    /// </summary>
    [Theory]
    // screen, match,  anchorMin, anchorMax, pivot,   position,  size      => rect (x, y, w, h)
    [InlineData(1280, 720, 0.5f, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1920, 1080, 0.5f, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 15, 30, 150, 75)]
    [InlineData(1280, 720, 0.5f, 1, 1, 1, 1, 1, 1, -10, -10, 200, 40, 1070, 670, 200, 40)]
    [InlineData(1920, 1080, 0.5f, 1, 1, 1, 1, 1, 1, -10, -10, 200, 40, 1605, 1005, 300, 60)]
    [InlineData(1280, 720, 0.5f, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 300, 100, 490, 310, 300, 100)]
    [InlineData(1920, 1080, 0.5f, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 300, 100, 735, 465, 450, 150)]
    [InlineData(1280, 720, 0.5f, 0, 0, 1, 0, .5f, 0, 0, 0, -20, 60, 10, 0, 1260, 60)]
    [InlineData(1920, 1080, 0.5f, 0, 0, 1, 0, .5f, 0, 0, 0, -20, 60, 15, 0, 1890, 90)]
    [InlineData(1280, 720, 0.5f, .5f, 0, 1, 1, 0, 0, 0, 0, 0, 0, 640, 0, 640, 720)]
    [InlineData(2560, 720, 0f, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 20, 40, 200, 100)]
    [InlineData(2560, 720, 1f, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    public void Anchors_pivot_and_size_place_an_element_for_the_screen_size(
        float sw, float sh, float match, float amx, float amy, float aMx, float aMy, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var f = new UIFixture();
        f.Canvas.MatchWidthOrHeight = match;
        f.World.UI.ScreenSize = new Vector2(sw, sh);
        var rt = f.Box("e", 0, 0, 0, 0);
        rt.AnchorMin = new Vector2(amx, amy);
        rt.AnchorMax = new Vector2(aMx, aMy);
        rt.Pivot = new Vector2(px, py);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        // Rect is read only after a frame has run, so every setting has to be made before this
        // step.
        f.Step();
        AssertRect(new Rect(ex, ey, ew, eh), rt.Rect);
    }

    [Theory]
    [InlineData(1280, 720, 445, 105, 50, 50)]
    [InlineData(1920, 1080, 667.5f, 157.5f, 75, 75)]
    public void A_child_is_placed_in_its_parents_rectangle(float sw, float sh, float ex, float ey, float ew, float eh)
    {
        using var f = new UIFixture();
        f.World.UI.ScreenSize = new Vector2(sw, sh);
        var panel = f.Box("panel", 100, 100, 400, 300);
        var child = f.Box("corner", 0, 0, 50, 50, panel.Transform);
        // Both anchors sit on the panel's corner at 500, 100. The pivot puts the child's right
        // edge 5 left of it, at 495, so a width of 50 starts at 445; the 5 upward in value gives
        // 105.
        child.AnchorMin = child.AnchorMax = new Vector2(1, 0);
        child.Pivot = new Vector2(1, 0);
        child.AnchoredPosition = new Vector2(-5, 5);
        f.Step();
        AssertRect(new Rect(ex, ey, ew, eh), child.Rect);
    }

    [Fact]
    public void Stretch_fills_the_parent_inside_margins()
    {
        using var f = new UIFixture();
        var panel = f.Box("panel", 100, 100, 400, 300);
        var inner = f.Box("inner", 0, 0, 0, 0, panel.Transform);
        inner.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        f.Step();
        // 100 + 10 and 100 + 20 give the corner, 400 - 10 - 30 and 300 - 20 - 40 the size. The top
        // margin is added to y, so y counts from the top; using the bottom one would give 140.
        AssertRect(new Rect(110, 120, 360, 240), inner.Rect);
    }

    [Fact]
    public void A_vertical_list_stacks_shown_children_and_grows_to_fit()
    {
        using var f = new UIFixture();
        var content = f.Box("content", 100, 50, 200, 0);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 5;
        list.PaddingTop = 10;
        list.PaddingLeft = 4;
        list.PaddingRight = 6;
        list.PaddingBottom = 2;
        var a = f.Box("a", 0, 0, 50, 30, content.Transform);
        var hidden = f.Box("hidden", 0, 0, 50, 30, content.Transform);
        hidden.GameObject.SetActive(false);
        var b = f.Box("b", 0, 0, 50, 40, content.Transform);
        f.Step();
        // The list overrides the children's own width of 50 with 200 - 4 - 6 = 190, and a starts
        // at 50 + 10 = 60.
        AssertRect(new Rect(104, 60, 190, 30), a.Rect);
        // 60 + 30 + 5 = 95. If the hidden child took a slot and its spacing, b would start at 130.
        AssertRect(new Rect(104, 95, 190, 40), b.Rect);
        Assert.Equal(10 + 30 + 5 + 40 + 2, content.Rect.Height, 3);
        Assert.Equal(50, content.Rect.Y, 3);
    }

    [Fact]
    public void Changes_made_during_the_frame_are_in_that_frames_draw_list()
    {
        using var f = new UIFixture();
        var panel = f.Widget<Image>("panel", 0, 0, 100, 100);
        var shower = new GameObject("shower").AddComponent<ShowOnUpdate>();
        shower.Target = panel.GameObject;
        // Hidden before the frame starts, so only the Update call inside Step can bring the panel
        // into the draw list.
        panel.GameObject.SetActive(false);
        f.Step();
        Assert.Equal("panel", f.Drawn());
        Assert.True(panel.RectTransform.IsLaidOut);
    }

    private sealed class ShowOnUpdate : Component
    {
        public GameObject? Target;
        protected internal override void Update() => Target?.SetActive(true);
    }

    /// <summary>
    /// Compares each side separately, and a NaN side fails because a comparison with NaN is false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
