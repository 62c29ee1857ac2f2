using System.Text;
using System.Text.Json;

namespace Zonefall.Engine.Input;

/// <summary>The player's own keys and mouse buttons for the virtual buttons, kept as a readable file beside the preference store.</summary>
/// <remarks>
/// Format: <c>{ "buttons": { NAME: { "keys": [KEY...], "mouse": [BUTTON...] } } }</c>, names as in content/input/bindings.json.
/// A button the file leaves out keeps its default keys; pad bindings are never changed by the file.
/// </remarks>
public static class ControlsFile
{
    public const string FileName = "controls.json";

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
        if (Parse(text, read) is { } problem)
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
        return true;
    }

    // null when the whole file is good: one bad entry spoils it, so a half-read file never mixes with the defaults
    private static string? Parse(string text, Dictionary<string, (List<Key>, List<MouseButton>)> into)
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
        }
        return null;
    }

    /// <summary>Writes the keys and mouse buttons of the named buttons, whole or not at all (a temporary file renamed over the old).</summary>
    public static bool Save(string path, InputBindings bindings, IReadOnlyList<string> names, EngineLog log)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"buttons\": {\n");
        bool first = true;
        foreach (string name in names)
        {
            if (!bindings.Buttons.TryGetValue(name, out var b)) continue;
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append("    ").Append(JsonSerializer.Serialize(name)).Append(": { \"keys\": [");
            for (int i = 0; i < b.Keys.Count; i++) sb.Append(i > 0 ? ", " : "").Append('"').Append(b.Keys[i]).Append('"');
            sb.Append("], \"mouse\": [");
            for (int i = 0; i < b.MouseButtons.Count; i++) sb.Append(i > 0 ? ", " : "").Append('"').Append(b.MouseButtons[i]).Append('"');
            sb.Append("] }");
        }
        sb.Append("\n  }\n}\n");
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
}
