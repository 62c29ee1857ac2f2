using System.Collections;
using System.Reflection;

namespace Zonefall.Engine;

/// <summary>What a value node needs while objects are built: the world, where paths resolve, where errors go.</summary>
internal sealed class BuildContext(World world, SceneErrors errors, ObjectScope scope)
{
    public World World { get; } = world;
    public SceneErrors Errors { get; } = errors;
    public ObjectScope Scope { get; } = scope;

    /// <summary>Object at a path: this file's objects first, then the files around it, then the loaded scenes.</summary>
    public GameObject? Resolve(string path) => Scope.Find(path) ?? World.Find(path);
}

/// <summary>The objects of one file by path; a prefab's scope sits inside the scope of the scene that places it.</summary>
internal sealed class ObjectScope(ObjectScope? outer, bool belowRoot)
{
    private readonly List<(string Name, GameObject Go)> _roots = new();

    public void Add(string name, GameObject go) => _roots.Add((name, go));

    /// <summary>Path from one of the file's roots; inside a prefab also a path below its root. Hidden objects count.</summary>
    public GameObject? Find(string path)
    {
        string p = path.TrimStart('/');
        int slash = p.IndexOf('/');
        string head = slash < 0 ? p : p[..slash];
        foreach (var (name, go) in _roots)
        {
            if (name != head || go.IsDestroyed) continue;
            if (slash < 0) return go;
            if (go.Transform.Find(p[(slash + 1)..]) is { } t) return t.GameObject;
        }
        if (belowRoot)
            foreach (var (_, go) in _roots)
                if (!go.IsDestroyed && go.Transform.Find(p) is { } t) return t.GameObject;
        return outer?.Find(path);
    }
}

/// <summary>A value read from a file, made into a fresh object each time it is built.</summary>
internal abstract class ValueNode
{
    /// <summary>Returned when the value cannot be made; the error is already reported.</summary>
    public static readonly object Skip = new();

    public abstract object? Make(BuildContext ctx, object? existing);
}

internal sealed class ConstantNode(object? value) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing) => value;
}

internal sealed class SequenceNode(Type collection, Type element, ValueNode[] items) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing)
    {
        IList list = collection.IsArray ? Array.CreateInstance(element, items.Length) : (IList)Activator.CreateInstance(collection)!;
        for (int i = 0; i < items.Length; i++)
        {
            object? v = items[i].Make(ctx, null);
            if (ReferenceEquals(v, Skip)) v = element.IsValueType ? Activator.CreateInstance(element) : null;
            if (collection.IsArray) list[i] = v;
            else list.Add(v);
        }
        return list;
    }
}

/// <summary>A nested plain class or struct given as a JSON object; unnamed members keep their defaults.</summary>
internal sealed class ObjectNode(Type type, Assignment[] members) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing)
    {
        object target = existing is not null && (type.IsValueType || existing.GetType() == type) ? existing : Activator.CreateInstance(type)!;
        SceneBuilder.Apply(ctx, target, members);
        return target;
    }
}

internal sealed class CurveNode(Keyframe[] keys) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing) => new AnimationCurve(keys);
}

/// <summary>A reference to an object, its transform or one of its components, by path.</summary>
internal sealed class RefNode(string jsonPath, string path, Type target, Type? component) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing)
    {
        var go = ctx.Resolve(path);
        if (go is null) { ctx.Errors.Add(jsonPath, $"no object at path \"{path}\""); return Skip; }
        if (target == typeof(GameObject) && component is null) return go;
        var want = component ?? target;
        if (want == typeof(Transform)) return go.Transform;
        var c = go.GetComponent(want);
        if (c is null) { ctx.Errors.Add(jsonPath, $"object \"{path}\" has no {want.Name}"); return Skip; }
        return c;
    }
}

/// <summary>An asset by content path, loaded through the world's asset library by the field's type.</summary>
internal sealed class AssetNode(string jsonPath, string path, Type target) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing)
    {
        var assets = ctx.World.Assets;
        object? asset;
        if (assets.CanLoad(target)) asset = assets.Load(target, path);
        else if (typeof(Component).IsAssignableFrom(target) && assets.CanLoad(typeof(GameObject)))
            asset = (assets.Load(typeof(GameObject), path) as GameObject)?.GetComponent(target); // a prefab's component
        else { ctx.Errors.Add(jsonPath, $"no loader for assets of type {target.Name}"); return Skip; }
        if (asset is null) { ctx.Errors.Add(jsonPath, $"asset \"{path}\" ({target.Name}) was not found"); return Skip; }
        return asset;
    }
}

/// <summary>One bound call of an event: a method of a component at a path, with an optional fixed argument.</summary>
internal sealed class BindingSpec(string jsonPath, string targetPath, Type component, MethodInfo method, ValueNode? argument)
{
    public string JsonPath { get; } = jsonPath;
    public string TargetPath { get; } = targetPath;
    public Type Component { get; } = component;
    public MethodInfo Method { get; } = method;
    public ValueNode? Argument { get; } = argument;
}

/// <summary>Event bindings; they replace any bindings the event already had.</summary>
internal sealed class EventNode(Type eventType, BindingSpec[] bindings) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing)
    {
        object ev = existing ?? Activator.CreateInstance(eventType)!;
        var calls = (List<PersistentCall>)eventType.GetProperty(nameof(GameEvent.PersistentCalls))!.GetValue(ev)!;
        calls.Clear();
        foreach (var b in bindings)
        {
            var go = ctx.Resolve(b.TargetPath);
            if (go is null) { ctx.Errors.Add(b.JsonPath, $"no object at path \"{b.TargetPath}\""); continue; }
            if (go.GetComponent(b.Component) is not { } target) { ctx.Errors.Add(b.JsonPath, $"object \"{b.TargetPath}\" has no {b.Component.Name}"); continue; }
            object? arg = b.Argument?.Make(ctx, null);
            if (ReferenceEquals(arg, Skip)) continue;
            calls.Add(new PersistentCall(target, b.Method, arg, b.Argument is not null));
        }
        return ev;
    }
}
