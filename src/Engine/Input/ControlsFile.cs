using System.Text;
using System.Text.Json;

namespace Zonefall.Engine.Input;

/// <summary>The player's own keys and mouse buttons for the virtual buttons, kept as a readable file beside the preference store.</summary>
/// <remarks>
/// Format: <c>{ "buttons": { NAME: { "keys": [KEY...], "mouse": [BUTTON...] } }, "axes": { NAME: { "negative": [KEY...], "positive": [KEY...] } } }</c>,
/// names as in content/input/bindings.json. "axes" may be missing (older files). A button or axis the file leaves out keeps its
/// defaults; pad bindings and an axis's mouse and tuning are never changed by the file.
/// An action name ending in <see cref="PositiveHalf"/> or <see cref="NegativeHalf"/> is one key half of an axis ("Vertical+").
/// </remarks>
public static class ControlsFile
{
    public const string FileName = "controls.json";
    public const char PositiveHalf = '+';
    public const char NegativeHalf = '-';

    /// <summary>The axis and its key list an action name such as "Vertical+" stands for; false for a plain button name.</summary>
    public static bool TryAxisHalf(InputBindings bindings, string action, out AxisBinding? axis, out List<Key>? keys)
    {
        axis = null;
        keys = null;
        if (action.Length < 2) return false;
        char end = action[^1];
        if (end != PositiveHalf && end != NegativeHalf) return false;
        if (!bindings.Axes.TryGetValue(action[..^1], out axis)) return false;
        keys = end == PositiveHalf ? axis.Positive : axis.Negative;
        return true;
    }

