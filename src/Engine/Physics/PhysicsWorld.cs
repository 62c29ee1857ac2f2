using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Zonefall.Engine.Physics;

internal enum BodyKind : byte { Static, Kinematic, Dynamic }

/// <summary>The world's physics: bodies, colliders, contacts, triggers and queries.</summary>
/// <remarks>Stepped single-threaded from the fixed step. Queries see colliders as of the last step, plus static
/// colliders moved since (synchronised once per frame on the first query); call <see cref="SyncTransforms"/> to force it.
/// Queries do not go through the simulation's broadphase: static colliders sit in a tree of their own, built once a
/// level is in and refitted as they move, and the parts of bodies in a second one, where only the parts of bodies that
/// moved since the last query are refitted.</remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly JWorld _jitter;
    private readonly SlotList<Collider> _colliders = new(static c => ref c.Slot, 256);
    private readonly ShapeTree _statics = new(movingEntries: false);
    // transforms and their last seen versions beside _colliders, so polling touches one object per collider
    private Transform[] _colliderTransforms = new Transform[256];
    private int[] _colliderVersions = new int[256];
    private int _staticAddsSinceOptimize;
    private int _pollCursor;
    private readonly List<Collider> _rebuildQueue = new();
    private readonly SlotList<Rigidbody> _bodies = new(static rb => ref rb.Slot);
    private readonly SlotList<Collider> _triggerColliders = new(static c => ref c.TriggerSlot);
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly Stack<List<Collider>> _colliderLists = new();
    private readonly List<Collider> _freshTriggers = new();
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts;
    private readonly PairSetSize _pairSet;
    private readonly Action<Arbiter> _onBegin, _onEnd;
    private int _nextId = 1;
    private int _kinematicCount;
    private int _syncedFrame = -1;
    private bool _disposed;

    internal PhysicsWorld(World world)
    {
        _world = world;
        PhysicsWarmup.EnsureRan(world.Log);
        _jitter = new JWorld();
        _jitter.Gravity = new JVector(0, -9.81f, 0);
        _jitter.SubstepCount = 2;
        // the tree is mostly level geometry, optimised in one go when it arrives (OptimizeStatic); the automatic upkeep
        // reinserts a leaf of it from the root every step, which in a town costs more than the rest of the broadphase
        _jitter.DynamicTree.EnableAutomaticOptimization = false;
        _pairSet = new PairSetSize(_jitter, world.Log);
        _triggers = new TriggerTracker(world);
        _contacts = new ContactTracker(world, this);
        _jitter.NarrowPhaseFilter = new SensorFilter(this);
        _jitter.BroadPhaseFilter = new TriggerPairs(this);
        _onBegin = _contacts.OnBegin;
        _onEnd = _contacts.OnEnd;
    }

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToV();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Whether queries hit triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Substeps per fixed step; more is steadier stacking at more cost.</summary>
    public int SubstepCount
    {
        get => _jitter.SubstepCount;
        set => _jitter.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>The simulation underneath, for measurements.</summary>
    internal JWorld Native => _jitter;

    /// <summary>The tree of static colliders that queries use, for measurements.</summary>
    internal ShapeTree Statics => _statics;

    /// <summary>Steps that threw since the world began.</summary>
    public int StepFailures { get; private set; }

    /// <summary>Bodies and colliders refused for a non-finite pose or shape, or dropped after a failed step.</summary>
    public int RefusedCount { get; private set; }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    internal int TriggerPairCount => _triggers.Count;
    internal int ContactCount => _contacts.Count;

    /// <summary>Appends every enabled solid static collider as a world-space box (spheres and capsules as their bounding boxes).</summary>
    public void CollectStaticBoxes(List<OrientedBox> results)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body is null && !c.IsTrigger) results.Add(c.WorldBox);
        }
    }

    /// <summary>Appends every enabled static collider (solid and trigger).</summary>
    public void CollectStaticColliders(List<Collider> results)
    {
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Body is null) results.Add(_colliders[i]);
    }

    internal static BodyKind KindOf(Collider c) => c.Body is null ? BodyKind.Static : c.Body.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;

    internal Collider? ColliderOfShape(ulong shapeId) => _byShapeId.TryGetValue(shapeId, out var c) ? c : null;

    // ---- the step ----

    /// <summary>Advances one fixed step: transforms to bodies, step, bodies to transforms, then contact and trigger calls.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        // the one guard: whatever throws in here (the simulation on a bad body, most likely) costs this step only
        try
        {
            StepOnce(dt);
        }
        catch (Exception e)
        {
            StepFailed(e);
        }
    }

    private void StepOnce(float dt)
    {
        if (_refusedBodies.Count > 0 || _parkedColliders.Count > 0) RetryRefused();
        Push(dt);
        _contacts.ApplyMaterials();
        _triggers.BeginStep();
        _pairSet.Fit();
        // without a body nothing can move or touch (static pairs never do), and the simulation's step still walks its
        // pair table: a menu or any scene without bodies skips it
        if (_bodies.Count > 0) _jitter.Step(dt, false);
        Pull();
        _syncedFrame = _world.Time.FrameCount;
        _contacts.Capture();
        TestUnsolvedTriggers();
        _triggers.Diff();
        _triggers.Dispatch();
        _contacts.Dispatch();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jitter.Dispose();
    }
}
