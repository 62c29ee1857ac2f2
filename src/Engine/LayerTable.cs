/*
 * Maps layer indexes 0 to 31 to names and turns names into bit masks. The constructor sets the
 * built-in names, Load then overlays entries from a JSON file, and the lookups read the same
 * array, where null marks an unnamed layer. LayerMask forwards to the table of the current world.
 */
using System.Text.Json;

namespace Zonefall.Engine;

/// <summary>Names of the 32 layers; read from content/layers.json (an object of index to name).</summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        _names[0] = "Default"; _names[1] = "TransparentFX"; _names[2] = "Ignore Raycast"; _names[4] = "Water"; _names[5] = "UI";
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    public int NameToLayer(string name)
    {
        // The lowest index wins when two layers share a name.
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        // With the built-in names, "Water" and "UI" give 1 << 4 | 1 << 5 = 48.
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public void Set(int layer, string name) => _names[layer] = name;

    public void Load(string path, EngineLog log)
    {
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new();
            foreach (var (k, v) in map)
            {
                // A bad key is logged and skipped while the rest still load; layers absent from
                // the file keep their names.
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
