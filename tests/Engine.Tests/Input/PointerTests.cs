/*
 * Checks the pointer and who gets a mouse press: the button bound to the mouse, or a control on
 * the screen. An IInputFeeder runs within the step, sees the pointer and may capture it or set
 * virtual buttons, and PointerOverControls lets the UI claim a press by position. A claimed press
 * must not reach Fire1, while a locked cursor turns both claims off. The small feeders below each
 * play one such control.
 */
namespace Zonefall.Engine.Tests.Input;

public class PointerTests
{
    [Fact]
    public void The_pointer_reports_position_press_hold_release_and_wheel()
    {
        using var f = new InputFixture();
        f.Script.SetPointer(new Vector2(300, 200));
        f.Script.PressMouse(MouseButton.Left);
        f.Script.Scroll(-2);
        f.Step();
        Assert.Equal(new Vector2(300, 200), f.Input.PointerPosition);
        Assert.True(f.Input.PointerDown && f.Input.PointerHeld && !f.Input.PointerUp);
        Assert.Equal(-2f, f.Input.Wheel);
        f.Script.ReleaseMouse(MouseButton.Left);
        f.Step();
        Assert.True(!f.Input.PointerDown && !f.Input.PointerHeld && f.Input.PointerUp);
        // Nothing was scrolled since the last step, so the wheel is back at 0. It reports the
        // movement of one frame and not a running total.
        Assert.Equal(0f, f.Input.Wheel);
    }

    private sealed class Claimer : IInputFeeder
    {
        public bool Claim = true;
        /// <summary>
        /// Captures only on the frame where the press begins, which must be enough to hold back the
        /// bound button until the release.
        /// </summary>
        public void Feed(InputSystem input) { if (Claim && input.PointerDown) input.CapturePointer(); }
    }

    [Fact]
    public void A_press_claimed_by_an_on_screen_control_does_not_fire_the_mouse_bound_button()
    {
        using var f = new InputFixture();
        var claimer = new Claimer();
        f.Input.AddFeeder(claimer);
        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        Assert.True(f.Input.PointerCaptured);
        Assert.Equal("---", f.Button("Fire1"));
        f.Script.ReleaseMouse(MouseButton.Left);
        f.Step();
        // The release is kept from Fire1 too. An up edge here would be one without a down edge
        // before it.
        Assert.Equal("---", f.Button("Fire1"));

        // the very next press, off the control, fires again
        claimer.Claim = false;
        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        Assert.Equal("HD-", f.Button("Fire1"));
    }

    [Fact]
    public void While_the_cursor_is_captured_a_click_fires_and_no_control_under_the_hidden_pointer_takes_it()
    {
        using var f = new InputFixture();
        var claimer = new Claimer();
        f.Input.AddFeeder(claimer);
        f.Input.PointerOverControls = _ => true;   // the hidden pointer wandered over a widget
        // With the cursor locked PointerDown stays false, so the claimer never gets to capture,
        // and the position test above must not block the click either.
        f.Input.CursorLocked = true;
        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        Assert.False(f.Input.PointerDown || f.Input.PointerCaptured);
        Assert.Equal("HD-", f.Button("Fire1"));
        f.Script.ReleaseMouse(MouseButton.Left);
        f.Step();
        Assert.Equal("--U", f.Button("Fire1"));

        // freed again, the pointer is a pointer
        f.Input.CursorLocked = false;
        f.Step();
        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        Assert.True(f.Input.PointerDown && f.Input.PointerCaptured);
        Assert.Equal("---", f.Button("Fire1"));
    }

    [Fact]
    public void A_press_over_a_widget_of_the_ui_does_not_fire_the_mouse_bound_button()
    {
        using var f = new InputFixture();
        // Everything left of x = 100 counts as UI. The press at x = 50 is therefore kept from
        // Fire1, and the one at x = 500 reaches it.
        f.Input.PointerOverControls = p => p.X < 100;
        f.Script.SetPointer(new Vector2(50, 50));
        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        Assert.Equal("---", f.Button("Fire1"));
        // Letting go before the pointer moves makes the second click a new press, judged by its
        // own position.
        f.Script.ReleaseMouse(MouseButton.Left);
        f.Step();
        f.Script.SetPointer(new Vector2(500, 50));
        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        Assert.Equal("HD-", f.Button("Fire1"));
    }

    [Fact]
    public void A_feeder_sets_buttons_in_the_frame_it_sees_the_pointer()
    {
        using var f = new InputFixture();
        // The feeder sets Jump during the step in which it sees the pointer held, and Jump must
        // read down after that same step, with no frame of delay for on-screen controls.
        f.Input.AddFeeder(new PressOnPointer());
        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Jump"));
    }

    private sealed class PressOnPointer : IInputFeeder
    {
        public void Feed(InputSystem input) => input.SetVirtualButton("Jump", input.PointerHeld);
    }

    [Fact]
    public void A_failing_feeder_is_logged_and_the_frame_goes_on()
    {
        using var f = new InputFixture();
        f.Input.AddFeeder(new Broken());
        f.Script.PressKey(Key.Space);
        f.Step();
        // The exception must not escape from Step or stop the rest of the input: Space still
        // presses Jump, and the exception's text ends up in the log as an error.
        Assert.True(f.Input.GetButtonDown("Jump"));
        Assert.True(f.Log.Contains(LogLevel.Error, "boom"));
    }

    private sealed class Broken : IInputFeeder
    {
        public void Feed(InputSystem input) => throw new InvalidOperationException("boom");
    }
}
