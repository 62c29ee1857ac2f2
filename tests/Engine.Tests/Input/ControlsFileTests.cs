/*
 * Checks ControlsFile, which writes a player's key and mouse choices to a text file and lays them
 * over the default bindings again. Save takes the names to write, and Apply changes the
 * InputBindings it is given and returns whether the file was acceptable. A missing file counts as
 * acceptable, while a malformed one is refused as a whole, moved aside and leaves every default in
 * place. Pad bindings and axis tuning stay outside the file. Defaults and WithAxis parse new
 * tables on each call, so edits made in one table can't leak into the next.
 */
using Zonefall.Engine.Input;

namespace Zonefall.Engine.Tests.Input;

public sealed class ControlsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// empty folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("controls-").FullName;
    private string PathOf => System.IO.Path.Combine(_dir, ControlsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The parse log is local to this method, so a test's own log holds only what Save and Apply
    /// write to it. The tests edit the returned lists in place and therefore need a new table from
    /// each call.
    /// </summary>
    private static InputBindings Defaults()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        return InputBindings.Parse("""
            { "buttons": { "Jump": { "keys": ["Space"], "gamepad": ["A"] }, "Fire1": { "mouse": ["Left"] }, "Cover": { "keys": ["C"] } } }
            """, "defaults", log);
    }

    [Fact]
    public void Saved_controls_load_back_as_they_were_and_the_file_reads_as_text()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        var b = Defaults();
        b.Buttons["Jump"].Keys[0] = Key.J;
        b.Buttons["Fire1"].MouseButtons[0] = MouseButton.Right;
        // Fire1 has no key by default. Adding one checks that a list which starts empty is saved
        // and filled again on load.
        b.Buttons["Fire1"].Keys.Add(Key.F);
        // The names choose which buttons go into the file. Jump's line then shows the format: an
        // empty mouse list is still written out, and the pad button is left out.
        Assert.True(ControlsFile.Save(PathOf, b, ["Jump", "Fire1", "Cover"], log));
        Assert.Contains("\"Jump\": { \"keys\": [\"J\"], \"mouse\": [] }", File.ReadAllText(PathOf));

        // Loading goes into untouched defaults, so J, F and the right mouse button can only have
        // come from the file.
        var again = Defaults();
        Assert.True(ControlsFile.Apply(PathOf, again, log));
        Assert.Equal([Key.J], again.Buttons["Jump"].Keys);
        Assert.Equal([GamepadButton.A], again.Buttons["Jump"].GamepadButtons);   // the pad is not the file's
        Assert.Equal([Key.F], again.Buttons["Fire1"].Keys);
        Assert.Equal([MouseButton.Right], again.Buttons["Fire1"].MouseButtons);
        Assert.Empty(log.Captured!);
    }

    [Fact]
    public void Without_a_file_every_button_keeps_its_default()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        var b = Defaults();
        // No file has been written, as before the first save. Apply returns true and logs nothing,
        // so a caller can't mistake this for a damaged file.
        Assert.True(ControlsFile.Apply(PathOf, b, log));
        Assert.Equal([Key.Space], b.Buttons["Jump"].Keys);
        Assert.Empty(log.Captured!);
    }

    /// <summary>
    /// The rows run from text that doesn't parse, through a wrong top level, to a wrong element or
    /// type deep inside. In the third row Jump is valid and only Cover is bad, which shows that
    /// nothing is taken from a file with one bad entry.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not JSON")]
    [InlineData("[1, 2]", "expected an object with \"buttons\"")]
    [InlineData("""{ "buttons": { "Jump": { "keys": ["J"] }, "Cover": { "keys": ["NoSuchKey"] } } }""", "buttons.Cover.keys: \"NoSuchKey\" is no key")]
    [InlineData("""{ "buttons": { "Fire1": { "mouse": ["Left", 7] } } }""", "buttons.Fire1.mouse")]
    [InlineData("""{ "buttons": { "Jump": { "keys": "J" } } }""", "expected a list")]
    public void A_bad_file_is_reported_moved_aside_and_every_default_is_kept(string content, string message)
    {
        File.WriteAllText(PathOf, content);
        var log = new EngineLog { ToConsole = false }.Capture();
        var b = Defaults();

        Assert.False(ControlsFile.Apply(PathOf, b, log));

        Assert.True(log.Contains(LogLevel.Error, message), string.Join("\n", log.Captured!.Select(e => e.Message)));
        Assert.True(log.Contains(LogLevel.Error, "the default controls are used"));
        Assert.Equal([Key.Space], b.Buttons["Jump"].Keys);   // a good entry beside a bad one is not taken either
        Assert.Equal([Key.C], b.Buttons["Cover"].Keys);
        // The refused file is gone from its usual place, so the next Apply finds none and uses the
        // defaults without the error. Its text is kept unchanged under the added .bad ending.
        Assert.False(File.Exists(PathOf));
        Assert.Equal(content, File.ReadAllText(PathOf + ".bad"));
    }

    [Fact]
    public void A_name_the_game_does_not_know_is_left_out_with_a_warning_and_the_rest_is_taken()
    {
        // Dance is missing from the defaults, which is milder than an unknown key: it costs a
        // warning, Apply still returns true, and Cover moves from C to LeftControl.
        File.WriteAllText(PathOf, """{ "buttons": { "Dance": { "keys": ["K"] }, "Cover": { "keys": ["LeftControl"] } } }""");
        var log = new EngineLog { ToConsole = false }.Capture();
        var b = Defaults();

        Assert.True(ControlsFile.Apply(PathOf, b, log));
        Assert.True(log.Contains(LogLevel.Warning, "\"Dance\""));
        Assert.Equal([Key.LeftControl], b.Buttons["Cover"].Keys);
    }

    /// <summary>
    /// The axis is parsed in a table of its own and then put into the button defaults, giving one
    /// table with both. Its dead zone and pad axis are there so that tests can see them survive a
    /// load.
    /// </summary>
    private static InputBindings WithAxis()
    {
        var b = Defaults();
        var log = new EngineLog { ToConsole = false }.Capture();
        var v = InputBindings.Parse("""
            { "axes": { "Vertical": { "negative": ["S", "Down"], "positive": ["W", "Up"], "gamepad": "LeftY", "deadZone": 0.2 } } }
            """, "defaults", log).Axes["Vertical"];
        b.Axes["Vertical"] = v;
        return b;
    }

    [Fact]
    public void An_axis_key_half_saves_loads_back_and_a_file_from_before_axes_still_loads()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        var b = WithAxis();
        Assert.True(ControlsFile.TryAxisHalf(b, "Vertical+", out _, out var forward));
        forward!.Clear();
        forward.Add(Key.I);
        // Jump is placed between the two halves on purpose: they must still end up in a single
        // Vertical entry, even when the names don't follow each other.
        Assert.True(ControlsFile.Save(PathOf, b, ["Vertical+", "Jump", "Vertical-"], log));
        string text = File.ReadAllText(PathOf);
        Assert.Contains("\"Vertical\": { \"negative\": [\"S\", \"Down\"], \"positive\": [\"I\"] }", text);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "\"Vertical\""));   // two halves, one entry
        Assert.DoesNotContain("Vertical+", text);

        var again = WithAxis();
        Assert.True(ControlsFile.Apply(PathOf, again, log));
        Assert.Equal([Key.I], again.Axes["Vertical"].Positive);
        Assert.Equal([Key.S, Key.Down], again.Axes["Vertical"].Negative);
        Assert.Equal(GamepadAxis.LeftY, again.Axes["Vertical"].Gamepad);   // the pad and tuning are not the file's
        Assert.Equal(0.2f, again.Axes["Vertical"].DeadZone);

        // a file written before axes were kept: buttons only, the axis keeps its keys
        File.WriteAllText(PathOf, """{ "buttons": { "Jump": { "keys": ["J"], "mouse": [] } } }""");
        // The previous load changed its table, so a new one is needed to tell kept axis keys from
        // loaded ones. W and Up must remain although the file has no axes section.
        var old = WithAxis();
        Assert.True(ControlsFile.Apply(PathOf, old, log));
        Assert.Equal([Key.J], old.Buttons["Jump"].Keys);
        Assert.Equal([Key.W, Key.Up], old.Axes["Vertical"].Positive);
        Assert.Empty(log.Captured!);
    }

    /// <summary>
    /// The same all-or-nothing rule holds for axes. The second row has a valid Jump beside a bad
    /// axis key, and Jump must still keep Space. The last row shows that a pad field is refused
    /// here and not skipped, since only the two key lists belong in the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "buttons": {}, "axes": [1] }""", "axes: expected an object")]
    [InlineData("""{ "buttons": { "Jump": { "keys": ["J"] } }, "axes": { "Vertical": { "positive": ["Nope"] } } }""", "axes.Vertical.positive: \"Nope\" is no key")]
    [InlineData("""{ "buttons": {}, "axes": { "Vertical": { "positive": [3] } } }""", "is no key")]
    [InlineData("""{ "buttons": {}, "axes": { "Vertical": { "gamepad": "RightY" } } }""", "only \"negative\" and \"positive\"")]
    public void A_bad_axis_entry_spoils_the_file_and_every_default_is_kept(string content, string message)
    {
        File.WriteAllText(PathOf, content);
        var log = new EngineLog { ToConsole = false }.Capture();
        var b = WithAxis();

        Assert.False(ControlsFile.Apply(PathOf, b, log));

        Assert.True(log.Contains(LogLevel.Error, message), string.Join("\n", log.Captured!.Select(e => e.Message)));
        Assert.Equal([Key.Space], b.Buttons["Jump"].Keys);
        Assert.Equal([Key.W, Key.Up], b.Axes["Vertical"].Positive);
        Assert.Equal(GamepadAxis.LeftY, b.Axes["Vertical"].Gamepad);
    }
}
