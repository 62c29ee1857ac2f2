using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Makes its object (with the colliders on it and its children) a simulated body.</summary>
/// <remarks>Velocities in units per second, angular velocity in radians per second, mass in kilograms.</remarks>
public sealed class Rigidbody : Component
{
    internal bool WarnedBadPose;
    // out of the simulation: its pose is non-finite (back once it is finite), or a step failed on it (out for good)
    internal bool Refused;
    internal bool DroppedForGood;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detection;
    private Vector3 _velocity, _angularVelocity;

    // Native state; dropped on clone so a copy builds its own.
    internal RigidBody? Native;
    internal int Slot = -1;
    internal int SyncedVersion = -1;
    internal List<Collider> Colliders = new(2);
    internal bool Detaching;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotateTarget;
    internal bool FollowsSimulation; // a kinematic body moved by a target: its transform takes the simulated pose once
    internal Quaternion RotateTarget;
    // the pose its parts have in the query tree, and whether it waits to be compared with the simulated one
    internal bool QueryPending;
    internal bool WasAwake; // at the end of the last step
    private JVector _queryPosition;
    private JQuaternion _queryOrientation;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warning($"Rigidbody.Mass {value} on {GameObject.Path} must be positive; keeping {_mass}"); return; }
            _mass = value;
            if (Native is not null) World.Physics.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: the share of velocity lost per second (roughly).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplySettings(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplySettings(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; ApplySettings(); }
    }

    /// <summary>A kinematic body is moved only by its transform or MovePosition, and pushes dynamic bodies aside.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Native is not null) World.Physics.MotionKindChanged(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; ApplySettings(); }
    }

    /// <summary>True while every rotation axis is frozen.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Continuous modes sweep the body so small fast ones do not pass through walls.</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => _detection;
        set { _detection = value; ApplySettings(); }
    }

    public Vector3 Velocity
    {
        get => Native is { } n ? n.Velocity.ToV() : _velocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"Rigidbody.Velocity {value} on {GameObject.Path} is not finite; ignored"); return; }
            _velocity = value;
            if (Native is { } n && !_isKinematic) { n.Velocity = value.ToJ(); if (value != Vector3.Zero) n.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"Rigidbody.AngularVelocity {value} on {GameObject.Path} is not finite; ignored"); return; }
            _angularVelocity = value;
            if (Native is { } n && !_isKinematic) { n.AngularVelocity = value.ToJ(); if (value != Vector3.Zero) n.SetActivationState(true); }
        }
    }

    /// <summary>The body's position in the simulation (the transform's after each step).</summary>
    public Vector3 Position
    {
        get => Native is { } n ? n.Position.ToV() : Transform.Position;
        set { Transform.Position = value; if (Native is not null) World.Physics.Teleport(this); }
    }

    public Quaternion Rotation
    {
        get => Native is { } n ? n.Orientation.ToQ() : Transform.Rotation;
        set { Transform.Rotation = value; if (Native is not null) World.Physics.Teleport(this); }
    }

    public bool IsSleeping => Native is { } n && !n.IsActive;

    /// <summary>Adds a force, acceleration, impulse or velocity change through the centre of the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (Native is { } n1) { var f = force.ToJ(); n1.AddForce(f); }
                else _velocity += force / _mass * World.Time.FixedDeltaTime;
                break;
            case ForceMode.Acceleration:
                if (Native is { } n2) { var f = (force * _mass).ToJ(); n2.AddForce(f); }
                else _velocity += force * World.Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force expressed in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (or angular impulse / velocity change) about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque) || Native is not { } n) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                n.Torque += (mode == ForceMode.Acceleration ? torque * _mass : torque).ToJ();
                n.SetActivationState(true);
                break;
            default:
                AngularVelocity += mode == ForceMode.Impulse ? torque / _mass : torque;
                break;
        }
    }

    /// <summary>Moves the body to a position over the next step; kinematic bodies sweep there and push what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (Native is null || !_isKinematic) { Position = position; return; }
        HasMoveTarget = true;
        MoveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        float lengthSquared = rotation.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared)) return;
        if (Native is null || !_isKinematic) { Rotation = rotation; return; }
        HasRotateTarget = true;
        RotateTarget = Quaternion.Normalize(rotation);
    }

    public void WakeUp() => Native?.SetActivationState(true);

    public void Sleep()
    {
        if (Native is not { } n) return;
        n.Velocity = default;
        n.AngularVelocity = default;
        n.SetActivationState(false);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void ApplySettings()
    {
        if (Native is not null) World.Physics.ApplyBodySettings(this);
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    internal MotionAxes AllowedAxes
    {
        get
        {
            var axes = MotionAxes.All;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    // ---- lifecycle ----

    /// <summary>Creates the simulated body when the object becomes active; colliders below join it.</summary>
    protected internal override void OnEnable() => World.Physics.Register(this);

    /// <summary>Removes the body when the object is hidden or the component destroyed; its colliders turn static.</summary>
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>A copy made by Instantiate starts without native state, with the velocity it had.</summary>
    protected internal override void OnCloned()
    {
        if (Native is { } n) { _velocity = n.Velocity.ToV(); _angularVelocity = n.AngularVelocity.ToV(); }
        Native = null;
        Slot = -1;
        SyncedVersion = -1;
        HasMoveTarget = HasRotateTarget = FollowsSimulation = false;
        QueryPending = WasAwake = false;
        Colliders = new List<Collider>(2);
        Detaching = false;
    }

    /// <summary>Takes the simulated pose as the one its parts have in the query tree; false when that is the pose they have.</summary>
    internal bool TakeQueryPose(in JVector position, in JQuaternion orientation)
    {
        if (position.X == _queryPosition.X && position.Y == _queryPosition.Y && position.Z == _queryPosition.Z
            && orientation.X == _queryOrientation.X && orientation.Y == _queryOrientation.Y
            && orientation.Z == _queryOrientation.Z && orientation.W == _queryOrientation.W) return false;
        _queryPosition = position;
        _queryOrientation = orientation;
        return true;
    }

    /// <summary>A new native body: no pose is known, so the first comparison refits.</summary>
    internal void ForgetQueryPose()
    {
        _queryPosition = new JVector(float.NaN, float.NaN, float.NaN);
        WasAwake = false;
    }

    /// <summary>Keeps the last simulated velocity for when the body comes back.</summary>
    internal void RememberVelocity()
    {
        if (Native is not { } n) return;
        _velocity = n.Velocity.ToV();
        _angularVelocity = n.AngularVelocity.ToV();
    }
}
