/*
 * Checks how binding JSON becomes working input, from text handed straight to InputBindings.Parse
 * up to the content file the game ships with. Broken entries must be logged with their path inside
 * the JSON while their neighbours keep working. The folder tests build a throwaway content
 * directory and let TestWorld.Create find, or miss, input/bindings.json in it. The last two
 * theories open a world on the real content folder through ShippedWorld, script one device action,
 * step one frame and read the button or axis by name. Input is scripted before the step, because
 * the step is what turns it into button and axis state.
 */
namespace Zonefall.Engine.Tests.Input;

public class BindingsFileTests
{
    /// <summary>
    /// Each row pairs a JSON text with the message it must produce. The path grows with the depth
    /// of the mistake: a bad list element carries its index, as in buttons.Jump.keys[0], an unknown
    /// field ends at the field name, and a broken top level has no path at all. The "7" row makes
    /// sure a number written as text is not accepted as a Key value.
    /// </summary>
    [Theory]
    [InlineData("""{ "buttons": { "Jump": { "keys": ["Spcae"] } } }""", "buttons.Jump.keys[0]: unknown Key \"Spcae\"")]
    [InlineData("""{ "buttons": { "Jump": { "keys": ["Space"], "pad": ["A"] } } }""", "buttons.Jump.pad: unknown field")]
    [InlineData("""{ "buttons": { "Jump": { "mouse": ["Thumb"] } } }""", "buttons.Jump.mouse[0]: unknown MouseButton")]
    [InlineData("""{ "buttons": { "Jump": { "keys": ["7"] } } }""", "buttons.Jump.keys[0]: unknown Key")]
    [InlineData("""{ "axes": { "Horizontal": { "deadZone": 1.5 } } }""", "axes.Horizontal.deadZone: a dead zone must be below 1")]
    [InlineData("""{ "axes": { "Horizontal": { "sensitivity": "fast" } } }""", "axes.Horizontal.sensitivity: expected a number")]
    [InlineData("""{ "axes": { "Mouse X": { "mouse": "Z" } } }""", "axes.Mouse X.mouse: unknown MouseAxis")]
    [InlineData("""{ "keys": {} }""", "keys: unknown section")]
    [InlineData("""{ "buttons": [] }""", "buttons: expected an object of names")]
    [InlineData("""{ "buttons": { "Jump": { "keys": ["Space"] }, }""", "not valid JSON")]
    [InlineData("""[1, 2]""", "the top level must be an object")]
    public void A_bad_entry_is_logged_with_the_file_and_its_path(string json, string expected)
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        InputBindings.Parse(json, "bindings.json", log);
        // The message is accepted with the file name in front or by itself. When neither is found,
        // the assertion prints each captured message, so a changed wording can be read from the
        // test output.
        Assert.True(log.Contains(LogLevel.Error, "bindings.json: " + expected) || log.Contains(LogLevel.Error, expected),
            string.Join("\n", log.Captured!.Select(e => e.Message)));
    }

    [Fact]
    public void The_good_entries_next_to_a_bad_one_still_work()
    {
        // Spcae shares a list with the valid Space, while Cee is the only key of Cover. That
        // covers a bad element beside a good one and a button left with no valid key, and Aim must
        // survive both.
        using var f = new InputFixture("""{ "buttons": { "Jump": { "keys": ["Spcae", "Space"] }, "Cover": { "keys": ["Cee"] }, "Aim": { "mouse": ["Right"] } } }""");
        f.Script.PressKey(Key.Space);
        f.Script.PressMouse(MouseButton.Right);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Jump"));
        Assert.True(f.Input.GetButtonDown("Aim"));
        // One error for Spcae and one for Cee. A higher count would mean that good entries are
        // reported too, or that a bad one is reported twice.
        Assert.Equal(2, f.Log.Captured!.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_content_folder_without_a_bindings_file_is_reported_and_the_game_goes_on()
    {
        string dir = Directory.CreateTempSubdirectory("zonefall-input").FullName;
        try
        {
            // The folder holds a build.json but no input/bindings.json, so the bindings are the
            // only thing this test expects to be reported.
            File.WriteAllText(Path.Combine(dir, "build.json"), "{}");
            var log = new EngineLog { ToConsole = false }.Capture();
            // The world is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it was opened on.
            using var world = TestWorld.Create(dir, log: log);
            // A virtual button is set by name and needs no key bound to it, which is why Jump can
            // still go down in a world without a binding table.
            world.Input.SetVirtualButton("Jump", true);
            world.Step(1f / 60);
            Assert.True(world.Input.GetButtonDown("Jump"));
            Assert.True(log.Contains(LogLevel.Warning, "No input bindings"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_bindings_file_in_the_content_folder_is_read_at_start()
    {
        string dir = Directory.CreateTempSubdirectory("zonefall-input").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "input"));
            // J is the only key given to Jump here, so the button going down below shows that this
            // file was read during Create, with no explicit load call.
            File.WriteAllText(Path.Combine(dir, "input", "bindings.json"), """{ "buttons": { "Jump": { "keys": ["J"] } } }""");
            var log = new EngineLog { ToConsole = false }.Capture();
            using var world = TestWorld.Create(dir, log: log);
            world.Input.Scripted.PressKey(Key.J);
            world.Step(1f / 60);
            Assert.True(world.Input.GetButtonDown("Jump"));
        }
        finally { Directory.Delete(dir, true); }
    }

    // the design's desktop and pad controls, read from the shipped content file
    public static TheoryData<string, Action<ScriptedInput>> DesktopControls => new()
    {
        { "Fire1", s => s.PressMouse(MouseButton.Left) },
        { "Aim", s => s.PressMouse(MouseButton.Right) },
        { "Sprint", s => s.PressKey(Key.LeftShift) },
        { "Jump", s => s.PressKey(Key.Space) },
        { "Cover", s => s.PressKey(Key.C) },
        { "R", s => s.PressKey(Key.R) },
        { "Q", s => s.PressKey(Key.Q) },
        { "Change", s => s.PressKey(Key.X) },
        { "Change", s => s.Scroll(1) },
        { "Aidkit", s => s.PressKey(Key.H) },
        { "Aim Shoulder", s => s.PressKey(Key.V) },
        { "Pause", s => s.PressKey(Key.Escape) },
        { "Fullscreen", s => s.PressKey(Key.F11) },
        { "Jump", s => s.PressGamepad(GamepadButton.A) },
        { "Cover", s => s.PressGamepad(GamepadButton.B) },
        { "R", s => s.PressGamepad(GamepadButton.X) },
        { "Change", s => s.PressGamepad(GamepadButton.Y) },
        { "Aim Shoulder", s => s.PressGamepad(GamepadButton.LeftBumper) },
        { "Aim", s => s.PressGamepad(GamepadButton.LeftTrigger) },
        { "Fire1", s => s.PressGamepad(GamepadButton.RightTrigger) },
        { "Pause", s => s.PressGamepad(GamepadButton.Start) },
        { "Sprint", s => s.PressGamepad(GamepadButton.LeftStick) },
        { "Aidkit", s => s.PressGamepad(GamepadButton.DPadUp) },
        { "Q", s => s.PressGamepad(GamepadButton.DPadDown) },
    };

    /// <summary>
    /// A button name may come back in several rows, once for each key, pad button or wheel action
    /// that drives it. Every row gets a fresh world, so no earlier press can hide a missing
    /// binding.
    /// </summary>
    [Theory]
    [MemberData(nameof(DesktopControls))]
    public void The_shipped_bindings_map_the_desktop_and_pad_controls(string button, Action<ScriptedInput> press)
    {
        using var world = ShippedWorld(out var log);
        press(world.Input.Scripted);
        world.Step(1f / 60);
        Assert.True(world.Input.GetButtonDown(button));
        // The shipped file must also parse without a single error, even one about a button other
        // than the row's own.
        Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The last value is the raw axis reading expected after one frame. Ten units of mouse travel
    /// give 1, a tenth per unit, and a positive vertical movement gives a negative Mouse Y. Keys
    /// and a fully deflected stick give the full 1 or -1.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, float> DesktopAxes => new()
    {
        { "Horizontal", s => s.PressKey(Key.D), 1f },
        { "Horizontal", s => s.PressKey(Key.A), -1f },
        { "Horizontal", s => s.PressKey(Key.Left), -1f },
        { "Vertical", s => s.PressKey(Key.W), 1f },
        { "Vertical", s => s.PressKey(Key.Down), -1f },
        { "Vertical", s => s.SetGamepadAxis(GamepadAxis.LeftY, 1f), 1f },
        { "Mouse X", s => s.MoveMouse(10, 0), 1f },
        { "Mouse Y", s => s.MoveMouse(0, 10), -1f },
        { "Mouse X", s => s.SetGamepadAxis(GamepadAxis.RightX, -1f), -1f },
    };

    [Theory]
    [MemberData(nameof(DesktopAxes))]
    public void The_shipped_bindings_drive_the_move_and_look_axes(string axis, Action<ScriptedInput> act, float raw)
    {
        using var world = ShippedWorld(out _);
        act(world.Input.Scripted);
        world.Step(1f / 60);
        // The raw reading is compared to four decimals after a single step, so a key must count in
        // full at once here, without any ramp towards its final value.
        Assert.Equal(raw, world.Input.GetAxisRaw(axis), 4);
    }

    /// <summary>
    /// The log is made before the world so that messages from loading the content land in it. The
    /// caller owns the returned world and has to dispose it. A content folder that can't be found
    /// throws, which fails the test instead of letting it pass on an empty world.
    /// </summary>
    private static World ShippedWorld(out EngineLog log)
    {
        log = new EngineLog { ToConsole = false }.Capture();
        string root = ContentRoot.Find() ?? throw new InvalidOperationException("the content folder was not found");
        return TestWorld.Create(root, log: log);
    }
}
