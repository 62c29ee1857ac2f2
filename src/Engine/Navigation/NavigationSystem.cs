using System.Diagnostics;
using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>The world's navigation mesh, its links and agents: baking, queries, and moving agents each frame.</summary>
public sealed class NavigationSystem
{
    private readonly World _world;
    private readonly NavPathfinder _finder = new();
    private readonly NavManualLinks _manual = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<OffMeshLink> _links = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<OrientedBox> _boxes = new();
    private NavMeshData? _mesh;
    private Task<NavMeshData>? _baking;
    private int _bakingBoxes;
    private Stopwatch? _bakeClock;
    private bool _linksDirty;

    internal NavigationSystem(World world) => _world = world;

    /// <summary>The mesh agents walk on; a background bake that has finished is put in place first, one still running is not waited for.</summary>
    internal NavMeshData? Mesh
    {
        get
        {
            if (_baking is { IsCompleted: true }) Settle();
            return _mesh;
        }
    }

    /// <summary>Changes each time a mesh is baked or cleared; agents find their place again when it does.</summary>
    internal int MeshStamp { get; private set; }

    public bool HasMesh => Ready() is { RegionCount: > 0 };

    /// <summary>The settings of the current mesh, null before the first bake.</summary>
    public NavMeshBuildSettings? Settings => Ready()?.Settings;

    public int RegionCount => Ready()?.RegionCount ?? 0;
    public int CellCount => Ready()?.CellCount ?? 0;
    public int GeneratedLinkCount => Ready()?.Links.Length ?? 0;

    /// <summary>True while a background bake runs.</summary>
    public bool IsBaking => _baking is not null;

    /// <summary>The live agents, in the order they joined.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public OffMeshLinkData GetGeneratedLink(int index)
    {
        var l = (Ready() ?? throw new InvalidOperationException("no navigation mesh")).Links[index];
        return new OffMeshLinkData(l.Start, l.End, l.Type, null);
    }

    /// <summary>Bakes a mesh from the static colliders of the physics world.</summary>
    public void Bake(NavMeshBuildSettings? settings = null)
    {
        _boxes.Clear();
        _world.Physics.CollectStaticBoxes(_boxes);
        Bake(_boxes, settings);
    }

    /// <summary>Bakes a mesh from world-space boxes and puts it in place of the current one.</summary>
    public void Bake(IReadOnlyList<OrientedBox> boxes, NavMeshBuildSettings? settings = null)
    {
        _baking = null;
        var sw = Stopwatch.StartNew();
        var mesh = NavMeshBuilder.Build(boxes, settings ?? new NavMeshBuildSettings(), _world.Log);
        Install(mesh);
        Report(mesh, boxes.Count, sw);
    }

    /// <summary>
    /// Bakes a mesh from the static colliders on a worker thread, so a level's first frame does not wait for it.
    /// Queries wait for the bake to finish; agents stand still until it is in place.
    /// </summary>
    /// <remarks>A world with nothing presenting its frames bakes in place: headless runs stay the same from run to run.</remarks>
    public void BakeInBackground(NavMeshBuildSettings? settings = null)
    {
        _boxes.Clear();
        _world.Physics.CollectStaticBoxes(_boxes);
        BakeInBackground(_boxes, settings);
    }

    /// <summary>Bakes a mesh from world-space boxes (copied first) on a worker thread.</summary>
    /// <remarks>A world with nothing presenting its frames bakes in place: headless runs stay the same from run to run.</remarks>
    public void BakeInBackground(IReadOnlyList<OrientedBox> boxes, NavMeshBuildSettings? settings = null)
    {
        if (_world.Presenter is null)
        {
            Bake(boxes, settings);
            return;
        }
        var copy = new List<OrientedBox>(boxes);
        var s = settings ?? new NavMeshBuildSettings();
        var log = _world.Log;
        // the old mesh (another scene's) is no ground for this one's agents
        _baking = null;
        Install(null);
        _bakingBoxes = copy.Count;
        _bakeClock = Stopwatch.StartNew();
        _baking = Task.Run(() => NavMeshBuilder.Build(copy, s, log));
    }

    /// <summary>Removes the mesh; agents fall off it.</summary>
    public void Clear()
    {
        _baking = null;
        Install(null);
    }

    /// <summary>The current mesh, after waiting for a background bake.</summary>
    private NavMeshData? Ready()
    {
        if (_baking is not null) Settle();
        return _mesh;
    }

    private void Settle()
    {
        var task = _baking!;
        _baking = null;
        try
        {
            var mesh = task.GetAwaiter().GetResult();
            Install(mesh);
            Report(mesh, _bakingBoxes, _bakeClock!);
        }
        catch (Exception e)
        {
            _world.Log.Error($"navigation bake of {_bakingBoxes} box(es) failed: {e.Message}");
        }
    }

