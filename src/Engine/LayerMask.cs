using System.Text.Json;

namespace Zonefall.Engine;

/// <summary>Layer names and masks of the world that is running now.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => World.Current?.Layers.NameToLayer(name) ?? -1;
    public static string LayerToName(int layer) => World.Current?.Layers.LayerToName(layer) ?? "";
    public static int GetMask(params string[] names) => World.Current?.Layers.GetMask(names) ?? 0;
}
