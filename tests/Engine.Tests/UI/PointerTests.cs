/*
 * Checks which element receives the pointer and what a press, release or click then does to it.
 * Tests place widgets at known rectangles through UIFixture, drive the mouse with MoveTo, Press,
 * Release or Click, and look at listener counts, button states and the draw list. Later siblings
 * lie above earlier ones, so the order in which widgets are created matters in the overlap tests.
 * The last test also checks the game input that shares the same mouse button.
 */
namespace Zonefall.Engine.Tests.UI;

public class PointerTests
{
    [Theory]
    [InlineData(50, 50, 60, 60, 1)]     // press and release on the button
    [InlineData(50, 50, 500, 500, 0)]   // released elsewhere
    [InlineData(500, 500, 50, 50, 0)]   // pressed elsewhere, released on it
    [InlineData(50, 50, 95, 95, 1)]     // released on the label inside it
    [InlineData(50, 50, 250, 50, 0)]    // released on another button
    public void A_button_clicks_only_when_pressed_and_released_on_it(float px, float py, float rx, float ry, int clicks)
    {
        using var f = new UIFixture();
        var button = f.Widget<Button>("button", 0, 0, 100, 100);
        // The label is a child covering 90 to 100 on both axes, so the release at 95, 95 lands on
        // it and must still count for its parent button.
        f.Widget<Text>("label", 90, 90, 10, 10, button.Transform).Content = "OK";
        f.Widget<Button>("other", 200, 0, 100, 100);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        f.Press(px, py);
        f.Release(rx, ry);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_button_shows_pressed_while_held_and_ignores_the_pointer_when_not_interactable()
    {
        using var f = new UIFixture();
        var button = f.Widget<Button>("button", 0, 0, 100, 100);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        // Moving without pressing comes first, since Highlighted can only be seen before the
        // button goes down.
        f.MoveTo(50, 50);
        Assert.Equal(SelectionState.Highlighted, button.State);
        f.Press(50, 50);
        Assert.Equal(SelectionState.Pressed, button.State);
        f.Release(50, 50);
        Assert.Equal(1, n);

        // The count stays at 1 from the earlier click, and the draw item must report the disabled
        // state as well as the button.
        button.Interactable = false;
        f.Click(50, 50);
        Assert.Equal(1, n);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.False(f.DrawItemOf(button.GetComponent<Image>()!).Interactable);
    }

    [Fact]
    public void The_top_most_element_takes_the_pointer_later_siblings_and_higher_canvases_first()
    {
        using var f = new UIFixture();
        var under = f.Widget<Button>("under", 0, 0, 200, 200);
        var over = f.Widget<Button>("over", 50, 50, 100, 100);
        var highCanvasGo = new GameObject("Popup");
        var high = highCanvasGo.AddComponent<Canvas>();
        var popup = f.Widget<Button>("popup", 0, 0, 60, 60, highCanvasGo.Transform);
        var low = new GameObject("Background").AddComponent<Canvas>();   // registered last but sorted below
        low.SortOrder = -1;
        var back = f.Widget<Button>("back", 0, 0, 1280, 720, low.Transform);
        high.SortOrder = 5;
        string last = "";
        // Each listener records its own button's name, so last tells which one took the latest
        // click.
        foreach (var b in new[] { under, over, popup, back }) { var name = b.GameObject.Name; b.OnClick.AddListener(() => last = name); }

        // At 100, 100 under and over overlap and the later sibling wins. At 20, 20 over does not
        // reach, and popup beats under by its canvas order of 5. At 180, 180 only under and back
        // remain, and at 1000, 600 only back.
        f.Click(100, 100);
        Assert.Equal("over", last);
        f.Click(20, 20);
        Assert.Equal("popup", last);
        f.Click(180, 180);
        Assert.Equal("under", last);
        f.Click(1000, 600);
        Assert.Equal("back", last);
        // The draw list runs from bottom to top, the reverse of the order in which elements are
        // offered the pointer.
        Assert.Equal("back,under,over,popup", f.Drawn());
    }

    [Fact]
    public void Elements_that_do_not_stop_the_pointer_let_it_through()
    {
        using var f = new UIFixture();
        var button = f.Widget<Button>("button", 0, 0, 100, 100);
        var glass = f.Widget<Image>("glass", 0, 0, 100, 100);
        // Three covers lie over the button, each letting the pointer through for a different
        // reason: its own flag, a group above it, and being inactive.
        glass.RaycastTarget = false;
        var groupBox = f.Box("group", 0, 0, 100, 100);
        groupBox.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Widget<Image>("inGroup", 0, 0, 100, 100, groupBox.Transform);
        var hidden = f.Widget<Image>("hidden", 0, 0, 100, 100);
        hidden.GameObject.SetActive(false);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        f.Click(50, 50);
        Assert.Equal(1, n);
        // True because of the button beneath; the covers alone would not make it so.
        Assert.True(f.World.UI.IsPointerOverUI);
        f.MoveTo(600, 600);
        Assert.False(f.World.UI.IsPointerOverUI);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_dims_and_locks_its_controls()
    {
        using var f = new UIFixture();
        var panel = f.Box("panel", 0, 0, 300, 300);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var button = f.Widget<Button>("button", 0, 0, 100, 100, panel.Transform);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        // The button's own Interactable is left alone, so the lock can only come from the group on
        // its parent.
        group.Interactable = false;
        group.Alpha = 0.5f;
        f.Click(50, 50);
        Assert.Equal(0, n);
        var item = f.DrawItemOf(button.GetComponent<Image>()!);
        Assert.False(item.Interactable);
        Assert.Equal(0.25f, item.Color.A, 3); // disabled tint 0.5 times group alpha 0.5
    }

    [Fact]
    public void A_click_that_hides_its_panel_and_a_throwing_handler_leave_the_frame_running()
    {
        using var f = new UIFixture();
        var panel = f.Box("panel", 0, 0, 300, 300);
        var close = f.Widget<Button>("close", 0, 0, 100, 100, panel.Transform);
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        var broken = f.Widget<Image>("broken", 400, 0, 100, 100);
        broken.GameObject.AddComponent<Thrower>();
        f.Click(450, 50);
        // The exception must end up in the log and not escape from Click, or the test would stop
        // here.
        Assert.True(f.Log.Contains(LogLevel.Error, "boom"));
        // The handler hides the parent of the very button being clicked, so the rest of the frame
        // has to cope with its target going inactive.
        f.Click(50, 50);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal("broken", f.Drawn());
        f.Click(50, 50); // nothing there now
        Assert.False(f.World.UI.IsPointerOverUI);
    }

    /// <summary>
    /// Throws on the press only, so the logged error comes from that call and the release and click
    /// add none.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerPressHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("boom");
        public void OnPointerUp(PointerEvent e) { }
        public void OnPointerClick(PointerEvent e) { }
    }

    [Fact]
    public void A_press_on_a_widget_is_not_also_a_shot()
    {
        using var f = new UIFixture();
        // Binds Fire1 to the same mouse button that clicks widgets, so one press could reach both.
        f.World.Input.LoadBindings(InputBindings.Parse("""{ "buttons": { "Fire1": { "mouse": ["Left"] } } }""", "test", f.Log));
        f.Widget<Button>("button", 0, 0, 100, 100);
        f.Step();
        f.Press(50, 50);
        Assert.False(f.World.Input.GetButton("Fire1"));
        f.Release(50, 50);
        // Nothing lies at 600, 600, so this press must reach the game. It also proves the binding
        // works, without which the earlier False would mean nothing.
        f.Press(600, 600);
        Assert.True(f.World.Input.GetButton("Fire1"));
    }
}
