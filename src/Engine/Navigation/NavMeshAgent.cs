using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Moves its object over the navigation mesh toward a destination, keeping clear of other agents.</summary>
public sealed class NavMeshAgent : Behaviour, ISlotted
{
    /// <summary>Top speed, metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Fastest turn, degrees per second (when <see cref="UpdateRotation"/> is on).</summary>
    public float AngularSpeed = 120f;

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops this far (metres, along the path) from its destination.</summary>
    public float StoppingDistance;

    /// <summary>Size for keeping apart from other agents (metres).</summary>
    public float Radius = 0.5f;
    public float Height = 2f;

    /// <summary>Slows down before the destination so the agent does not overshoot it.</summary>
    public bool AutoBraking = true;

    /// <summary>When off the agent simulates (<see cref="NextPosition"/>) but leaves the transform alone.</summary>
    public bool UpdatePosition = true;

    /// <summary>When off the agent leaves its object's rotation to the game.</summary>
    public bool UpdateRotation = true;

    /// <summary>When off the agent halts at the start of a link until <see cref="CompleteOffMeshLink"/> is called.</summary>
    public bool AutoTraverseOffMeshLink = true;

    /// <summary>Navigation areas the agent may walk on (bit per area).</summary>
    public int AreaMask = NavMesh.AllAreas;

    internal int Slot = -1;

    int ISlotted.Slot { get => Slot; set => Slot = value; }
    internal Vector3 Push;

    /// <summary>Extra metres to stop short of the destination because a standing body occupies it (set by the crowd each frame).</summary>
    internal float GoalClearance;
    private NavMeshPath _path = new();
    // a partial path is planned again every second; from the same region to the same goal it is the same path
    private NavRouteMemo _memo = new();
    private int _cell = -1;
    private int _meshStamp = -1;
    private Vector3 _pos, _written, _velocity, _desired, _destination;
    private bool _hasPath, _stopped, _arrived, _stopAtTarget;
    private int _corner;
    private float _repathTimer, _stopLeft, _closest, _stallTime;
    private bool _onLink, _repathAfterLink;
    private OffMeshLinkData _link;
    private int _linkCorner;
    private float _linkT;

    private const float RepathInterval = 1f;
    private const float CreepReplanDistance = 1f;
    private const float CreepReplanDelay = 0.25f;

    public Vector3 Destination { get => _destination; set => SetDestination(value); }

    /// <summary>True while the agent is live and stands on the mesh (or on a link).</summary>
    public bool IsOnNavMesh => Slot >= 0 && (_cell >= 0 || _onLink);

    public bool HasPath => _hasPath;

    /// <summary>Paths are computed at once, so a path is never pending.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.Invalid;

    /// <summary>The live path the agent follows; setting copies a path in.</summary>
    public NavMeshPath Path { get => _path; set => SetPath(value); }

