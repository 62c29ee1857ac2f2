using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Base of the collider shapes: solid or trigger, static or part of the nearest rigid body above it.</summary>
/// <remarks>The collider's layer is its object's layer, read at query time. Without a rigid body on its object or a parent it is static level geometry.</remarks>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;
    private PhysicMaterial? _material;

    // Native state; dropped on clone so a copy builds its own.
    internal ColliderShape? Shape;
    internal RigidBody? StaticBody;
    internal Rigidbody? Body;
    internal int Slot = -1;
    internal int Id;
    internal int TriggerSlot = -1;
    // waiting outside the simulation: its pose or shape is non-finite, or its body is out
    internal bool Parked;
    internal bool WarnedBadShape;
    internal int TreeEntry = -1; // in the query tree that holds it: the static one, or the one of body parts
    internal Vector3 AppliedScale;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps instead of pushing back.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Slot >= 0) World.Physics.TriggerFlagChanged(this);
        }
    }

    /// <summary>This collider's own material (copied from the shared one on first use).</summary>
    public PhysicMaterial Material
    {
        get => _material ??= SharedMaterial?.Copy() ?? new PhysicMaterial();
        set => _material = value;
    }

    /// <summary>The material that colliders share until one asks for its own; null uses the default.</summary>
    public PhysicMaterial? SharedMaterial { get; set; }

    internal PhysicMaterial? EffectiveMaterial => _material ?? SharedMaterial;

    /// <summary>The rigid body this collider is part of, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>World-space bounds; empty at the object's position while the collider is off.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(b.Min.ToV(), b.Max.ToV());
        }
    }

    /// <summary>The point on or in this collider nearest to <paramref name="position"/>; a point inside is returned as is.</summary>
    public Vector3 ClosestPoint(Vector3 position) => World.Physics.ClosestPoint(this, position);

    // ---- shape description, in the collider's own (unscaled) frame ----

    /// <summary>Makes the library primitive for a world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Resizes an existing primitive for a world scale.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Rotation of the primitive inside the collider frame (capsules along x or z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>Half extents of the box around the shape in the collider frame, before scale.</summary>
    internal abstract Vector3 LocalHalfExtents { get; }

    /// <summary>Box around this collider in world space.</summary>
    public OrientedBox WorldBox
    {
        get
        {
            var t = Transform;
            var s = JitterMath.SafeScale(t.LossyScale);
            return new OrientedBox(t.TransformPoint(_center), LocalHalfExtents * s, t.Rotation);
        }
    }

    /// <summary>Called by the shape properties; updates the native shape in place.</summary>
    protected void ShapeChanged()
    {
        if (Slot >= 0 && !IsDestroyed) World.Physics.ColliderShapeChanged(this);
    }

    // ---- lifecycle ----

    /// <summary>Joins the physics world when the collider becomes live.</summary>
    protected internal override void OnEnable() => World.Physics.Register(this);

    /// <summary>Leaves the physics world, sending exits for every overlap and contact it had.</summary>
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>A copy made by Instantiate starts without native state.</summary>
    protected internal override void OnCloned()
    {
        Shape = null;
        StaticBody = null;
        Body = null;
        Slot = -1;
        Id = 0;
        TriggerSlot = -1;
        TreeEntry = -1;
        if (_material is not null) _material = _material.Copy();
    }
}
