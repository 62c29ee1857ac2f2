/*
 * Holds a scene object's identity, active state and component list, and answers component searches
 * on it, its descendants or its ancestors. The hierarchy lives in the Transform, so scene, path
 * and tree searches are worked out by following transform links. Changes to activation and
 * components are passed to the world's Lifecycle after the object's own state is updated. An
 * object with no scene is a template, which child searches treat as searchable although it isn't
 * active in a hierarchy.
 */
namespace Zonefall.Engine;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;
    /// <summary>
    /// Kept in order of adding, with the constructor putting the Transform first; single lookups
    /// return the earliest match.
    /// </summary>
    internal readonly List<Component> ComponentList = new(4);

    /// <summary>Creates an object in the current world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current ?? throw new InvalidOperationException("no world is running"), World.Current!.ActiveScene) { }

    /// <summary>Creates an object in a given world; a null scene makes a template outside every scene.</summary>
    internal GameObject(string name, World world, Scene? scene)
    {
        Name = name;
        World = world;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        // The Transform is listed directly and not through AddComponent, so its awoken flag is set
        // by hand.
        Transform.Awoken = true;
        OwnerScene = scene;
        // A template skips both steps, so its ActiveInHierarchy stays false here. For a scene
        // object the Transform must already be attached and listed before the lifecycle looks at
        // it.
        if (scene is not null)
        {
            scene.AddRoot(this);
            world.Lifecycle.RefreshActivation(this);
        }
    }

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }

    /// <summary>The scene that holds the object, or null for a template.</summary>
    public Scene? Scene => Transform.Parent is { } p ? p.GameObject.Scene : OwnerScene;
    /// <summary>
    /// Read only when the object has no parent: Scene climbs to the root and takes the root's
    /// value, so a child's own field doesn't count.
    /// </summary>
    internal Scene? OwnerScene;

    public string Tag
    {
        get => _tag;
        set
        {
            // An undefined tag is reported, and the value is stored either way.
            if (!World.Tags.Contains(value))
                World.Log.Error($"Tag \"{value}\" is not defined (object {Path}); the tag table lives in content/tags.json");
            _tag = value;
        }
    }

    /// <summary>
    /// Skips the tag table check and its error.
    /// </summary>
    internal void SetTagSilently(string tag) => _tag = tag;

    public int Layer
    {
        get => _layer;
        set
        {
            // A value outside the range, such as 32, is logged and the previous layer stays.
            if (value is < 0 or > 31) { World.Log.Error($"Layer {value} is outside 0-31 (object {Path})"); return; }
            _layer = value;
        }
    }

    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active, and it sits in a scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public void SetActive(bool value)
    {
        // Setting the same value again returns here, so no activation pass runs. The flag is
        // stored before the refresh, which works from the new state.
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.Lifecycle.RefreshActivation(this);
    }

    /// <summary>
    /// Changes only the flag; ActiveInHierarchy stays as it was until the lifecycle refreshes this
    /// object.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Slash-separated names from the root, as used by Find.</summary>
    public string Path => Transform.Parent is { } p ? p.GameObject.Path + "/" + Name : Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) throw new ArgumentException("every object already has its one Transform");
        return (T)AddComponent(new T());
    }

    public Component AddComponent(Type type)
    {
        // A runtime type escapes the generic overload's constraints, so they are checked here:
        // null-free creation needs a concrete Component other than Transform, and CreateInstance
        // throws if there is no public parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The component gets its owner and its place in the list before the lifecycle hears of it.
    /// With wake false only Attached is reported, and ComponentAdded is left to the caller.
    /// </summary>
    internal Component AddComponent(Component c, bool wake = true)
    {
        c.Attach(this);
        ComponentList.Add(c);
        World.Lifecycle.Attached(c);
        if (wake) World.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Only drops the list entry; no lifecycle call is made from here.
    /// </summary>
    internal void RemoveComponent(Component c) => ComponentList.Remove(c);

    public int ComponentCount => ComponentList.Count;
    public Component GetComponentAt(int index) => ComponentList[index];

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        // T may be an interface, since the test is a type match. Destroyed components can still be
        // listed, so they are passed over.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) found.Add(t);
        return found.ToArray();
    }

    /// <summary>First component of a type at or under this object, depth-first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A template is never active in a hierarchy, so the Scene test lets it be searched all the
        // same.
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            // An inactive child is skipped with its whole subtree, even if objects below it have
            // their own flag set.
            if (!includeInactive && !go.ActiveSelf) continue;
            var hit = go.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>All components of a type at or under this object, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        // When the starting object is inactive in its scene and inactive ones weren't asked for,
        // the result is an empty array, not null.
        if (includeInactive || ActiveInHierarchy || Scene is null) CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Earlier contents are dropped even when nothing is then collected, so a caller can reuse
        // one list without stale hits.
        results.Clear();
        if (includeInactive || ActiveInHierarchy || Scene is null) CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        // Testing each object's own flag is enough on the way down, because recursion reaches a
        // child only through a parent that passed.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) found.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(found, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's. Active flags aren't
        // looked at.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var hit = t.GameObject.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    public override string ToString() => Path;

    // ---- finding, through the current world ----

    /// <summary>Active object by name, or by slash-separated path from a root.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current?.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    /// <summary>
    /// Gives an empty array when no world is running, whereas the single-object finders give null.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current?.FindGameObjectsWithTag(tag) ?? [];
}