    /// <summary>Metres left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _path.CornerCount == 0) return 0f;
            int i = Math.Min(_corner, _path.CornerCount - 1);
            float sum = Vector3.Distance(_pos, _path.GetCorner(i));
            for (; i + 1 < _path.CornerCount; i++) sum += Vector3.Distance(_path.GetCorner(i), _path.GetCorner(i + 1));
            return sum;
        }
    }

    public Vector3 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>The velocity the agent wants this frame, before acceleration limits and crowding.</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>True halts the agent (it brakes) while keeping its path.</summary>
    public bool IsStopped { get => _stopped; set => _stopped = value; }

    /// <summary>Where the simulation has the agent; the transform follows when <see cref="UpdatePosition"/> is on.</summary>
    public Vector3 NextPosition => _pos;

    /// <summary>The path corner the agent heads for now.</summary>
    public Vector3 SteeringTarget => _hasPath && _path.CornerCount > 0 ? _path.GetCorner(Math.Min(_corner, _path.CornerCount - 1)) : _pos;

    public bool IsOnOffMeshLink => _onLink;

    /// <summary>The link the agent is on; invalid (default) when it is on none.</summary>
    public OffMeshLinkData CurrentOffMeshLinkData => _onLink ? _link : default;

    /// <summary>The next link ahead on the path; invalid (default) when there is none.</summary>
    public OffMeshLinkData NextOffMeshLinkData
    {
        get
        {
            if (!_hasPath) return default;
            for (int i = _onLink ? _linkCorner + 2 : _corner; i < _path.CornerCount; i++)
                if (_path.IsLinkStart(i, out var l)) return l;
            return default;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/> and follows it; false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        bool same = _hasPath && Vector3.DistanceSquared(target, _destination) < 1e-6f;
        _destination = target;
        if (Slot < 0) return false;
        if (_onLink) { if (!same) _repathAfterLink = true; return true; }
        if (same) return true;
        // a chaser sets a goal that creeps every frame: follow the old path and plan again shortly, not every frame
        if (_hasPath && !_arrived && _path.Status == NavMeshPathStatus.Complete && _path.CornerCount > 0
            && FlatDistance(_path.LastCorner, target) < CreepReplanDistance && MathF.Abs(_path.LastCorner.Y - target.Y) < 1f)
        {
            _repathTimer = MathF.Min(_repathTimer, CreepReplanDelay);
            return true;
        }
        ResetProgress();
        if (_cell < 0) return false;
        return Replan();
    }

    /// <summary>Moves the agent by <paramref name="offset"/> over the mesh at once, sliding along its edges; the path is kept.</summary>
    public void Move(Vector3 offset)
    {
        var mesh = World.Navigation.Mesh;
        if (Slot < 0 || _cell < 0 || _onLink || mesh is null || !float.IsFinite(offset.X) || !float.IsFinite(offset.Z)) return;
        float x = _pos.X, z = _pos.Z;
        _cell = mesh.MoveAlongSurface(_cell, ref x, ref z, _pos.X + offset.X, _pos.Z + offset.Z, AreaMask);
        _pos = new Vector3(x, mesh.SurfaceY(_cell, x, z), z);
        Write();
    }

    /// <summary>Follows a copy of <paramref name="path"/>; false when it is invalid or the agent is off the mesh.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (path.Status == NavMeshPathStatus.Invalid || path.CornerCount == 0 || Slot < 0 || _cell < 0) { ResetPath(); return false; }
        _path.CopyFrom(path);
        _destination = _path.LastCorner;
        ResetProgress();
        StartFollowing();
        return true;
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> with the agent's area mask, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        if (Slot < 0 || _cell < 0) { path.ClearCorners(); return false; }
        return World.Navigation.CalculatePath(_pos, target, AreaMask, path);
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _arrived = false;
        _path.ClearCorners();
        _corner = 0;
    }

    /// <summary>Moves the agent at once to the mesh point nearest <paramref name="position"/>; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = World.Navigation;
        if (Slot < 0 || nav.Mesh is null) return false;
        int cell = nav.Mesh.Nearest(position, SnapDistance(nav.Mesh), AreaMask, out var at);
        if (cell < 0) return false;
        _onLink = false;
        _repathAfterLink = false;
        _cell = cell;
        _velocity = Vector3.Zero;
        Place(at);
        if (_hasPath) Replan();
        return true;
    }

    /// <summary>Ends the link the agent is on: it stands at the link's end and walks on along its path.</summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink) return;
        _onLink = false;
        var nav = World.Navigation;
        var end = _link.EndPos;
        _cell = nav.Mesh?.Nearest(end, SnapDistance(nav.Mesh), AreaMask, out end) ?? -1;
        _corner = _linkCorner + 2;
        _velocity = Vector3.Zero;
        Place(end);
        if (_repathAfterLink || _corner >= _path.CornerCount) { _repathAfterLink = false; if (_cell >= 0) Replan(); }
    }

    // ---- frame steps, called by the navigation system ----

    /// <summary>Reads outside moves of the transform, follows the path, and sets the wanted velocity.</summary>
    internal void Steer(float dt, NavigationSystem nav)
    {
        var mesh = nav.Mesh;
        Push = Vector3.Zero;
        _stopAtTarget = false;
        if (_meshStamp != nav.MeshStamp) MeshChanged(nav);
        if (_onLink)
        {
            _desired = Vector3.Zero;
            if (AutoTraverseOffMeshLink) Traverse(dt);
            else _velocity = Vector3.Zero;
            return;
        }
        if (UpdatePosition && Vector3.DistanceSquared(Transform.Position, _written) > 1e-6f) Relocate(mesh, Transform.Position);
        if (_cell < 0 || mesh is null) { _desired = Vector3.Zero; _velocity = Vector3.Zero; return; }

        _desired = Vector3.Zero;
        if (!_hasPath) return;
        if (_path.Status != NavMeshPathStatus.Invalid && !_arrived && (_repathTimer -= dt) <= 0f) Replan();
        int count = _path.CornerCount;
        float cornerReach = MathF.Max(0.15f, Speed * dt * 2f);
        float linkReach = MathF.Max(0.25f, Radius * 0.5f);
        while (_corner < count)
        {
            var c = _path.GetCorner(_corner);
            float d = FlatDistance(_pos, c);
            if (_path.IsLinkStart(_corner, out var link))
            {
                if (d <= linkReach) { EnterLink(link); return; }
                break;
            }
            if (_corner == count - 1 || d > cornerReach) break;
            _corner++;
        }
        if (_corner >= count) { _arrived = true; return; }

        var target = _path.GetCorner(_corner);
        bool final = _corner == count - 1;
        bool linkAhead = _path.IsLinkStart(_corner, out _);
        float remaining = final ? RemainingDistance : FlatDistance(_pos, target);
        float stopping = StoppingDistance + GoalClearance;
        if (final && remaining <= MathF.Max(stopping, 0.01f)) _arrived = true;
        if (_arrived || _stopped) return;

        // progress toward the goal, to tell a blocked agent from a walking one
        float straight = FlatDistance(_pos, _path.LastCorner);
        if (straight < _closest - 0.25f) { _closest = straight; _stallTime = 0; }
        else _stallTime += dt;

        var to = new Vector3(target.X - _pos.X, 0, target.Z - _pos.Z);
        float len = to.Length();
        if (len < 1e-5f) return;
        float speed = Speed;
        if (final || linkAhead)
        {
            float left = MathF.Max(0f, remaining - (final ? stopping : 0f));
            if (AutoBraking || linkAhead) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left) + 0.05f);
            _stopAtTarget = true;
            _stopLeft = left;
        }
        _desired = to / len * speed;
    }

    /// <summary>Applies acceleration, the crowd push and the move along the mesh, then writes the transform.</summary>
    internal void Move(float dt, NavigationSystem nav)
    {
        var mesh = nav.Mesh;
        if (_onLink || _cell < 0 || mesh is null) return;
        var target = _stopped || _arrived ? Vector3.Zero : _desired;
        float push2 = Push.LengthSquared();
        if (push2 > 1e-12f && target != Vector3.Zero)
        {
            // blocked by a neighbour: slide round it instead of pressing on
            var n = Push / MathF.Sqrt(push2);
            float into = Vector3.Dot(target, n);
            if (into < 0)
            {
                float want = target.Length();
                target -= n * into;
                if (target.Length() < want * 0.3f)
                {
                    float side = n.X * _desired.Z - n.Z * _desired.X >= 0 ? 1f : -1f;
                    target = new Vector3(-n.Z, 0, n.X) * (side * want * 0.3f);
                }
            }
        }
        _velocity = MathX.MoveTowards(new Vector3(_velocity.X, 0, _velocity.Z), target, MathF.Max(Acceleration, 0f) * dt);
        var step = _velocity * dt;
        if (_stopAtTarget)
        {
            // never overshoot a point the agent must stop at
            float s = step.Length();
            if (s > _stopLeft && s > 0) step *= _stopLeft / s;
        }
        if (push2 > 1e-12f)
        {
            // pressed against a neighbour: no speed into it
            var n = Push / MathF.Sqrt(push2);
            float into = Vector3.Dot(_velocity, n);
            if (into < 0) _velocity -= n * into;
        }
        step += Push;
        if (step.LengthSquared() < 1e-12f) { Write(); return; }
        float x = _pos.X, z = _pos.Z;
        _cell = mesh.MoveAlongSurface(_cell, ref x, ref z, _pos.X + step.X, _pos.Z + step.Z, AreaMask);
        _pos = new Vector3(x, mesh.SurfaceY(_cell, x, z), z);
        Write();
        if (UpdateRotation && AngularSpeed > 0 && (_velocity.X * _velocity.X + _velocity.Z * _velocity.Z) > 0.01f)
        {
            var look = MathX.LookRotation(new Vector3(_velocity.X, 0, _velocity.Z));
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }
    }

    /// <summary>Finds the agent's place on a newly baked (or cleared) mesh and plans its path again.</summary>
    internal void MeshChanged(NavigationSystem nav)
    {
        _meshStamp = nav.MeshStamp;
        // a route crosses each region once at most: room for all of them now, not at the first long partial route in a fight
        _memo.Reserve(nav.Mesh?.RegionCount ?? 0);
        _onLink = false;
        Relocate(nav.Mesh, Transform.Position);
        if (_hasPath && _cell >= 0) Replan();
    }

    internal bool Crowding => Slot >= 0 && _cell >= 0 && !_onLink;
    internal bool Arrived => _arrived;
    internal bool Stalled => _stallTime > 2f;
    internal bool Moving => _hasPath && !_arrived && !_stopped;
    internal Vector3 SimPosition => _pos;
    internal Vector3 DestinationPoint => _hasPath && _path.CornerCount > 0 ? _path.LastCorner : _pos;

    /// <summary>Stops where it stands because its neighbours already hold the destination.</summary>
    internal void ArriveInCrowd() => _arrived = true;

    // ---- inner workings ----

    private bool Replan()
    {
        _repathTimer = RepathInterval;
        var nav = World.Navigation;
        if (!nav.CalculatePath(_pos, _destination, AreaMask, _path, _memo)) { _hasPath = false; return false; }
        StartFollowing();
        return true;
    }

    private void StartFollowing()
    {
        _hasPath = true;
        _arrived = false;
        _repathTimer = RepathInterval;
        _corner = _path.CornerCount > 1 ? 1 : 0;
        // a path that starts on a link begins there
        if (_path.IsLinkStart(0, out _)) _corner = 0;
    }

    private void ResetProgress()
    {
        _closest = float.MaxValue;
        _stallTime = 0;
    }

    private void EnterLink(in OffMeshLinkData link)
    {
        _onLink = true;
        _link = link;
        _linkCorner = _corner;
        _linkT = 0f;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _cell = -1;
        if (AutoTraverseOffMeshLink) Place(link.StartPos);
    }

    private void Traverse(float dt)
    {
        float length = Vector3.Distance(_link.StartPos, _link.EndPos);
        _linkT = length < 1e-4f ? 1f : MathF.Min(1f, _linkT + MathF.Max(Speed, 0.1f) * dt / length);
        _velocity = length < 1e-4f ? Vector3.Zero : (_link.EndPos - _link.StartPos) / length * Speed;
        Place(Vector3.Lerp(_link.StartPos, _link.EndPos, _linkT));
        if (_linkT >= 1f) CompleteOffMeshLink();
    }

    private void Relocate(NavMeshData? mesh, Vector3 at)
    {
        if (mesh is null) { _cell = -1; _pos = at; _written = at; return; }
        int cell = mesh.Nearest(at, SnapDistance(mesh), AreaMask, out var snapped);
        _cell = cell;
        if (cell < 0) { _pos = at; _written = at; return; }
        Place(snapped);
    }

    private float SnapDistance(NavMeshData mesh) => MathF.Max(MathF.Max(Height, mesh.Settings.AgentHeight), 2f * mesh.Cs);

    private void Place(Vector3 p)
    {
        _pos = p;
        Write();
    }

    private void Write()
    {
        if (UpdatePosition) Transform.Position = _pos;
        _written = UpdatePosition ? Transform.Position : _pos;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Runs when the agent becomes live; it joins the world's agents and finds its place on the mesh.</summary>
    protected internal override void OnEnable()
    {
        var nav = World.Navigation;
        nav.AddAgent(this);
        _meshStamp = nav.MeshStamp;
        _memo.Reserve(nav.Mesh?.RegionCount ?? 0);
        _onLink = false;
        Relocate(nav.Mesh, Transform.Position);
    }

    /// <summary>Runs when the agent stops being live; it leaves the crowd and drops its path.</summary>
    protected internal override void OnDisable()
    {
        World.Navigation.RemoveAgent(this);
        _onLink = false;
        _repathAfterLink = false;
        _velocity = _desired = Vector3.Zero;
        _cell = -1;
        ResetPath();
    }

    /// <summary>Runs on a copy made by Instantiate, before Awake: the copy gets its own path and no state.</summary>
    protected internal override void OnCloned()
    {
        Slot = -1;
        _path = new NavMeshPath();
        _memo = new NavRouteMemo();
        _cell = -1;
        _meshStamp = -1;
        _hasPath = _onLink = _arrived = _repathAfterLink = false;
        _velocity = _desired = Push = Vector3.Zero;
    }
}
