using System.Text.Json;

namespace Zonefall.Content;

/// <summary>
/// The gun names, muzzle points and rig bones of tools/manifest.json, built into this assembly: the generators in tools/
/// read the same file, so each is declared once.
/// </summary>
public static class ToolkitManifest
{
    public readonly record struct Bone(HumanBodyBones Id, HumanBodyBones? Parent, Vector3 Offset);

    private static readonly string[] GunNames;
    private static readonly Vector3[] Muzzles;
    private static readonly Bone[] BoneRows;

    static ToolkitManifest()
    {
        using var stream = typeof(ToolkitManifest).Assembly.GetManifestResourceStream("Zonefall.Content.manifest.json")
            ?? throw new InvalidOperationException("tools/manifest.json is not built into the content assembly");
        using var doc = JsonDocument.Parse(stream);
        var guns = doc.RootElement.GetProperty("guns");
        GunNames = new string[guns.GetArrayLength()];
        Muzzles = new Vector3[GunNames.Length];
        int i = 0;
        foreach (var g in guns.EnumerateArray())
        {
            GunNames[i] = g.GetProperty("name").GetString() ?? throw new InvalidOperationException("a gun without a name in the manifest");
            Muzzles[i++] = ReadVector(g.GetProperty("muzzle"));
        }
        var bones = doc.RootElement.GetProperty("bones");
        BoneRows = new Bone[bones.GetArrayLength()];
        i = 0;
        foreach (var b in bones.EnumerateArray())
        {
            var parent = b[1].ValueKind == JsonValueKind.Null ? (HumanBodyBones?)null : ParseBone(b[1].GetString());
            BoneRows[i++] = new Bone(ParseBone(b[0].GetString()), parent, ReadVector(b[2]));
        }
    }

    /// <summary>The guns, each a "models/guns/NAME" and a "prefabs/guns/NAME".</summary>
    public static IReadOnlyList<string> Guns => GunNames;

    /// <summary>The barrel's open end of a gun, held at the grip; null for a name that is no gun.</summary>
    public static Vector3? Muzzle(string name)
    {
        int i = Array.IndexOf(GunNames, name);
        return i < 0 ? null : Muzzles[i];
    }

    /// <summary>The humanoid rig's bones, parents first, each with its offset from its parent.</summary>
    public static IReadOnlyList<Bone> Bones => BoneRows;

    private static HumanBodyBones ParseBone(string? name) =>
        Enum.TryParse<HumanBodyBones>(name, out var bone) ? bone : throw new InvalidOperationException($"the manifest names an unknown bone \"{name}\"");

    private static Vector3 ReadVector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
