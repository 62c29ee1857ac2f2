/*
 * Turns a read document into objects in stages. TryBuild and Build create the object trees and
 * queue field values in _pending, ApplyParents links scene roots that name a parent, and
 * ResolvePending sets the queued fields once the paths they use can be found. Stage returns the
 * result asleep, and Place later puts it into a scene and wakes it; BuildTemplate builds a
 * prefab's single root without placing it. Each Stage or BuildTemplate call uses its own builder,
 * whose queue is shared by nested prefabs.
 */
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>Makes objects from a read file on the main loop: creates them all, then parents, then fields, then wakes.</summary>
internal sealed class SceneBuilder
{
    private readonly World _world;
    /// <summary>
    /// Values wait here until the objects exist, so a reference may point to an object later in the
    /// file. Each entry keeps its context because a prefab's paths and errors belong to its own
    /// document.
    /// </summary>
    private readonly List<(object Target, List<Assignment> Fields, BuildContext Ctx)> _pending = new();

    // where the build stands, for a fault that escapes the per-object checks
    private string _at = "$";

    private SceneBuilder(World world) => _world = world;

    /// <summary>Makes a scene file's objects outside every scene, asleep; every error is kept for the log and the rest still builds.</summary>
    /// <remarks>A fault that escapes the per-object checks discards what was made and throws with the file and JSON path,
    /// so the running scene is never replaced by half a scene.</remarks>
    public static StagedScene Stage(World world, SceneDocument doc)
    {
        var builder = new SceneBuilder(world);
        var scope = new ObjectScope(null, belowRoot: false);
        var ctx = new BuildContext(world, doc.Errors, scope);
        var roots = new List<(ObjectSpec Spec, GameObject Go)>();
        // the file's slow assets (synthesised sounds) are made on workers while its objects are built here
        using var early = world.Assets.BeginPreload(AssetsOf(doc), keepUnasked: false);
        try
        {
            foreach (var spec in doc.Roots)
            {
                var go = builder.TryBuild(spec, null, ctx);
                if (go is null) continue;
                roots.Add((spec, go));
                scope.Add(go.Name, go);
            }
            builder.ApplyParents(roots, ctx);
            builder.ResolvePending();
        }
        catch (Exception e)
        {
            // the objects were never placed or woken, so they go without a sound
            foreach (var (_, go) in roots) world.Lifecycle.DestroyTree(go);
            // Reported here because the throw means Place, which reports after a successful stage,
            // is not reached with this document.
            doc.Errors.Report(world.Log);
            throw new InvalidDataException($"{doc.File}: {builder._at}: cannot be built: {e.GetType().Name}: {e.Message}", e);
        }
        var top = new List<GameObject>(roots.Count);
        // A root that gained a parent is reached through that parent, so only parentless ones are
        // handed on.
        foreach (var (_, go) in roots) if (go.Transform.Parent is null) top.Add(go);
        return new StagedScene(doc, top);
    }

