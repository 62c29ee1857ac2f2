namespace Zonefall.Engine.Navigation;

/// <summary>Bakes the world's navigation mesh from the scene's static colliders when the scene starts.</summary>
public sealed class NavMeshBaker : Behaviour
{
    public float AgentRadius = 0.5f;
    public float AgentHeight = 2f;
    public float StepHeight = 0.4f;
    public float MaxSlope = 45f;
    public float CellSize = 0.25f;
    public float DropHeight = 4f;
    public float JumpDistance = 3f;
    public float LinkSpacing = 2f;

    /// <summary>Off leaves the bake to a call of <see cref="Bake"/>.</summary>
    public bool BakeOnStart = true;

    /// <summary>The settings these fields describe.</summary>
    public NavMeshBuildSettings Settings => new()
    {
        AgentRadius = AgentRadius, AgentHeight = AgentHeight, StepHeight = StepHeight, MaxSlope = MaxSlope,
        CellSize = CellSize, DropHeight = DropHeight, JumpDistance = JumpDistance, LinkSpacing = LinkSpacing,
    };

    public void Bake() => World.Navigation.Bake(Settings);

    /// <summary>Runs once before the first frame, after every collider of the scene has woken; bakes when asked to.</summary>
    protected internal override void Start()
    {
        if (BakeOnStart) Bake();
    }
}
