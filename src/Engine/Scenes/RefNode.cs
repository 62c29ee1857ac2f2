/*
 * Turns a path into an object, its transform or a component while fields are being set; a miss is
 * reported and returns Skip, so the member is left alone.
 */
using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>A reference to an object, its transform or one of its components, by path.</summary>
internal sealed class RefNode(string jsonPath, string path, Type target, Type? component) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing)
    {
        var go = ctx.Resolve(path);
        if (go is null) { ctx.Errors.Add(jsonPath, $"no object at path \"{path}\""); return Skip; }
        if (target == typeof(GameObject) && component is null) return go;
        // A component type given explicitly takes precedence over the field's own type.
        var want = component ?? target;
        if (want == typeof(Transform)) return go.Transform;
        var c = go.GetComponent(want);
        if (c is null) { ctx.Errors.Add(jsonPath, $"object \"{path}\" has no {want.Name}"); return Skip; }
        return c;
    }
}
