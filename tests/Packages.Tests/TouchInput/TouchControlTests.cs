/*
 * Drives on-screen touch controls with a scripted mouse pointer and reads the result back as
 * ordinary buttons and axes of the input system. A test places a control, moves or presses the
 * pointer, and then steps the world, because the input state is read after a step has taken in the
 * change. xUnit makes a new instance for each test, so the world, its bindings and its pointer are
 * not shared between tests.
 */
using Zonefall.Packages.TouchInput;

namespace Zonefall.Packages.Tests.TouchInput;

public sealed class TouchControlTests : IDisposable
{
    private readonly EngineLog _log = new EngineLog { ToConsole = false }.Capture();
    private readonly World _world;

    public TouchControlTests()
    {
        _world = TestWorld.Create(log: _log);
        // Fire1 sits on the same left mouse button that plays the finger, so a test can tell a
        // press taken by a control from one that reaches the game.
        _world.Input.LoadBindings(InputBindings.Parse("""{ "buttons": { "Fire1": { "mouse": ["Left"] } } }""", "test", _log));
    }

    private ScriptedInput Script => _world.Input.Scripted;
    private InputSystem Input => _world.Input;

    /// <summary>
    /// Places a control by plain screen pixels, without a canvas. The position is the corner with
    /// the smallest coordinates: a control at 1000, 500 sized 100 x 100 is hit at 1050, 550.
    /// </summary>
    private T Control<T>(string name, float x, float y, float w, float h) where T : TouchControl, new()
    {
        var c = new GameObject(name).AddComponent<T>();
        c.ScreenPosition = new Vector2(x, y);
        c.ScreenSize = new Vector2(w, h);
        return c;
    }

    /// <summary>
    /// Only queues the press; nothing can be asserted about it until the next Step. The pointer is
    /// moved first so that the press lands at the new place.
    /// </summary>
    private void PressAt(float x, float y) { Script.SetPointer(new Vector2(x, y)); Script.PressMouse(MouseButton.Left); }

    private void Step() => _world.Step(1f / 60);

    [Fact]
    public void A_touch_button_goes_down_in_the_frame_it_is_pressed_and_up_when_let_go()
    {
        var jump = Control<TouchButton>("Jump", 1000, 500, 100, 100);
        jump.ButtonName = "Jump";
        PressAt(1050, 550);
        Step();
        Assert.True(Input.GetButtonDown("Jump"));
        Step();
        Assert.True(Input.GetButton("Jump") && !Input.GetButtonDown("Jump"));
        Script.ReleaseMouse(MouseButton.Left);
        Step();
        Assert.True(Input.GetButtonUp("Jump"));
    }

    [Fact]
    public void A_tap_on_a_touch_button_between_frames_still_releases_it()
    {
        var pause = Control<TouchButton>("Pause", 0, 0, 50, 50);
        pause.ButtonName = "Pause";
        Script.SetPointer(new Vector2(10, 10));
        // Press and release both happen before one step. The button must still report down in the
        // first frame and up in the second, or a quick tap would be lost.
        Script.TapMouse(MouseButton.Left);
        Step();
        Assert.True(Input.GetButtonDown("Pause"));
        Step();
        Assert.True(Input.GetButtonUp("Pause"));
    }

