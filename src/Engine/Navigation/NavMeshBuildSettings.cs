using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>What a navigation mesh is baked for: the agent's size, how it climbs, and how far links reach.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Agents keep this far (metres) from walls and ledges.</summary>
    public float AgentRadius = 0.5f;

    /// <summary>Free headroom (metres) a surface needs to be walkable.</summary>
    public float AgentHeight = 2f;

    /// <summary>Highest step (metres) an agent walks up without a link.</summary>
    public float StepHeight = 0.4f;

    /// <summary>Steepest walkable surface, in degrees from level.</summary>
    public float MaxSlope = 45f;

    /// <summary>Side of one height-field cell (metres); smaller is finer and slower to bake.</summary>
    public float CellSize = 0.25f;

    /// <summary>Deepest drop (metres) a drop-down link is made for; 0 makes none.</summary>
    public float DropHeight = 4f;

    /// <summary>Widest gap (metres, horizontally) a jump-across link is made for; 0 makes none.</summary>
    public float JumpDistance = 3f;

    /// <summary>Generated links along one edge stand at least this far (metres) apart.</summary>
    public float LinkSpacing = 2f;

    /// <summary>Only this part of the world is baked; null bakes around every box.</summary>
    public Bounds? Volume;

    /// <summary>Boxes that give the surface inside them another area (a later volume wins).</summary>
    public List<NavAreaVolume> AreaVolumes = new();

    /// <summary>A copy with the values forced into sane ranges; reports what it changed through <paramref name="warn"/>.</summary>
    internal NavMeshBuildSettings Sanitized(Action<string>? warn)
    {
        var s = (NavMeshBuildSettings)MemberwiseClone();
        s.AreaVolumes = new List<NavAreaVolume>(AreaVolumes);
        if (!(s.CellSize >= 0.05f)) { warn?.Invoke($"navigation cell size {CellSize} is too small or not a number; using 0.05"); s.CellSize = 0.05f; }
        if (!(s.AgentRadius >= 0f)) { warn?.Invoke($"navigation agent radius {AgentRadius} is invalid; using 0"); s.AgentRadius = 0f; }
        if (!(s.AgentHeight > 0f)) { warn?.Invoke($"navigation agent height {AgentHeight} is invalid; using 2"); s.AgentHeight = 2f; }
        if (!(s.StepHeight >= 0f)) s.StepHeight = 0f;
        if (!(s.MaxSlope >= 0f)) s.MaxSlope = 0f;
        if (s.MaxSlope > 89f) s.MaxSlope = 89f;
        if (!(s.DropHeight >= 0f)) s.DropHeight = 0f;
        if (!(s.JumpDistance >= 0f)) s.JumpDistance = 0f;
        if (!(s.LinkSpacing > 0f)) s.LinkSpacing = s.CellSize;
        return s;
    }
}
