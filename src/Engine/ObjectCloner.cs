/*
 * Copies a GameObject with its components and children in two passes. CopyTree first builds the
 * new tree and records each original and its copy in a map; Remap then walks the fields of the
 * copied components and replaces references through that map, copying the containers it knows on
 * the way. References to objects outside the tree stay as they are. OnCloned hooks run last, when
 * the whole copy is wired up.
 */
using System.Collections;
using System.Reflection;

namespace Zonefall.Engine;

/// <summary>Deep copy of an object tree with references inside the tree pointed into the copy.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Shared by all clones and filled on first use of a type; read and written only under the lock
    /// in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(World world, GameObject original) => Clone(world, original, out _);

    /// <summary>Clones and hands back the map from each original object and component to its copy.</summary>
    public static GameObject Clone(World world, GameObject original, out Dictionary<EngineObject, EngineObject> map)
    {
        // Keys compare by identity, so an Equals override cannot make two originals share one
        // entry.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(world, original, null, map);
        // Waits for the full map, because a component may refer to an object copied later, such as
        // a sibling's child. Transforms are skipped since CopyTree has already set them up.
        foreach (var (from, to) in map)
            if (to is Component c && c is not Transform) Remap(c, map);
        foreach (var (_, to) in map)
            if (to is Component c && c.Hooks.Has(LifecycleTable.Hook.OnCloned)) world.Lifecycle.Guard(c, LifecycleTable.Hook.OnCloned, 0);
        return copy;
    }

    /// <summary>
    /// Copies one object and recurses into its children in order. A null parent, as for the root,
    /// leaves the copy without a parent even if the original has one.
    /// </summary>
    private static GameObject CopyTree(World world, GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.Name, world, null);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.SetTagSilently(src.Tag);
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        var t = dst.Transform;
        if (parent is not null) { parent.ChildList.Add(t); t.SetParentSilently(parent); }
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.ComponentList)
        {
            // The new GameObject already has its own Transform. Destroyed components get no copy
            // and no map entry.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            dst.AddComponent(cc, wake: false);
            map[c] = cc;
        }
        foreach (var child in src.Transform.ChildList) CopyTree(world, child.GameObject, t, map);
        return dst;
    }

    /// <summary>
    /// Writes back only fields whose value changed; boxed value types come back as the same box and
    /// are left alone.
    /// </summary>
    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v is null) continue;
            object? nv = RemapValue(v, f.FieldType, map, 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Returns the replacement for one value, or the value itself if nothing applies. Case order
    /// matters: arrays also implement IList, so they must be caught before the list case. The map
    /// holds engine objects only, so a list held by two fields becomes two lists.
    /// </summary>
    private static object? RemapValue(object v, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return v;
            // The shallow clone keeps length and nulls, then each non-null element is replaced in
            // place. Primitive arrays hold no references and take the plain clone below.
            case Array arr when arr.GetType().GetElementType() is { } et && !et.IsPrimitive:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item) copy.SetValue(RemapValue(item, et, map, depth + 1), i);
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Count is passed as the capacity; the new list starts empty. Only List<> itself
                // matches, not a class derived from it.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is null ? null : RemapValue(item, item.GetType(), map, depth + 1));
                return copy;
            }
            case ICloneableForInstantiate cl:
                return cl.CloneFor(o => map.TryGetValue(o, out var mm) ? mm : o);
            case Delegate d:
                return RebindDelegate(d, map);
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                // The comparer is carried over, so a dictionary that ignores case still does so in
                // the copy.
                var copy = (IDictionary)Activator.CreateInstance(v.GetType(), v.GetType().GetProperty("Comparer")!.GetValue(v))!;
                // Keys are remapped too, so a lookup by a copied component finds its entry.
                foreach (DictionaryEntry e in dict)
                    copy[RemapValue(e.Key, e.Key.GetType(), map, depth + 1)!] = e.Value is null ? null : RemapValue(e.Value, e.Value.GetType(), map, depth + 1);
                return copy;
            }
            case IEnumerable seq when v.GetType().IsGenericType && CopyAdder(v.GetType()) is { } adder:
            {
                var seqType = v.GetType();
                var copy = seqType.GetGenericTypeDefinition() == typeof(HashSet<>)
                    ? Activator.CreateInstance(seqType, seqType.GetProperty("Comparer")!.GetValue(v))!
                    : Activator.CreateInstance(seqType)!;
                var one = new object?[1];
                foreach (var item in seq) { one[0] = item is null ? null : RemapValue(item, item.GetType(), map, depth + 1); adder.Invoke(copy, one); }
                return copy;
            }
        }
        var type = v.GetType();
        // Plain classes are copied only if they carry Serializable themselves. The depth limit
        // ends cycles among such objects: from depth 8 on, the object is returned as is and stays
        // shared.
        if (depth < 8 && type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = MemberwiseCloneMethod.Invoke(v, null)!;
            foreach (var f in FieldsOf(type))
            {
                object? fv = f.GetValue(copy);
                if (fv is null) continue;
                object? nv = RemapValue(fv, f.FieldType, map, depth + 1);
                if (!ReferenceEquals(nv, fv)) f.SetValue(copy, nv);
            }
            return copy;
        }
        return v;
    }

    // a cached delegate to a method of an original would otherwise keep calling the original
    private static Delegate RebindDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        // Each subscriber is handled on its own: with one target inside the tree and one outside,
        // only the first is rebound. Static methods have no target and stay unchanged.
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is EngineObject eo && map.TryGetValue(eo, out var to))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), to, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    // sets and queues are copied so the clone and the original never share one
    private static MethodInfo? CopyAdder(Type type)
    {
        var def = type.GetGenericTypeDefinition();
        string? name = def == typeof(HashSet<>) ? "Add" : def == typeof(Queue<>) ? "Enqueue" : def == typeof(LinkedList<>) ? "AddLast" : null;
        // Matching on the element type picks AddLast(T) over the overload that takes a node. Null
        // tells the caller that the type is not one it refills.
        return name is null ? null : type.GetMethod(name, [type.GetGenericArguments()[0]]);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Walks up the base types because GetFields does not return private fields of a base
            // class; DeclaredOnly keeps inherited ones from appearing twice. Stopping at Component
            // and Behaviour leaves the engine's own bookkeeping out of the remap.
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
            fs = list.ToArray();
            FieldCache[type] = fs;
            return fs;
        }
    }
}
