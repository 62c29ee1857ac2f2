/*
 * Turns the JSON text of the binding file into tables that InputSystem.LoadBindings attaches to
 * its virtual buttons and axes. Parse walks the top-level sections, ReadSection walks the names in
 * one section, and ReadButton or ReadAxis fills the binding of each name field by field. The small
 * readers at the end check a single value, log what they reject and return null, so the caller
 * leaves that field as it was. A path string grows on the way down so that each message can point
 * at its entry.
 */
using System.Text.Json;

namespace Zonefall.Engine.Input;

/// <summary>The binding table of content/input/bindings.json: virtual buttons and axes by name.</summary>
/// <remarks>
/// Format: <c>{ "buttons": { NAME: { "keys": [...], "mouse": [...], "gamepad": [...], "wheel": bool } },
/// "axes": { NAME: { "negative": [keys], "positive": [keys], "mouse": "X"|"Y"|"Wheel", "mouseScale": f,
/// "gamepad": axis, "gamepadScale": f, "deadZone": f, "invert": bool, "sensitivity": f, "gravity": f, "snap": bool } } }</c>.
/// Names of keys and pad controls are those of <see cref="Key"/>, <see cref="MouseButton"/>, <see cref="GamepadButton"/> and <see cref="GamepadAxis"/>.
/// </remarks>
public sealed class InputBindings
{
    private static readonly JsonDocumentOptions DocOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, as are the name lookups in InputSystem.
    /// </summary>
    public Dictionary<string, ButtonBinding> Buttons { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Gets or creates, so a name that appears twice in the file fills one binding: its key lists
    /// add up, while single values such as the wheel flag take the last one read.
    /// </summary>
    public ButtonBinding Button(string name)
    {
        if (!Buttons.TryGetValue(name, out var b)) Buttons[name] = b = new ButtonBinding(name);
        return b;
    }

    public AxisBinding Axis(string name)
    {
        if (!Axes.TryGetValue(name, out var a)) Axes[name] = a = new AxisBinding(name);
        return a;
    }

    /// <summary>Reads a binding file; each bad entry is logged with the file and its JSON path and left out, the rest is kept.</summary>
    public static InputBindings Parse(string json, string source, EngineLog log)
    {
        var table = new InputBindings();
        JsonDocument doc;
        // Malformed JSON yields an empty table instead of an exception, so the caller can load the
        // result either way.
        try { doc = JsonDocument.Parse(json, DocOptions); }
        catch (JsonException e)
        {
            log.Error($"{source}: not valid JSON ({e.Message}); no key, mouse or pad bindings are in use");
            return table;
        }
        // The elements read below are views into the document, so all reading must finish before
        // it is disposed; the table keeps only strings, enum values, numbers and flags.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { log.Error($"{source}: the top level must be an object with \"buttons\" and \"axes\""); return table; }
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    // table.Button(name) runs before the fields are read, so a name whose fields
                    // are all bad still gets an entry; InputSystem then knows it and reads it as
                    // idle without a warning.
                    case "buttons": ReadSection(prop.Value, "buttons", source, log, (name, el, path) => ReadButton(table.Button(name), el, path, source, log)); break;
                    case "axes": ReadSection(prop.Value, "axes", source, log, (name, el, path) => ReadAxis(table.Axis(name), el, path, source, log)); break;
                    default: log.Error($"{source}: {prop.Name}: unknown section (expected \"buttons\" or \"axes\")"); break;
                }
            }
        }
        return table;
    }

    private static void ReadSection(JsonElement section, string path, string source, EngineLog log, Action<string, JsonElement, string> read)
    {
        if (section.ValueKind != JsonValueKind.Object) { log.Error($"{source}: {path}: expected an object of names"); return; }
        foreach (var entry in section.EnumerateObject())
        {
            string at = $"{path}.{entry.Name}";
            // The check comes before the callback, so an entry that is not an object adds no name
            // to the table.
            if (entry.Value.ValueKind != JsonValueKind.Object) { log.Error($"{source}: {at}: expected an object"); continue; }
            read(entry.Name, entry.Value, at);
        }
    }

    private static void ReadButton(ButtonBinding b, JsonElement el, string path, string source, EngineLog log)
    {
        foreach (var p in el.EnumerateObject())
        {
            string at = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "keys": ReadNames(p.Value, at, source, log, b.Keys); break;
                case "mouse": ReadNames(p.Value, at, source, log, b.MouseButtons); break;
                case "gamepad": ReadNames(p.Value, at, source, log, b.GamepadButtons); break;
                case "wheel":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) b.Wheel = p.Value.GetBoolean();
                    else log.Error($"{source}: {at}: expected true or false");
                    break;
                default: log.Error($"{source}: {at}: unknown field (expected keys, mouse, gamepad or wheel)"); break;
            }
        }
    }

    private static void ReadAxis(AxisBinding a, JsonElement el, string path, string source, EngineLog log)
    {
        foreach (var p in el.EnumerateObject())
        {
            string at = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "negative": ReadNames(p.Value, at, source, log, a.Negative); break;
                case "positive": ReadNames(p.Value, at, source, log, a.Positive); break;
                case "mouse": if (ReadName<MouseAxis>(p.Value, at, source, log) is { } m) a.Mouse = m; break;
                case "gamepad": if (ReadName<GamepadAxis>(p.Value, at, source, log) is { } g) a.Gamepad = g; break;
                // float.MinValue as the minimum means no lower bound: a negative scale is accepted
                // and reverses the direction.
                case "mouseScale": if (ReadNumber(p.Value, at, source, log, float.MinValue) is { } ms) a.MouseScale = ms; break;
                case "gamepadScale": if (ReadNumber(p.Value, at, source, log, float.MinValue) is { } gs) a.GamepadScale = gs; break;
                case "deadZone":
                    if (ReadNumber(p.Value, at, source, log, 0f) is { } dz)
                    {
                        // InputSystem rescales what lies beyond the dead zone to the full range:
                        // with 0.2, a stick at 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5. At 1,
                        // every stick position would read 0.
                        if (dz >= 1f) log.Error($"{source}: {at}: a dead zone must be below 1");
                        else a.DeadZone = dz;
                    }
                    break;
                // 0 is allowed and means no smoothing: the key value jumps straight to its target,
                // and with a gravity of 0 it drops to 0 at once on release.
                case "sensitivity": if (ReadNumber(p.Value, at, source, log, 0f) is { } s) a.Sensitivity = s; break;
                case "gravity": if (ReadNumber(p.Value, at, source, log, 0f) is { } gr) a.Gravity = gr; break;
                case "invert": if (ReadBool(p.Value, at, source, log) is { } inv) a.Invert = inv; break;
                case "snap": if (ReadBool(p.Value, at, source, log) is { } sn) a.Snap = sn; break;
                default: log.Error($"{source}: {at}: unknown field"); break;
            }
        }
    }

    private static void ReadNames<T>(JsonElement el, string path, string source, EngineLog log, List<T> into) where T : struct, Enum
    {
        // A lone string is accepted as a list of one.
        if (el.ValueKind == JsonValueKind.String) { if (ReadName<T>(el, path, source, log) is { } one) into.Add(one); return; }
        if (el.ValueKind != JsonValueKind.Array) { log.Error($"{source}: {path}: expected a list of {typeof(T).Name} names"); return; }
        int i = 0;
        foreach (var item in el.EnumerateArray())
        {
            if (ReadName<T>(item, $"{path}[{i}]", source, log) is { } v) into.Add(v);
            // Counts rejected items too, so the index in a message matches the position in the
            // file: a bad second name is reported at [1].
            i++;
        }
    }

    private static T? ReadName<T>(JsonElement el, string path, string source, EngineLog log) where T : struct, Enum
    {
        // The match is case-sensitive. TryParse also accepts numeric text, so "1" would pass as
        // GamepadButton.B without the digit test. It fails on an empty string, so [0] is read only
        // when there is a character.
        if (el.ValueKind == JsonValueKind.String && Enum.TryParse<T>(el.GetString(), false, out var v) && Enum.IsDefined(v)
            && !char.IsDigit(el.GetString()![0]))
            return v;
        log.Error($"{source}: {path}: unknown {typeof(T).Name} {el.GetRawText()}");
        return null;
    }

    private static float? ReadNumber(JsonElement el, string path, string source, EngineLog log, float min)
    {
        // The kind is tested first because TryGetSingle throws on an element that is not a number.
        // A literal too large for a float can come back as infinity, which IsFinite rejects.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out float f) && float.IsFinite(f) && f >= min) return f;
        log.Error($"{source}: {path}: expected a number{(min > float.MinValue ? $" of at least {min}" : "")}, got {el.GetRawText()}");
        return null;
    }

    private static bool? ReadBool(JsonElement el, string path, string source, EngineLog log)
    {
        if (el.ValueKind is JsonValueKind.True or JsonValueKind.False) return el.GetBoolean();
        log.Error($"{source}: {path}: expected true or false");
        return null;
    }
}