    /// <summary>Puts staged objects into a scene and wakes them together.</summary>
    public static void Place(World world, Scene scene, StagedScene staged)
    {
        var roots = staged.Roots;
        // All roots join the scene before the wake below, so code that runs on waking finds the
        // whole set in place.
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].OwnerScene = scene;
            scene.AddRoot(roots[i]);
        }
        staged.Document.Errors.Report(world.Log);
        world.Lifecycle.ActivateTogether(roots);
    }

    /// <summary>Builds a prefab file's root as a template outside every scene (for Instantiate).</summary>
    public static GameObject? BuildTemplate(World world, SceneDocument doc)
    {
        if (doc.Roots.Count == 0) { doc.Errors.Add("$.objects", "a prefab needs one root object"); doc.Errors.Report(world.Log); return null; }
        if (doc.Roots.Count > 1) doc.Errors.Add("$.objects[1]", "a prefab has one root object; the others are ignored");
        var builder = new SceneBuilder(world);
        var scope = new ObjectScope(null, belowRoot: true);
        var ctx = new BuildContext(world, doc.Errors, scope);
        var root = builder.TryBuild(doc.Roots[0], null, ctx);
        // Must come before ResolvePending, or the prefab's references to its own objects would not
        // resolve in this scope.
        if (root is not null) scope.Add(root.Name, root);
        builder.ResolvePending();
        doc.Errors.Report(world.Log);
        return root;
    }

    /// <summary>Sets members on a component or nested value; a member that fails is reported and skipped.</summary>
    public static void Apply(BuildContext ctx, object target, IReadOnlyList<Assignment> fields)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            var a = fields[i];
            try
            {
                // The node receives the current value so that nested objects and events can be
                // filled in place, keeping members the file does not name. A struct arrives as a
                // boxed copy, so it still has to be written back through Set.
                object? existing = a.Member.Get(target);
                object? value = a.Value.Make(ctx, existing);
                if (ReferenceEquals(value, ValueNode.Skip)) continue;
                // Without a setter, the only good outcome is that the node filled and returned the
                // object it was given; a new object has nowhere to go.
                if (a.Member.Set is not null) a.Member.Set(target, value);
                else if (!ReferenceEquals(existing, value)) ctx.Errors.Add(a.JsonPath, "read-only event holds no event to bind to");
            }
            catch (Exception e)
            {
                // Reflection wraps what the called member threw, so the inner exception carries
                // the useful message.
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                ctx.Errors.Add(a.JsonPath, $"cannot be set: {inner.GetType().Name}: {inner.Message}");
            }
        }
    }

    /// <summary>
    /// Records a failure and returns null, so one bad object does not stop its siblings.
    /// </summary>
    private GameObject? TryBuild(ObjectSpec spec, Transform? parent, BuildContext ctx)
    {
        _at = spec.JsonPath;
        try { return Build(spec, parent, ctx); }
        catch (Exception e)
        {
            ctx.Errors.Add(spec.JsonPath, $"cannot be built: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The order matters: the prefab or new object comes first, then its settings, components and
    /// children, and overrides last because they look up components and children that must already
    /// exist. Fields are only queued here.
    /// </summary>
    private GameObject Build(ObjectSpec spec, Transform? parent, BuildContext ctx)
    {
        GameObject? go = null;
        if (spec.PrefabDocument is { Roots.Count: > 0 } prefab)
        {
            prefab.Errors.Report(_world.Log);
            // The prefab's scope sits inside the caller's, so its paths try its own objects first
            // and then search outward. It can be filled after the build because no path is
            // resolved before ResolvePending.
            var inner = new ObjectScope(ctx.Scope, belowRoot: true);
            var innerCtx = new BuildContext(_world, prefab.Errors, inner);
            go = TryBuild(prefab.Roots[0], null, innerCtx);
            if (go is not null) inner.Add(go.Name, go);
        }
        // Also reached when the prefab's root failed to build. With no name given, a prefab path
        // such as "props/crate" names the object "crate".
        go ??= new GameObject(spec.Name ?? LastSegment(spec.Prefab) ?? "GameObject", _world, null);
        if (spec.Name is not null) go.Name = spec.Name;

        if (spec.Tag is not null)
        {
            if (_world.Tags.Contains(spec.Tag)) go.SetTagSilently(spec.Tag);
            else ctx.Errors.Add(spec.JsonPath + ".tag", $"unknown tag \"{spec.Tag}\" (tags live in content/tags.json)");
        }
        // A layer number wins over a layer name; an unknown name is reported and leaves the layer
        // unchanged.
        if (spec.Layer is { } layer) go.Layer = layer;
        else if (spec.LayerName is not null)
        {
            int l = _world.Layers.NameToLayer(spec.LayerName);
            if (l >= 0) go.Layer = l;
            else ctx.Errors.Add(spec.JsonPath + ".layer", $"unknown layer \"{spec.LayerName}\" (layers live in content/layers.json)");
        }
        if (spec.Active is { } active) go.SetActiveSilently(active);

        var t = go.Transform;
        // Only the parts given are written, so a prefab instance keeps its root's own values for
        // the rest.
        if (spec.Position is { } pos) t.LocalPosition = pos;
        if (spec.Rotation is { } rot) t.LocalRotation = MathX.Euler(rot);
        if (spec.Scale is { } scale) t.LocalScale = scale;
        if (parent is not null) Attach(t, parent);

        for (int i = 0; i < spec.Components.Count; i++)
        {
            var cs = spec.Components[i];
            Component c;
            // A constructor that throws arrives wrapped and costs only this component; other
            // creation failures go up to TryBuild and end the whole object.
            try { c = (Component)Activator.CreateInstance(cs.Type)!; }
            catch (TargetInvocationException e)
            {
                ctx.Errors.Add(cs.JsonPath, $"{cs.Type.Name} cannot be created: {e.InnerException?.Message}");
                continue;
            }
            // Not woken yet, because its fields are still unset.
            go.AddComponent(c, wake: false);
            if (cs.Fields.Count > 0) _pending.Add((c, cs.Fields, ctx));
        }
        for (int i = 0; i < spec.Children.Count; i++) TryBuild(spec.Children[i], t, ctx);

        for (int i = 0; i < spec.Overrides.Count; i++)
        {
            var o = spec.Overrides[i];
            var holder = o.ChildPath is null ? go : t.Find(o.ChildPath)?.GameObject;
            if (holder is null) { ctx.Errors.Add(o.JsonPath, $"the prefab has no child \"{o.ChildPath}\""); continue; }
            // Without a child path the search covers the whole tree from the root down; with one,
            // only the named object is looked at.
            var target = o.ChildPath is null ? FirstUnder(holder, o.Type) : holder.GetComponent(o.Type);
            if (target is null) { ctx.Errors.Add(o.JsonPath, $"the prefab has no {o.Type.Name}"); continue; }
            // Uses the placing file's context, so paths in an override resolve from that file and
            // not from inside the prefab.
            _pending.Add((target, o.Fields, ctx));
        }
        return go;
    }

    /// <summary>The assets named in a file's fields and in the prefabs it uses, each prefab read once.</summary>
    private static List<(Type Type, string Path)> AssetsOf(SceneDocument doc)
    {
        var found = new List<(Type Type, string Path)>();
        // Starting with the document itself means a prefab chain that leads back to it is not
        // walked again, so the loop ends.
        var prefabs = new HashSet<SceneDocument> { doc };
        var specs = new Stack<ObjectSpec>(doc.Roots);
        while (specs.Count > 0)
        {
            var spec = specs.Pop();
            foreach (var c in spec.Components) Collect(c.Fields, found);
            foreach (var o in spec.Overrides) Collect(o.Fields, found);
            foreach (var child in spec.Children) specs.Push(child);
            if (spec.PrefabDocument is { } prefab && prefabs.Add(prefab)) foreach (var root in prefab.Roots) specs.Push(root);
        }
        return found;
    }

    private static void Collect(List<Assignment> fields, List<(Type Type, string Path)> found)
    {
        for (int f = 0; f < fields.Count; f++) fields[f].Value.CollectAssets(found);
    }

    private void ApplyParents(List<(ObjectSpec Spec, GameObject Go)> roots, BuildContext ctx)
    {
        var waiting = new List<(ObjectSpec Spec, GameObject Go)>();
        foreach (var r in roots) if (r.Spec.ParentPath is not null) waiting.Add(r);
        // a parent may itself be parented later in the file, so retry until nothing moves
        bool moved = true;
        // If A's parent is "C/B" and B's parent is "C", the first pass cannot find A's parent
        // while B is still a root, but it attaches B to C; the second pass then places A.
        while (moved && waiting.Count > 0)
        {
            moved = false;
            for (int i = 0; i < waiting.Count; i++)
            {
                var (spec, go) = waiting[i];
                _at = spec.JsonPath + ".parent";
                var parent = ctx.Scope.Find(spec.ParentPath!);
                if (parent is null) continue;
                // Stepping back after the removal keeps the entry that slid into this slot from
                // being missed.
                waiting.RemoveAt(i--);
                moved = true;
                // Attaching here would close a loop in the hierarchy. The entry has already left
                // the waiting list, so it is reported once and stays a root.
                if (parent.Transform.IsChildOf(go.Transform)) { ctx.Errors.Add(spec.JsonPath + ".parent", "an object cannot be parented under itself"); continue; }
                Attach(go.Transform, parent.Transform);
            }
        }
        // Whatever is left never found its parent; it is reported and remains a root.
        foreach (var (spec, _) in waiting) ctx.Errors.Add(spec.JsonPath + ".parent", $"no object at path \"{spec.ParentPath}\"");
    }

    private void ResolvePending()
    {
        // assets whose loader may run on several threads at once (synthesised sounds) are made on workers while
        // the fields are set here; a target that needs one still being made is set after the others
        var assets = new List<(Type Type, string Path)>();
        // Each entry is one past its target's last asset. Targets with 2, 0 and 3 assets give 2,
        // 2, 5, so the second has the empty range 2 to 2 and the third has 2 to 5.
        var ends = new int[_pending.Count];
        for (int i = 0; i < _pending.Count; i++)
        {
            var fields = _pending[i].Fields;
            for (int f = 0; f < fields.Count; f++) fields[f].Value.CollectAssets(assets);
            ends[i] = assets.Count;
        }
        using (_world.Assets.BeginPreload(assets))
        {
            var later = new List<int>();
            for (int i = 0; i < _pending.Count; i++)
            {
                if (Waits(assets, i == 0 ? 0 : ends[i - 1], ends[i])) { later.Add(i); continue; }
                ApplyPending(i);
            }
            foreach (int i in later) ApplyPending(i);
        }
        _pending.Clear();
    }

    /// <summary>
    /// Checks the half-open range from "from" up to but not including "to"; an empty range has
    /// nothing to wait for.
    /// </summary>
    private bool Waits(List<(Type Type, string Path)> assets, int from, int to)
    {
        for (int a = from; a < to; a++)
            if (_world.Assets.IsBeingMade(assets[a].Type, assets[a].Path)) return true;
        return false;
    }

    private void ApplyPending(int i)
    {
        // Notes only the first field's path, so a fault that escapes Apply is located by target
        // and not by exact field.
        if (_pending[i].Fields.Count > 0) _at = _pending[i].Fields[0].JsonPath;
        Apply(_pending[i].Ctx, _pending[i].Target, _pending[i].Fields);
    }

    /// <summary>
    /// Writes both sides of the link, the parent's child list and the child's parent, which must
    /// agree. The child's OwnerScene is cleared because Place assigns one to root objects only.
    /// </summary>
    private static void Attach(Transform child, Transform parent)
    {
        parent.ChildList.Add(child);
        child.SetParentSilently(parent);
        child.GameObject.OwnerScene = null;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, so a match deep under the first
    /// child is returned before one on the second child.
    /// </summary>
    private static Component? FirstUnder(GameObject go, Type type)
    {
        var own = go.GetComponent(type);
        if (own is not null) return own;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FirstUnder(children[i].GameObject, type) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and the whole path is
    /// returned.
    /// </summary>
    private static string? LastSegment(string? path) => path is null ? null : path[(path.LastIndexOf('/') + 1)..];
}
