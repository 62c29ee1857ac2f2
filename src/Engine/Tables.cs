/*
 * Keeps the tag set and the 32 layer names, exposes the running world's layers statically, and
 * locates the content folder. Both tables start with built-in entries, and their Load methods
 * merge a JSON file over them. A file that cannot be read or parsed is logged rather than thrown,
 * leaving the table as it was.
 */
using System.Text.Json;

namespace Zonefall.Engine;

/// <summary>The tags objects may carry; read from content/tags.json.</summary>
public sealed class TagTable
{
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal)
    {
        "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController",
    };

    public bool Contains(string tag) => _tags.Contains(tag);
    public void Add(string tag) => _tags.Add(tag);
    public IReadOnlyCollection<string> All => _tags;

    public void Load(string path, EngineLog log)
    {
        try
        {
            // Parsing finishes before the first Add, so bad JSON adds nothing; repeated tags
            // collapse in the set.
            foreach (var t in JsonSerializer.Deserialize<string[]>(File.ReadAllText(path)) ?? []) _tags.Add(t);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Error($"Cannot read the tag table {path}: {e.Message}");
        }
    }
}

/// <summary>Names of the 32 layers; read from content/layers.json (an object of index to name).</summary>
public sealed class LayerTable
{
    /// <summary>
    /// Slots without a name stay null; LayerToName turns that into an empty string.
    /// </summary>
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        _names[0] = "Default"; _names[1] = "TransparentFX"; _names[2] = "Ignore Raycast"; _names[4] = "Water"; _names[5] = "UI";
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>
    /// Linear, case-sensitive search: the lowest index wins when two layers share a name, and -1
    /// means not found.
    /// </summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        // "Water" (4) and "UI" (5) give 16 | 32 = 48. Layer 31 sets the sign bit, so a valid mask
        // can be negative.
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    /// <summary>
    /// The index must be 0 to 31; the array access throws otherwise.
    /// </summary>
    public void Set(int layer, string name) => _names[layer] = name;

    public void Load(string path, EngineLog log)
    {
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new();
            foreach (var (k, v) in map)
            {
                // A bad key such as "32" is logged and skipped while the remaining entries still
                // load.
                if (int.TryParse(k, out int i) && i is >= 0 and < 32) _names[i] = v;
                else log.Error($"{path}: layer key \"{k}\" is not a number from 0 to 31");
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Error($"Cannot read the layer table {path}: {e.Message}");
        }
    }
}

/// <summary>Layer names and masks of the world that is running now.</summary>
public static class LayerMask
{
    /// <summary>
    /// With no world running, lookups give -1, an empty name or an empty mask instead of throwing.
    /// </summary>
    public static int NameToLayer(string name) => World.Current?.Layers.NameToLayer(name) ?? -1;
    public static string LayerToName(int layer) => World.Current?.Layers.LayerToName(layer) ?? "";
    public static int GetMask(params string[] names) => World.Current?.Layers.GetMask(names) ?? 0;
}

/// <summary>Finds the content folder: the given one, $ZONEFALL_CONTENT, or the nearest "content" above the program.</summary>
public static class ContentRoot
{
    public static string? Find(string? explicitRoot = null)
    {
        // An explicit root is final: if it doesn't exist the result is null, with no fallback. A
        // missing environment folder, by contrast, falls through to the search.
        if (!string.IsNullOrEmpty(explicitRoot)) return Directory.Exists(explicitRoot) ? Path.GetFullPath(explicitRoot) : null;
        string? env = Environment.GetEnvironmentVariable("ZONEFALL_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs to the drive root from the program's folder first, then from the working
            // directory. From /a/b it tries /a/b/content, /a/content, then /content.
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                // build.json must be present, so an unrelated folder named "content" is passed
                // over.
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        }
        return null;
    }
}
