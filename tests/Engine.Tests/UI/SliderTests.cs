/*
 * Covers the slider's value rules, its response to the pointer and its fill, along with the partly
 * filled image. MakeSlider builds a 200-unit bar starting at x = 100, so a pointer position maps
 * to a value by simple division. Value changes are collected through OnValueChanged and compared
 * as a whole list, which catches a repeated report as well as a wrong one. One test builds its
 * slider as a template instead, because limits act differently before the object is placed in the
 * world.
 */
namespace Zonefall.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// The fill has no size of its own and sits in an area stretched over the slider, so its
    /// rectangle comes from what the slider does to FillRect.
    /// </summary>
    private static Slider MakeSlider(UIFixture f, out RectTransform fill)
    {
        var s = f.Widget<Slider>("slider", 100, 100, 200, 20);
        var area = f.Box("fill area", 0, 0, 0, 0, s.Transform);
        area.Stretch();
        fill = f.Box("fill", 0, 0, 0, 0, area.Transform);
        fill.GameObject.AddComponent<Image>();
        fill.SizeDelta = Vector2.Zero;
        fill.Pivot = Vector2.Zero;
        s.FillRect = fill;
        return s;
    }

    /// <summary>
    /// The value starts at 5 with limits 0 to 10, and the listener is added after that. Setting the
    /// same input twice must report one change: 99 becomes 10 once, and NaN falls to the minimum,
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2.6f, 2.6f)]
    [InlineData(true, 2.6f, 3f)]
    [InlineData(true, 2.4f, 2f)]
    [InlineData(true, 99f, 10f)]
    [InlineData(true, -5f, 0f)]
    [InlineData(true, float.NaN, 0f)]
    public void The_value_is_clamped_rounded_and_reported_once_per_change(bool whole, float set, float expected)
    {
        using var f = new UIFixture();
        var s = MakeSlider(f, out _);
        s.MaxValue = 10;
        s.WholeNumbers = whole;
        s.Value = 5;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = set;
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_the_fill_follows()
    {
        using var f = new UIFixture();
        var s = MakeSlider(f, out var fill);
        s.MinValue = 0;
        s.MaxValue = 100;
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        // (150 - 100) / 200 is 0.25, so 25 on a scale of 0 to 100. The later points give 0.75 and
        // then 4, which is held at 1; releasing at the same spot adds no fourth report.
        f.Press(150, 110);              // a quarter of the way along
        Assert.Equal(25f, s.Value);
        f.MoveTo(250, 140);             // the pointer may leave the bar sideways
        Assert.Equal(75f, s.Value);
        f.MoveTo(900, 110);             // and past its end
        Assert.Equal(100f, s.Value);
        f.Release(900, 110);
        Assert.Equal(new[] { 25f, 75f, 100f }, seen);

        // The fill is checked after a step: half of the 200-unit bar is a width of 100.
        s.Value = 50;
        f.Step();
        LayoutTests.AssertRect(new Rect(100, 100, 100, 20), fill.Rect);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_press_and_drag()
    {
        using var f = new UIFixture();
        var s = MakeSlider(f, out _);
        s.Interactable = false;
        f.Press(250, 110);
        f.MoveTo(280, 110);
        f.Release(280, 110);
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void Limits_loaded_after_the_value_keep_the_value()
    {
        using var f = new UIFixture();
        var go = f.World.CreateTemplate("slider");
        var s = go.AddComponent<Slider>();
        // Until Place is called the value is kept as given, whatever limits apply at that moment.
        // After it, lowering the maximum to 0.5 cuts the value for good.
        s.Value = 1.5f;      // a scene file may list the value before the limits
        s.MinValue = 0.1f;
        s.MaxValue = 2f;
        f.World.Place(go);
        Assert.Equal(1.5f, s.Value, 4);
        s.MaxValue = 0.5f;
        Assert.Equal(0.5f, s.Value, 4);
        s.MaxValue = 2f;     // once live, a value clamped by a limit stays clamped
        Assert.Equal(0.5f, s.Value, 4);
    }

    /// <summary>
    /// A quarter of a 100 by 10 bar is 25 wide or 2.5 tall. Vertical fill from the start begins at
    /// y = 7.5, so it grows up from the bottom edge, and FillMethod.None ignores the amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0, 0, 25, 10)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 75, 0, 25, 10)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0, 7.5f, 100, 2.5f)]
    [InlineData(FillMethod.None, FillOrigin.Start, 0, 0, 100, 10)]
    public void A_filled_image_draws_the_filled_part(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        using var f = new UIFixture();
        var bar = f.Widget<Image>("bar", 0, 0, 100, 10);
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;
        bar.GetDrawRegion(new Rect(0, 0, 100, 10), out var screen, out _);
        LayoutTests.AssertRect(new Rect(x, y, w, h), screen);
    }
}