    [Fact]
    public void A_press_outside_the_button_leaves_it_alone_and_fires_the_mouse_button_instead()
    {
        var aim = Control<TouchButton>("Aim", 0, 0, 50, 50);
        aim.ButtonName = "Aim";
        PressAt(400, 400);
        Step();
        Assert.False(Input.GetButton("Aim"));
        Assert.True(Input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void Pressing_a_touch_button_with_the_mouse_is_not_also_a_shot()
    {
        var jump = Control<TouchButton>("Jump", 0, 0, 50, 50);
        jump.ButtonName = "Jump";
        PressAt(10, 10);
        Step();
        Assert.True(Input.GetButton("Jump"));
        // The control claims the press, so Fire1 stays up although the left mouse button is bound
        // to it.
        Assert.False(Input.GetButton("Fire1"));
    }

    [Fact]
    public void A_press_that_slides_off_the_button_holds_it_until_release()
    {
        var fire = Control<TouchButton>("Fire", 0, 0, 50, 50);
        fire.ButtonName = "Shoot";
        PressAt(10, 10);
        Step();
        // The pointer is now far outside the 50 x 50 area, but the mouse button is still held, and
        // that is what keeps Shoot down.
        Script.SetPointer(new Vector2(300, 300));
        Step();
        Assert.True(Input.GetButton("Shoot"));
    }

    [Fact]
    public void Hiding_a_held_button_lets_go_of_it_so_nothing_stays_pressed()
    {
        var fire = Control<TouchButton>("Fire", 0, 0, 50, 50);
        fire.ButtonName = "Shoot";
        PressAt(10, 10);
        Step();
        // The mouse is never released here, so the release seen in the next frame comes from
        // hiding the control alone.
        fire.GameObject.SetActive(false);
        Step();
        Assert.True(Input.GetButtonUp("Shoot"));
        Step();
        Assert.False(Input.GetButton("Shoot"));
    }

    [Theory]
    [InlineData(150f, 100f, 0.5f, 0f)]
    [InlineData(100f, 0f, 0f, 1f)]      // dragging up the screen pushes forward
    [InlineData(400f, 100f, 1f, 0f)]    // beyond the range the stick stays at full
    [InlineData(300f, 300f, 0.7071f, -0.7071f)]
    public void Dragging_the_stick_sets_the_move_axes_inside_the_unit_circle(float x, float y, float h, float v)
    {
        // The press lands on the middle of a 200 x 200 stick, so the axes start at 0, and 100
        // pixels count as full. Moving to 150, 100 gives 50 / 100 = 0.5. Moving to 300, 300 is cut
        // back to length 1, about 0.7071 on each axis, with Vertical negative because screen y
        // grows downwards.
        var stick = Control<TouchJoystick>("Stick", 0, 0, 200, 200);
        PressAt(100, 100);
        Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Script.SetPointer(new Vector2(x, y));
        Step();
        Assert.Equal(h, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(v, Input.GetAxis("Vertical"), 3);
        Assert.Equal(new Vector2(h, v).Length(), stick.Value.Length(), 3);
        Script.ReleaseMouse(MouseButton.Left);
        Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Dragging_across_the_look_pad_feeds_the_look_axes_with_the_speed_of_the_drag()
    {
        Control<TouchPad>("Look", 600, 0, 600, 700);
        PressAt(700, 300);
        Step();
        Script.SetPointer(new Vector2(720, 290));
        Step();
        // The axes carry speed, not distance: 20 pixels in 1/60 second is 1200 pixels a second and
        // reads 2, so 600 a second reads 1. Moving 10 pixels up reads +1 on Mouse Y.
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, Input.GetAxis("Mouse Y"), 3);
        // the same drag in half the time is twice as fast
        Script.SetPointer(new Vector2(740, 280));
        _world.Step(1f / 120);
        Assert.Equal(4f, Input.GetAxis("Mouse X"), 3);
        // The pointer is still pressed but has not moved during this step, so the speed falls to
        // 0.
        Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Overlapping_controls_give_a_press_to_one_of_them_only()
    {
        var a = Control<TouchButton>("A", 0, 0, 100, 100);
        a.ButtonName = "R";
        var b = Control<TouchButton>("B", 50, 50, 100, 100);
        b.ButtonName = "Q";
        PressAt(75, 75);
        Step();
        // The point 75, 75 lies in both areas. Unequal values mean exactly one button is down;
        // which one wins is left open.
        Assert.NotEqual(Input.GetButton("R"), Input.GetButton("Q"));
    }

    [Fact]
    public void A_button_on_a_canvas_takes_its_area_from_the_ui_layout_and_is_dead_off_a_live_canvas()
    {
        var canvas = new GameObject("TCR-Canvas").AddComponent<Canvas>();
        _world.UI.ScreenSize = new Vector2(2560, 1440); // twice the reference size: canvas units count double
        var go = new GameObject("Jump");
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100, 100);
        // At scale 2 the area from 100 to 150 canvas units covers 200 to 300 pixels, so a press at
        // 260 hits only if the scale is applied.
        rt.SizeDelta = new Vector2(50, 50);
        go.AddComponent<TouchButton>().ButtonName = "Jump";
        Step();

        PressAt(260, 260);
        Step();
        Assert.True(Input.GetButtonDown("Jump"));
        Script.ReleaseMouse(MouseButton.Left);
        Step();

        PressAt(50, 50); // inside the fields' default area, outside the laid-out one
        Step();
        Assert.False(Input.GetButton("Jump"));
        Script.ReleaseMouse(MouseButton.Left);
        Step();

        canvas.GameObject.SetActive(false);
        // Taking the button out of the inactive canvas leaves its own object active, so the last
        // press tests a laid-out button without a canvas, not merely a hidden one.
        go.Transform.SetParent(null, false);
        Step();
        PressAt(260, 260);
        Step();
        Assert.False(Input.GetButton("Jump"));
    }

    [Fact]
    public void A_copied_control_starts_unpressed()
    {
        var jump = Control<TouchButton>("Jump", 0, 0, 50, 50);
        PressAt(10, 10);
        Step();
        // The copy is made while the original is held down, and the pressed state must not travel
        // with it.
        var copy = EngineObject.Instantiate(jump);
        Assert.True(jump.IsPressed);
        Assert.False(copy.IsPressed);
    }

    public void Dispose() => _world.Dispose();
}
