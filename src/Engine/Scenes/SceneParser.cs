using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Zonefall.Engine.Scenes;

/// <summary>Reads the object format shared by scene and prefab files; touches no world, so it runs on any thread.</summary>
/// <remarks>
/// A file is <c>{"objects": [...]}</c>. An object has "name", "tag", "layer" (0-31 or a name), "active", "position",
/// "rotation" (Euler degrees), "scale" ([x, y, z] or one number), "components" (<c>{"type": "SimpleName", "fields": {...}}</c>)
/// and "children"; a top-level object may name a "parent" by path. A prefab instance has "prefab": "prefabs/x" plus any
/// of those keys, and "overrides": <c>{"Type": {fields}}</c> (first such component at or under the root) or
/// <c>{"Child/Path:Type": {fields}}</c>. Paths start at a root of the same file ("HUD/Won"); inside a prefab also below
/// its root; then the loaded scenes. Field values: numbers, booleans, strings, enums by name, vectors and colours as
/// arrays (colours also "#rrggbb"), quaternions as Euler degrees, lists and arrays, nested plain objects, curves as key
/// lists, <c>{"ref": "path"}</c> with an optional "component", <c>{"asset": "path"}</c>, and for events a list of
/// <c>{"target", "component", "method", "arg"}</c>. Prefabs must have one root.
/// </remarks>
internal sealed class SceneParser
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "parent", "overrides"];

    private readonly SceneDocument _doc;
    private readonly Func<string, string, SceneErrors, SceneDocument?> _prefabs;
    private readonly ComponentTypes _types;

    /// <param name="prefabs">Gives the read prefab at a content path, or null (reporting why at the JSON path).</param>
    private SceneParser(SceneDocument doc, Func<string, string, SceneErrors, SceneDocument?> prefabs, ComponentTypes types)
    {
        _doc = doc;
        _prefabs = prefabs;
        _types = types;
    }

    /// <summary>Reads a file's UTF-8 bytes (a byte order mark is skipped); a file that is not JSON at all throws with the line and column.</summary>
    public static SceneDocument Parse(string file, ReadOnlyMemory<byte> utf8, Func<string, string, SceneErrors, SceneDocument?> prefabs, ComponentTypes types, IProgress<float>? progress)
    {
        var doc = new SceneDocument(file);
        if (utf8.Span.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        JsonDocument parsed;
        try { parsed = JsonDocument.Parse(utf8, JsonOptions); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}"); }
        using (parsed)
        {
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                doc.Errors.Add("$", "expected an object with an \"objects\" list");
                return doc;
            }
            ValueReader.ExpectOnly(root, "$", doc.Errors, "objects");
            var parser = new SceneParser(doc, prefabs, types);
            int n = objects.GetArrayLength(), i = 0;
            foreach (var o in objects.EnumerateArray())
            {
                var spec = parser.ReadObject(o, $"$.objects[{i}]", topLevel: true);
                if (spec is not null) doc.Roots.Add(spec);
                i++; // not inside the report: without a reporter every object would be read as the first
                progress?.Report(i / (float)n);
            }
        }
        return doc;
    }

    private ObjectSpec? ReadObject(JsonElement o, string path, bool topLevel)
    {
        var errors = _doc.Errors;
        if (o.ValueKind != JsonValueKind.Object) { errors.Add(path, "expected an object"); return null; }
        var spec = new ObjectSpec(path);
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0) errors.Add(path + "." + p.Name, "unknown key");

        if (o.TryGetProperty("name", out var name)) spec.Name = Text(name, path + ".name");
        if (o.TryGetProperty("tag", out var tag)) spec.Tag = Text(tag, path + ".tag");
        if (o.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind == JsonValueKind.String) spec.LayerName = layer.GetString();
            else if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && l is >= 0 and < 32) spec.Layer = l;
            else errors.Add(path + ".layer", "expected a layer number from 0 to 31 or a layer name");
        }
        if (o.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) spec.Active = active.GetBoolean();
            else errors.Add(path + ".active", "expected true or false");
        }
        spec.Position = Vector(o, "position", path, allowUniform: false);
        spec.Rotation = Vector(o, "rotation", path, allowUniform: false);
        spec.Scale = Vector(o, "scale", path, allowUniform: true);
        if (o.TryGetProperty("parent", out var parent))
        {
            if (!topLevel) errors.Add(path + ".parent", "only top-level objects name a parent; children already have one");
            else spec.ParentPath = Text(parent, path + ".parent");
        }
        if (o.TryGetProperty("prefab", out var prefab) && Text(prefab, path + ".prefab") is { } prefabPath)
        {
            spec.Prefab = prefabPath;
            spec.PrefabDocument = _prefabs(prefabPath, path + ".prefab", errors);
        }
        if (o.TryGetProperty("components", out var comps)) ReadComponents(comps, path + ".components", spec);
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) errors.Add(path + ".children", "expected a list of objects");
            else
            {
                int i = 0;
                foreach (var c in children.EnumerateArray())
                    if (ReadObject(c, $"{path}.children[{i++}]", topLevel: false) is { } child) spec.Children.Add(child);
            }
        }
        if (o.TryGetProperty("overrides", out var overrides))
        {
            if (spec.Prefab is null) errors.Add(path + ".overrides", "overrides belong to prefab instances");
            else ReadOverrides(overrides, path + ".overrides", spec);
        }
        return spec;
    }

    private void ReadComponents(JsonElement comps, string path, ObjectSpec spec)
    {
        var errors = _doc.Errors;
        if (comps.ValueKind != JsonValueKind.Array) { errors.Add(path, "expected a list of components"); return; }
        int i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            string p = $"{path}[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) { errors.Add(p, "expected a component object"); continue; }
            ValueReader.ExpectOnly(c, p, errors, "type", "fields");
            if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String) { errors.Add(p + ".type", "expected a component type name"); continue; }
            if (typeName.GetString() == nameof(Transform)) { errors.Add(p + ".type", "every object has its Transform; set position, rotation and scale instead"); continue; }
            var type = _types.Find(typeName.GetString()!, out var why);
            if (type is null) { errors.Add(p + ".type", why!); continue; }
            var cs = new ComponentSpec(p, type);
            if (c.TryGetProperty("fields", out var fields)) cs.Fields.AddRange(ValueReader.ReadMembers(fields, type, p + ".fields", errors, _types));
            spec.Components.Add(cs);
        }
    }

    private void ReadOverrides(JsonElement overrides, string path, ObjectSpec spec)
    {
        var errors = _doc.Errors;
        if (overrides.ValueKind != JsonValueKind.Object) { errors.Add(path, "expected an object of \"Type\" or \"Child/Path:Type\" to field values"); return; }
        foreach (var o in overrides.EnumerateObject())
        {
            string p = path + "." + o.Name;
            int colon = o.Name.LastIndexOf(':');
            string? child = colon < 0 ? null : o.Name[..colon];
            var type = _types.Find(colon < 0 ? o.Name : o.Name[(colon + 1)..], out var why);
            if (type is null) { errors.Add(p, why!); continue; }
            var os = new OverrideSpec(p, child, type);
            os.Fields.AddRange(ValueReader.ReadMembers(o.Value, type, p, errors, _types));
            spec.Overrides.Add(os);
        }
    }

    private Vector3? Vector(JsonElement o, string key, string path, bool allowUniform)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (allowUniform && ValueReader.TryFinite(v, out float uniform)) return new Vector3(uniform);
        if (ValueReader.TryFloats(v, out var f) && f.Length == 3) return new Vector3(f[0], f[1], f[2]);
        _doc.Errors.Add(path + "." + key, ValueReader.FloatsProblem(v, allowUniform ? "expected [x, y, z] or one number" : "expected [x, y, z]"));
        return null;
    }

    private string? Text(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        _doc.Errors.Add(path, "expected a string");
        return null;
    }
}