    private void Report(NavMeshData mesh, int boxes, Stopwatch sw)
    {
        if (mesh.RegionCount == 0) _world.Log.Warning($"navigation bake of {boxes} box(es) found no walkable surface");
        else _world.Log.Info($"navigation mesh baked: {mesh.RegionCount} regions, {mesh.Links.Length} links from {boxes} boxes in {sw.Elapsed.TotalMilliseconds:0} ms");
    }

    private void Install(NavMeshData? mesh)
    {
        _mesh = mesh;
        MeshStamp++;
        _linksDirty = true;
        RefreshLinks();
        // agents stand on the new mesh at once, not a frame later
        for (int i = 0; i < _agents.Count; i++) _agents[i].MeshChanged(this);
    }

    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { Distance = float.PositiveInfinity };
        Ready();
        if (_mesh is null) return false;
        int cell = _mesh.Nearest(sourcePosition, maxDistance, areaMask, out var at);
        if (cell < 0) return false;
        hit = new NavMeshHit
        {
            Position = at, Normal = Vector3.UnitY, Distance = Vector3.Distance(sourcePosition, at),
            Mask = 1 << _mesh.Area(cell), Hit = true,
        };
        return true;
    }

    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        Ready();
        RefreshLinks();
        return _finder.Find(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>An agent's own planning: a goal it cannot reach is searched for again only from another region.</summary>
    internal bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path, NavRouteMemo memo)
    {
        Ready();
        RefreshLinks();
        return _finder.Find(sourcePosition, targetPosition, areaMask, path, memo);
    }

    /// <summary>Node expansions of the latest path search; 0 when it followed a remembered route (for measurements and tests).</summary>
    internal int LastSearchExpanded => _finder.LastExpanded;

    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = new NavMeshHit { Position = sourcePosition, Distance = 0, Hit = true };
        Ready();
        if (_mesh is null) return true;
        int cell = _mesh.Nearest(sourcePosition, MathF.Max(_mesh.Settings.AgentHeight, 2f * _mesh.Cs), areaMask, out var start);
        if (cell < 0) return true;
        bool blocked = _mesh.Raycast(cell, start, targetPosition, areaMask, out var stop, out int stopCell);
        hit = new NavMeshHit
        {
            Position = stop, Normal = Vector3.UnitY, Distance = Vector3.Distance(start, stop),
            Mask = 1 << _mesh.Area(stopCell), Hit = blocked,
        };
        return blocked;
    }

    /// <summary>Moves the agents once per frame, after the frame step.</summary>
    internal void Update(float dt)
    {
        if (_baking is { IsCompleted: true }) Settle();
        if (dt <= 0f) return;
        CheckLinkMoves();
        RefreshLinks();
        var agents = _agents;
        if (_obstacles.Count > 0) NavCrowd.GoalClearance(agents, _obstacles);
        for (int i = 0; i < agents.Count; i++)
        {
            try { agents[i].Steer(dt, this); }
            catch (Exception e) { _world.Log.Error($"NavMeshAgent on {agents[i].GameObject.Path} failed: {e.Message}"); }
        }
        NavCrowd.Separate(agents);
        if (_obstacles.Count > 0) NavCrowd.KeepClear(agents, _obstacles);
        for (int i = 0; i < agents.Count; i++)
        {
            try { agents[i].Move(dt, this); }
            catch (Exception e) { _world.Log.Error($"NavMeshAgent on {agents[i].GameObject.Path} failed: {e.Message}"); }
        }
    }

    // ---- membership ----

    internal void AddAgent(NavMeshAgent agent) => SlotList.Add(_agents, agent);

    internal void RemoveAgent(NavMeshAgent agent) => SlotList.Remove(_agents, agent);

    internal void AddObstacle(NavMeshObstacle obstacle) => SlotList.Add(_obstacles, obstacle);

    internal void RemoveObstacle(NavMeshObstacle obstacle) => SlotList.Remove(_obstacles, obstacle);

    internal void AddLink(OffMeshLink link)
    {
        if (!_links.Contains(link)) _links.Add(link);
        _linksDirty = true;
    }

    internal void RemoveLink(OffMeshLink link)
    {
        if (_links.Remove(link)) _linksDirty = true;
        link.Resolved = false;
    }

    internal void LinksChanged() => _linksDirty = true;

    private void CheckLinkMoves()
    {
        for (int i = 0; i < _links.Count && !_linksDirty; i++)
        {
            var l = _links[i];
            if (l.Activated != l.CachedActivated || l.Bidirectional != l.CachedBidirectional
                || (l.StartTransform is { } s && s.Position != l.CachedStart) || (l.EndTransform is { } e && e.Position != l.CachedEnd))
                _linksDirty = true;
        }
    }

    private void RefreshLinks()
    {
        if (!_linksDirty) return;
        _linksDirty = false;
        _manual.Rebuild(_mesh, _links, _world.Log);
        _finder.Attach(_mesh, _manual);
    }
}
