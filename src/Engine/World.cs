using System.Numerics;
using static Zonefall.Engine.LifecycleTable;

namespace Zonefall.Engine;

/// <summary>One running game: its scenes, objects, time and engine systems, stepped frame by frame.</summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;
    private static int s_localSlots;
    private object?[] _locals = [];

    /// <summary>The world whose frame runs on this thread (the last one made or stepped here).</summary>
    public static World? Current => _current;

    private readonly List<Scene> _scenes = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroy = new();
    private double _fixedAccumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current = this;
        Log = options.Log ?? new EngineLog();
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        string? root = options.ContentRoot == "" ? null : Engine.ContentRoot.Find(options.ContentRoot);
        Assets = new AssetLibrary(root, Log);
        if (root is not null)
        {
            if (File.Exists(System.IO.Path.Combine(root, "tags.json"))) Tags.Load(System.IO.Path.Combine(root, "tags.json"), Log);
            if (File.Exists(System.IO.Path.Combine(root, "layers.json"))) Layers.Load(System.IO.Path.Combine(root, "layers.json"), Log);
        }
        Prefs = options.PrefsInMemory ? PreferenceStore.InMemory(Log) : PreferenceStore.Open(options.PrefsDirectory ?? PreferenceStore.DefaultDirectory(), Log);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        KeptScene = new Scene(this, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(this, "Untitled", -1);
        _scenes.Add(ActiveScene);
        _scenes.Add(KeptScene);
        SceneManager = new SceneManager(this);
        Overlay = new Overlay(this);
        Rendering = new RenderingSystem(this);
        Movies = new MovieSystem(this);
        Input = new InputSystem(this);
        Audio = new AudioSystem(this, options.AudioBackend);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Animation = new AnimationSystem(this);
        UI = new UISystem(this);
    }

    public GameTime Time { get; } = new();
    public EngineLog Log { get; }
    public RandomSource Random { get; }
    public TagTable Tags { get; } = new();
    public LayerTable Layers { get; } = new();

    /// <summary>The component classes scene files of this world can name; the host registers its assemblies here.</summary>
    public ComponentTypes ComponentTypes { get; } = new();

    public AssetLibrary Assets { get; }
    public PreferenceStore Prefs { get; }
    public Lifecycle Lifecycle { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager SceneManager { get; }
    public InputSystem Input { get; }
    public AudioSystem Audio { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public AnimationSystem Animation { get; }
    public UISystem UI { get; }

    /// <summary>Renderers, cameras, lights, effects, render and quality settings.</summary>
    public RenderingSystem Rendering { get; }

    /// <summary>Full-screen movies; the host runs no game frames while one plays.</summary>
    public MovieSystem Movies { get; }

    /// <summary>Screen-space drawing collected from OnOverlay each frame, drawn by the host after the scene.</summary>
    public Overlay Overlay { get; }

    /// <summary>Draws the frame between the late step and end-of-frame destruction; null runs headless.</summary>
    public IFramePresenter? Presenter { get; set; }

    /// <summary>Scene that new objects go to; replaced by scene loads.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>Holds objects marked to survive scene loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public bool QuitRequested { get; private set; }

    // slots of WorldLocal values: numbered once per WorldLocal, grown on first use in this world
    internal static int NewLocalSlot() => Interlocked.Increment(ref s_localSlots) - 1;

    internal ref object? LocalSlot(int slot)
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        return ref _locals[slot];
    }

    /// <summary>Makes this the world that the static accessors (Time, Input, Physics...) read on this thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of wall time.</summary>
    public void Step(float realDeltaSeconds)
    {
        _current = this;
        var time = Time;
        // a broken clock (NaN, negative) must not poison game time for the rest of the run
        float unscaled = float.IsNaN(realDeltaSeconds) ? 0f : Math.Clamp(realDeltaSeconds, 0f, time.MaximumDeltaTime);
        time.UnscaledDeltaTime = unscaled;
        time.UnscaledTime += unscaled;
        float dt = unscaled * time.TimeScale;
        time.DeltaTime = dt;
        time.TimeAsDouble += dt;

        Input.BeginFrame();
        Lifecycle.RunStarts();
        UI.Update();

        // fixed steps from scaled time, capped so a slow frame cannot snowball
        _fixedAccumulator += dt;
        int steps = 0;
        float fixedDt = time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-7 && fixedDt > 0)
        {
            if (steps == time.MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            _fixedAccumulator -= fixedDt;
            steps++;
            time.InFixedStep = true;
            time.DeltaTime = fixedDt;
            time.FixedTime += fixedDt;
            Lifecycle.RunStarts();
            Lifecycle.Run(Lifecycle.FixedList, Hook.FixedUpdate);
            Physics.Step(fixedDt);
            time.InFixedStep = false;
            time.DeltaTime = dt;
        }

        Lifecycle.RunStarts();
        Lifecycle.Run(Lifecycle.UpdateList, Hook.Update);
        Navigation.Update(dt);
        Coroutines.Step();
        Animation.Update(dt);
        Lifecycle.Run(Lifecycle.LateList, Hook.LateUpdate);
        Audio.Update();
        UI.LateLayout();

        Overlay.BeginFrame();
        Lifecycle.Run(Lifecycle.OverlayList, Hook.OnOverlay);
        Presenter?.Present(this);

        EndFrame();
        time.FrameCount++;
    }

    private void EndFrame()
    {
        double now = Time.TimeAsDouble;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].At > now) continue;
            var target = _delayedDestroy[i].Target;
            _delayedDestroy.RemoveAt(i);
            if (!target.IsDestroyed) { target.IsDestroying = true; _destroyQueue.Add(target); }
        }
        if (_destroyQueue.Count > 0) UI.MarkStale();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: Lifecycle.DestroyTree(go); break;
                case Component c: Lifecycle.DestroyComponent(c); break;
            }
        }
        _destroyQueue.Clear();
        Lifecycle.CompactLists();
        Rendering.Tracers.Expire(now);
        SceneManager.EndOfFrame();
    }

    // ---- objects ----

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || target.IsDestroying) return;
        if (target is Transform) { Log.Error("A transform cannot be destroyed; destroy its object"); return; }
        if (delay > 0f) { _delayedDestroy.Add((target, Time.TimeAsDouble + delay)); return; }
        target.IsDestroying = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Moves a root object (and its children) to the kept scene so scene loads leave it alone.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.OwnerScene == KeptScene) return;
        root.OwnerScene?.RemoveRoot(root);
        root.OwnerScene = KeptScene;
        KeptScene.AddRoot(root);
    }

    /// <summary>Moves a kept root object back into the active scene, so that it goes with that scene at the next load.</summary>
    public void KeepNoLonger(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.OwnerScene != KeptScene) return;
        KeptScene.RemoveRoot(root);
        root.OwnerScene = ActiveScene;
        ActiveScene.AddRoot(root);
    }

    /// <summary>Makes an empty object outside every scene, to be filled and then placed.</summary>
    public GameObject CreateTemplate(string name) => new(name, this, null);

    /// <summary>Puts a template (and its children) into a scene, or under a parent, and wakes it.</summary>
    public GameObject Place(GameObject template, Transform? parent = null, Scene? scene = null)
    {
        if (parent is not null) template.Transform.SetParent(parent, false);
        else
        {
            var target = scene ?? ActiveScene;
            template.OwnerScene = target;
            target.AddRoot(template);
            Lifecycle.RefreshActivation(template);
        }
        return template;
    }

    /// <summary>Copies an object with its children and components; references inside the copy point into the copy.</summary>
    /// <remarks>The pose is set before the copy wakes, so its Awake already sees where it stands.</remarks>
    public GameObject Instantiate(GameObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        => InstantiateMapped(original, position, rotation, parent, out _);

    public T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : Component
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("cannot instantiate a missing or destroyed component", nameof(original));
        InstantiateMapped(original.GameObject, position, rotation, parent, out var map);
        return (T)map[original];
    }

    private GameObject InstantiateMapped(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("cannot instantiate a missing or destroyed object", nameof(original));
        var copy = ObjectCloner.Clone(this, original, out map);
        var t = copy.Transform;
        if (parent is not null) { parent.ChildList.Add(t); t.SetParentSilently(parent); }
        if (position is { } p) t.Position = p;
        if (rotation is { } r) t.Rotation = r;
        if (parent is null)
        {
            copy.OwnerScene = ActiveScene;
            ActiveScene.AddRoot(copy);
        }
        Lifecycle.RefreshActivation(copy);
        return copy;
    }

    // ---- finding ----

    /// <summary>Active object by name (depth-first over the loaded scenes) or by slash-separated path from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var s in _scenes)
                foreach (var root in s.RootList)
                {
                    if (ReferenceEquals(s, Leaving)) break;
                    if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                    if (slash < 0) return root;
                    var t = root.Transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var s in _scenes)
            foreach (var root in s.RootList)
            {
                if (ReferenceEquals(s, Leaving)) break;
                var hit = FindByName(root, nameOrPath);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindByName(children[i].GameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int s = 0; s < _scenes.Count; s++)
        {
            if (ReferenceEquals(_scenes[s], Leaving)) continue;
            var roots = _scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++)
                if (FirstWithTag(roots[r], tag) is { } hit) return hit;
        }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var go in AllObjects(false)) if (go.CompareTag(tag)) found.Add(go);
        return found.ToArray();
    }

    /// <summary>First component of a type in the loaded scenes, in hierarchy order.</summary>
    /// <remarks>Walks the hierarchy in place rather than through <see cref="AllObjects"/>, so a lookup made in play
    /// (a lazily found accessor) allocates nothing.</remarks>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < _scenes.Count; s++)
        {
            if (ReferenceEquals(_scenes[s], Leaving)) continue;
            var roots = _scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++)
                if (FirstOfType<T>(roots[r], includeInactive) is { } hit) return hit;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (int s = 0; s < _scenes.Count; s++)
        {
            if (ReferenceEquals(_scenes[s], Leaving)) continue;
            var roots = _scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++) AllOfType(roots[r], includeInactive, found);
        }
        return found.ToArray();
    }

    private static bool Visible(GameObject go, bool includeInactive) => !go.IsDestroyed && (includeInactive || go.ActiveInHierarchy);

    private static bool Counts(Component c, bool includeInactive) => !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled);

    private static T? FirstOfType<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!Visible(go, includeInactive)) return null;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && Counts(list[i], includeInactive)) return t;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FirstOfType<T>(children[i].GameObject, includeInactive) is { } hit) return hit;
        return null;
    }

    private static void AllOfType<T>(GameObject go, bool includeInactive, List<T> found) where T : class
    {
        if (!Visible(go, includeInactive)) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && Counts(list[i], includeInactive)) found.Add(t);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) AllOfType(children[i].GameObject, includeInactive, found);
    }

    private static GameObject? FirstWithTag(GameObject go, string tag)
    {
        if (!Visible(go, false)) return null;
        if (go.CompareTag(tag)) return go;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FirstWithTag(children[i].GameObject, tag) is { } hit) return hit;
        return null;
    }

    /// <summary>Every object of the loaded scenes in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        foreach (var s in _scenes)
        {
            if (ReferenceEquals(s, Leaving)) continue;
            for (int r = s.RootList.Count - 1; r >= 0; r--) stack.Push(s.RootList[r]);
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
                yield return go;
                var children = go.Transform.ChildList;
                for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].GameObject);
            }
        }
    }

    // ---- scenes ----

    /// <summary>The scene a load is about to replace, while the next one's objects are made: lookups pass over it, as they
    /// would once it is gone, so the new scene never holds references into the old one.</summary>
    internal Scene? Leaving { get; set; }

    internal Scene ReplaceActiveScene(string name, int buildIndex)
    {
        var old = ActiveScene;
        // OnDestroy may create objects in the dying scene; they go too rather than linger unseen
        while (old.RootList.Count > 0)
        {
            var root = old.RootList[0];
            Lifecycle.DestroyTree(root);
            if (old.RootList.Count > 0 && ReferenceEquals(old.RootList[0], root)) old.RootList.RemoveAt(0);
        }
        old.IsLoaded = false;
        _scenes.Remove(old);
        Lifecycle.CompactLists();
        ActiveScene = new Scene(this, name, buildIndex);
        _scenes.Insert(0, ActiveScene);
        return ActiveScene;
    }

    /// <summary>Asks the host to stop after this frame; components hear OnApplicationQuit.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Quit(_scenes);
    }

    public void Dispose()
    {
        Physics.Dispose();
        Audio.Dispose();
        Prefs.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
