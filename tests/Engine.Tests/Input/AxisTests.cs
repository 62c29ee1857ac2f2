/*
 * Checks how keys, mouse, stick, virtual and scripted sources become named axis values. A test
 * sets input through the fixture's Script or a virtual axis, calls Step to run one frame of length
 * Dt, then reads the axis. Keys ramp over time in GetAxis and jump in GetAxisRaw, mouse motion
 * lasts one frame, and a stick or scripted value holds until it is changed.
 */
namespace Zonefall.Engine.Tests.Input;

public class AxisTests
{
    [Fact]
    public void A_held_key_reads_full_raw_at_once_and_ramps_up_smoothed_then_falls_back()
    {
        using var f = new InputFixture();
        f.Script.PressKey(Key.D);
        f.Step();
        Assert.Equal(1f, f.Input.GetAxisRaw("Horizontal"));
        // The smoothed value moves by 3 per second, so one frame gives 3 × Dt. The 25 frames that
        // follow are enough to reach 1, where it stops exactly.
        Assert.Equal(3f * InputFixture.Dt, f.Input.GetAxis("Horizontal"), 4);
        for (int i = 0; i < 25; i++) f.Step();
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"));
        f.Script.ReleaseKey(Key.D);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxisRaw("Horizontal"));
        // Releasing the key falls at the same rate, so the first frame loses 3 × Dt and the value
        // later rests at exactly 0.
        Assert.Equal(1f - 3f * InputFixture.Dt, f.Input.GetAxis("Horizontal"), 4);
        for (int i = 0; i < 25; i++) f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Turning_to_the_opposite_key_snaps_through_zero()
    {
        using var f = new InputFixture();
        f.Script.PressKey(Key.Right);
        for (int i = 0; i < 30; i++) f.Step();
        f.Script.ReleaseKey(Key.Right);
        f.Script.PressKey(Key.Left);
        f.Step();
        // Without the snap the value would still be positive, at 1 - 3 × Dt. It restarts from zero
        // instead and takes its first step to the left.
        Assert.Equal(-3f * InputFixture.Dt, f.Input.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// Motion is scaled by 0.1, so 10 pixels read as 1, and the vertical sign is flipped. The
    /// second step has no new motion and must read zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 0f)]
    [InlineData(-25f, 0f, -2.5f, 0f)]
    [InlineData(0f, -10f, 0f, 1f)]   // moving up the screen looks up
    [InlineData(0f, 4f, 0f, -0.4f)]
    public void Mouse_motion_feeds_the_look_axes_for_its_frame_only(float dx, float dy, float x, float y)
    {
        using var f = new InputFixture();
        f.Script.MoveMouse(dx, dy);
        f.Step();
        Assert.Equal(x, f.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(y, f.Input.GetAxis("Mouse Y"), 4);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, f.Input.GetAxis("Mouse Y"));
    }

    [Theory]
    [InlineData("mouse", 30f, 0f)]
    [InlineData("stick", 0f, 1f)]
    [InlineData("mouse and stick", 30f, 1f)]
    public void Mouse_motion_reads_as_pixels_apart_from_the_rate_of_the_stick(string source, float motion, float rate)
    {
        using var f = new InputFixture();
        if (source.Contains("mouse")) f.Script.MoveMouse(30f, 0f);
        if (source.Contains("stick")) f.Script.SetGamepadAxis(GamepadAxis.RightX, 1f);
        f.Step();
        // GetAxisMotion gives the unscaled 30 pixels, moved once and gone in the next frame.
        // GetAxisRate gives the stick's held value, which stays, so a caller can multiply only the
        // rate by time.
        Assert.Equal(motion, f.Input.GetAxisMotion("Mouse X"), 4);
        Assert.Equal(rate, f.Input.GetAxisRate("Mouse X"), 4);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxisMotion("Mouse X"));
        Assert.Equal(rate, f.Input.GetAxisRate("Mouse X"), 4);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2: 0.15 lies inside it, and 0.6 becomes (0.6 - 0.2) / (1 -
    /// 0.2) = 0.5. The stretch keeps a full push at 1 and avoids a jump at the edge.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void A_stick_inside_its_dead_zone_reads_zero_and_the_rest_is_stretched(float stick, float expected)
    {
        using var f = new InputFixture();
        f.Script.SetGamepadAxis(GamepadAxis.LeftX, stick);
        f.Step();
        Assert.Equal(expected, f.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, f.Input.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void Sources_of_one_axis_combine_by_the_largest_magnitude()
    {
        using var f = new InputFixture();
        f.Script.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        f.Input.SetVirtualAxis("Horizontal", -0.9f);
        f.Step();
        // The stick gives 0.5 after its dead zone and the virtual axis -0.9. The larger magnitude
        // wins with its sign, and the two are not summed. Setting the virtual axis to 0 lets the
        // stick through again.
        Assert.Equal(-0.9f, f.Input.GetAxis("Horizontal"), 4);
        f.Input.SetVirtualAxis("Horizontal", 0f);
        f.Step();
        Assert.Equal(0.5f, f.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void A_scripted_axis_holds_until_changed()
    {
        using var f = new InputFixture();
        f.Script.SetAxis("Mouse X", 1f);
        f.Step();
        // A second step with no new input tells this apart from mouse motion, which would have
        // dropped to zero by now.
        f.Step();
        Assert.Equal(1f, f.Input.GetAxis("Mouse X"));
        f.Script.SetAxis("Mouse X", 0f);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Key_smoothing_follows_real_time_so_it_works_while_the_game_is_paused()
    {
        using var f = new InputFixture();
        // With game time stopped, a ramp driven by scaled time would stay at 0; reaching 1 shows
        // that it uses real time.
        f.World.Time.TimeScale = 0f;
        f.Script.PressKey(Key.D);
        for (int i = 0; i < 30; i++) f.Step();
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"));
    }
}
