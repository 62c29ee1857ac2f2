using System.Numerics;

namespace Zonefall.Engine;

/// <summary>A piece of behaviour or data on a scene object. Lifecycle hooks run only on types that override them.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // Engine bookkeeping; reset when a component is cloned.
    internal bool Awoken;
    internal bool Started;
    internal bool Live;           // OnEnable has run and the component sits in the frame lists
    internal bool StartQueued;
    internal FrameHookSlots FrameSlots = FrameHookSlots.None();
    internal LifecycleTable.Entry Hooks = null!;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public World World => GameObject.World;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Hooks = LifecycleTable.For(GetType());
    }

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.Awoken = c.Started = c.Live = c.StartQueued = false;
        c.IsDestroyed = c.IsDestroying = false;
        c.FrameSlots = FrameHookSlots.None();
        return c;
    }

    /// <summary>True when the component counts as switched on (components without a switch always do).</summary>
    public virtual bool IsEnabledSelf => true;

    /// <summary>True when the object is active in the hierarchy and the component is switched on.</summary>
    public bool IsActiveAndEnabled => _gameObject is not null && _gameObject.ActiveInHierarchy && IsEnabledSelf;

    public bool CompareTag(string t) => GameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Path} ({GetType().Name})";

    // ---- lifecycle ----

    /// <summary>Runs once when the component first exists on an active object, before any other hook.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs each time the component becomes live (object active and switch on), after Awake.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once before the component's first physics step or frame, after every Awake of its scene.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs every fixed physics step (0.02 s of game time) before the physics world advances.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Runs once per frame after the fixed steps and before timed sequences.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs once per frame after animation and IK.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs during the IK pass of the object's animator, once per layer that asks for IK.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>Runs after the scene is drawn; draw screen-space textures and shapes here.</summary>
    protected internal virtual void OnOverlay(Overlay overlay) { }

    /// <summary>Runs when another collider starts overlapping this object's trigger (or this trigger enters one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Runs every physics step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Runs when a trigger overlap ends, also when either collider is removed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs when a solid contact with another collider begins.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Runs when a solid contact ends, also when either collider is removed.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Runs when the component stops being live (object hidden, switch off, or destroyed).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once when the component or its object is destroyed, after OnDisable.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs on every live component when the program quits, before the scenes are torn down.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs on a fresh copy made by Instantiate, before Awake; engine components drop native state here.</summary>
    protected internal virtual void OnCloned() { }

    // ---- object helpers, as the game expects them on every component ----

    protected static Vector3 V3(float x, float y, float z) => new(x, y, z);
}
