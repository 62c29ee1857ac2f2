/*
 * Pins down on which frame a button reads held, down and up, whatever drives it: key, pad,
 * scripted name, on-screen control or mouse wheel. Most tests change the input through
 * InputFixture, step the world and compare the three-letter text from InputFixture.Button, where
 * "HD-" is the first frame of a press and "--U" the frame of its release. Changes made between
 * steps are seen by the next step. The two private components cover the other case, a press made
 * from inside a frame's own Update.
 */
namespace Zonefall.Engine.Tests.Input;

public class ButtonEdgeTests
{
    // each row: how to hold the button, how to let go of it
    public static TheoryData<string, Action<InputFixture>, Action<InputFixture>> Sources => new()
    {
        { "key", f => f.Script.PressKey(Key.Space), f => f.Script.ReleaseKey(Key.Space) },
        { "pad", f => f.Script.PressGamepad(GamepadButton.A), f => f.Script.ReleaseGamepad(GamepadButton.A) },
        { "scripted name", f => f.Script.PressButton("Jump"), f => f.Script.ReleaseButton("Jump") },
        { "on-screen", f => f.Input.SetVirtualButton("Jump", true), f => f.Input.SetVirtualButton("Jump", false) },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_held_button_goes_down_and_up_on_exactly_one_frame(string source, Action<InputFixture> press, Action<InputFixture> release)
    {
        using var f = new InputFixture();
        var seen = new List<string>();
        // One idle frame is recorded first, so the list also shows that nothing is down before the
        // press.
        f.Step(); seen.Add(f.Button("Jump"));
        press(f);
        for (int i = 0; i < 3; i++) { f.Step(); seen.Add(f.Button("Jump")); }
        release(f);
        for (int i = 0; i < 2; i++) { f.Step(); seen.Add(f.Button("Jump")); }
        // Six frames are compared: idle, the press with its down edge, two frames merely held, the
        // release with its up edge, and idle again. The source name is put in front of the failure
        // text to tell the rows apart.
        Assert.True(seen.SequenceEqual(["---", "HD-", "H--", "H--", "--U", "---"]), source + ": " + string.Join(" ", seen));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_tap_between_two_frames_is_not_lost(string source, Action<InputFixture> press, Action<InputFixture> release)
    {
        using var f = new InputFixture();
        f.Step();
        press(f);
        // Press and release both happen before the next step, so the button is already up when the
        // frame looks at it. The tap must still take two frames, down in the first and up in the
        // second, since a frame that showed only the final state would miss it.
        release(f);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++) { f.Step(); seen.Add(f.Button("Jump")); }
        Assert.True(seen.SequenceEqual(["HD-", "--U", "---"]), source + ": " + string.Join(" ", seen));
    }

    [Fact]
    public void A_tap_reported_only_by_the_key_queue_still_goes_down_and_up()
    {
        using var f = new InputFixture();
        // A single TapKey call stands for the whole tap, with no separate press or release. Both
        // the bound button and the key itself must show the down edge in one frame and the up edge
        // in the next.
        f.Script.TapKey(Key.Space);
        f.Step();
        Assert.Equal("HD-", f.Button("Jump"));
        Assert.True(f.Input.GetKeyDown(Key.Space));
        f.Step();
        Assert.Equal("--U", f.Button("Jump"));
        Assert.True(f.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Letting_go_of_one_of_two_bound_keys_does_not_release_the_button()
    {
        using var f = new InputFixture();
        f.Script.PressKey(Key.LeftShift);
        f.Step();
        f.Script.PressKey(Key.RightShift);
        f.Step();
        // RightShift is still down at this point, so Sprint stays held and gives no up edge. The
        // edge comes only when the last bound key is let go.
        f.Script.ReleaseKey(Key.LeftShift);
        f.Step();
        Assert.Equal("H--", f.Button("Sprint"));
        f.Script.ReleaseKey(Key.RightShift);
        f.Step();
        Assert.Equal("--U", f.Button("Sprint"));
    }

    [Fact]
    public void Each_wheel_notch_taps_a_wheel_bound_button_even_on_consecutive_frames()
    {
        using var f = new InputFixture();
        int downs = 0;
        for (int i = 0; i < 3; i++)
        {
            f.Script.Scroll(1);
            f.Step();
            if (f.Input.GetButtonDown("Change")) downs++;
        }
        // These extra frames scroll nothing. They count any down edge that arrives late and give
        // the button time to return to idle, so the total must be exactly one per notch, three in
        // all.
        for (int i = 0; i < 4; i++) { f.Step(); if (f.Input.GetButtonDown("Change")) downs++; }
        Assert.Equal(3, downs);
        Assert.Equal("---", f.Button("Change"));
    }

    [Fact]
    public void Buttons_keep_working_while_game_time_is_stopped()
    {
        using var f = new InputFixture();
        f.World.Time.TimeScale = 0f;
        f.Input.SetVirtualButton("Pause", true);
        // Set and cleared before any step, this is a tap: down in the first frame, up in the
        // second. Seeing the up edge with TimeScale at 0 shows that button edges advance with
        // frames and not with game time.
        f.Input.SetVirtualButton("Pause", false);
        f.Step();
        f.Step();
        Assert.True(f.Input.GetButtonUp("Pause"));
    }

    [Fact]
    public void A_press_made_during_a_frame_counts_from_the_next_one_for_every_component()
    {
        using var f = new InputFixture();
        var early = new GameObject("early").AddComponent<JumpReader>();
        // The presser is created between the two readers, so that one reader stands on either side
        // of it. If a press took effect at once, a reader updated after the presser would see it a
        // frame sooner than one updated before it.
        new GameObject("presser").AddComponent<JumpPresser>();
        var late = new GameObject("late").AddComponent<JumpReader>();
        f.Step();
        f.Step();
        f.Step();
        // In frame one the press is made but not yet visible, in frame two it reads down, and in
        // frame three the button is merely held. The presser sets true again each frame, which
        // must not cause a new down edge.
        Assert.Equal([false, true, false], early.Downs);
        Assert.Equal(early.Downs, late.Downs);
    }

    private sealed class JumpReader : Component
    {
        public readonly List<bool> Downs = new();
        protected internal override void Update() => Downs.Add(World.Input.GetButtonDown("Jump"));
    }

    private sealed class JumpPresser : Component
    {
        protected internal override void Update() => World.Input.SetVirtualButton("Jump", true);
    }

    [Fact]
    public void An_unknown_button_reads_idle_and_is_reported_once()
    {
        using var f = new InputFixture();
        f.Step();
        Assert.False(f.Input.GetButton("Nope"));
        Assert.False(f.Input.GetButtonDown("Nope"));
        // The name was read twice above, yet only one warning may mention it; otherwise a
        // component polling a misspelt name would fill the log every frame.
        Assert.Single(f.Log.Captured!, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Nope\""));
    }
}