    /// <summary>Puts the file's keys and mouse buttons onto <paramref name="bindings"/>; a missing file changes nothing.</summary>
    /// <returns>False when the file could not be used: it is then logged, moved aside, and every binding keeps its default.</returns>
    public static bool Apply(string path, InputBindings bindings, EngineLog log)
    {
        if (!File.Exists(path)) return true;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The controls file {path} cannot be read ({e.Message}); the default controls are used");
            return false;
        }
        var read = new Dictionary<string, (List<Key> keys, List<MouseButton> mouse)>(StringComparer.Ordinal);
        var axes = new Dictionary<string, (List<Key>? negative, List<Key>? positive)>(StringComparer.Ordinal);
        if (Parse(text, read, axes) is { } problem)
        {
            string aside = path + ".bad";
            try { File.Move(path, aside, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(not moved: " + e.Message + ")"; }
            log.Error($"The controls file {path} is not valid ({problem}); the default controls are used, the file is kept as {aside}");
            return false;
        }
        foreach (var (name, (keys, mouse)) in read)
        {
            if (!bindings.Buttons.TryGetValue(name, out var b))
            {
                log.Warning($"The controls file {path} names \"{name}\", which is no button of the game; it is left out");
                continue;
            }
            b.Keys.Clear();
            b.Keys.AddRange(keys);
            b.MouseButtons.Clear();
            b.MouseButtons.AddRange(mouse);
        }
        foreach (var (name, (negative, positive)) in axes)
        {
            if (!bindings.Axes.TryGetValue(name, out var a))
            {
                log.Warning($"The controls file {path} names the axis \"{name}\", which is no axis of the game; it is left out");
                continue;
            }
            if (negative is not null) { a.Negative.Clear(); a.Negative.AddRange(negative); }
            if (positive is not null) { a.Positive.Clear(); a.Positive.AddRange(positive); }
        }
        return true;
    }

    // null when the whole file is good: one bad entry spoils it, so a half-read file never mixes with the defaults
    private static string? Parse(string text, Dictionary<string, (List<Key>, List<MouseButton>)> into,
        Dictionary<string, (List<Key>?, List<Key>?)> axesInto)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("buttons", out var buttons)
                || buttons.ValueKind != JsonValueKind.Object)
                return "expected an object with \"buttons\"";
            foreach (var entry in buttons.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) return $"buttons.{entry.Name}: expected an object";
                var keys = new List<Key>();
                var mouse = new List<MouseButton>();
                foreach (var p in entry.Value.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Array) return $"buttons.{entry.Name}.{p.Name}: expected a list";
                    foreach (var item in p.Value.EnumerateArray())
                    {
                        string? s = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                        // a number would parse as an enum value: only names are taken
                        if (s is null || s.Length == 0 || !char.IsLetter(s[0])) s = "?";
                        if (p.Name == "keys" && Enum.TryParse<Key>(s, false, out var k) && k != Key.None && Enum.IsDefined(k)) keys.Add(k);
                        else if (p.Name == "mouse" && Enum.TryParse<MouseButton>(s, false, out var m) && Enum.IsDefined(m)) mouse.Add(m);
                        else return $"buttons.{entry.Name}.{p.Name}: \"{item}\" is no {(p.Name == "mouse" ? "mouse button" : p.Name == "keys" ? "key" : "known list")}";
                    }
                }
                into[entry.Name] = (keys, mouse);
            }
            if (!doc.RootElement.TryGetProperty("axes", out var axes)) return null;
            if (axes.ValueKind != JsonValueKind.Object) return "axes: expected an object";
            foreach (var entry in axes.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) return $"axes.{entry.Name}: expected an object";
                List<Key>? negative = null, positive = null;
                foreach (var p in entry.Value.EnumerateObject())
                {
                    if (p.Name != "negative" && p.Name != "positive") return $"axes.{entry.Name}.{p.Name}: only \"negative\" and \"positive\" are kept here";
                    if (p.Value.ValueKind != JsonValueKind.Array) return $"axes.{entry.Name}.{p.Name}: expected a list";
                    var keys = new List<Key>();
                    foreach (var item in p.Value.EnumerateArray())
                    {
                        if (ReadKey(item) is { } k) keys.Add(k);
                        else return $"axes.{entry.Name}.{p.Name}: \"{item}\" is no key";
                    }
                    if (p.Name == "negative") negative = keys; else positive = keys;
                }
                axesInto[entry.Name] = (negative, positive);
            }
        }
        return null;
    }

    private static Key? ReadKey(JsonElement item)
    {
        string? s = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
        // a number would parse as an enum value: only names are taken
        if (s is null || s.Length == 0 || !char.IsLetter(s[0])) return null;
        return Enum.TryParse<Key>(s, false, out var k) && k != Key.None && Enum.IsDefined(k) ? k : null;
    }

    /// <summary>Writes the keys and mouse buttons of the named buttons, whole or not at all (a temporary file renamed over the old).</summary>
    public static bool Save(string path, InputBindings bindings, IReadOnlyList<string> names, EngineLog log)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"buttons\": {\n");
        bool first = true;
        foreach (string name in names)
        {
            if (TryAxisHalf(bindings, name, out _, out _) || !bindings.Buttons.TryGetValue(name, out var b)) continue;
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append("    ").Append(JsonSerializer.Serialize(name)).Append(": { \"keys\": [");
            for (int i = 0; i < b.Keys.Count; i++) sb.Append(i > 0 ? ", " : "").Append('"').Append(b.Keys[i]).Append('"');
            sb.Append("], \"mouse\": [");
            for (int i = 0; i < b.MouseButtons.Count; i++) sb.Append(i > 0 ? ", " : "").Append('"').Append(b.MouseButtons[i]).Append('"');
            sb.Append("] }");
        }
        sb.Append("\n  }");
        // both halves of an axis go into one entry, written once
        bool anyAxis = false;
        for (int n = 0; n < names.Count; n++)
        {
            if (!TryAxisHalf(bindings, names[n], out var axis, out _) || axis is null) continue;
            bool seen = false;
            for (int e = 0; e < n && !seen; e++)
                seen = TryAxisHalf(bindings, names[e], out var earlier, out _) && ReferenceEquals(earlier, axis);
            if (seen) continue;
            sb.Append(anyAxis ? ",\n" : ",\n  \"axes\": {\n");
            anyAxis = true;
            sb.Append("    ").Append(JsonSerializer.Serialize(axis.Name)).Append(": { \"negative\": ");
            AppendKeys(sb, axis.Negative);
            sb.Append(", \"positive\": ");
            AppendKeys(sb, axis.Positive);
            sb.Append(" }");
        }
        if (anyAxis) sb.Append("\n  }");
        sb.Append("\n}\n");
        string temp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(sb.ToString());
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The controls could not be saved to {path}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { }
            return false;
        }
    }

    private static void AppendKeys(StringBuilder sb, List<Key> keys)
    {
        sb.Append('[');
        for (int i = 0; i < keys.Count; i++) sb.Append(i > 0 ? ", " : "").Append('"').Append(keys[i]).Append('"');
        sb.Append(']');
    }
}
