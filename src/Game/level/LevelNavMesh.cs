namespace Zonefall.Game.Level;

/// <summary>Bakes the level's navigation mesh from its static colliders once the scene is built.</summary>
public sealed class LevelNavMesh : Behaviour
{
    public float AgentRadius = 0.4f;
    public float AgentHeight = 1.8f;
    public float StepHeight = 0.45f;
    public float MaxSlope = 45f;
    public float CellSize = 0.3f;
    public float DropHeight = 4f;
    public float JumpDistance = 3f;

    /// <summary>Runs before the first frame, when every collider of the scene has joined the physics world: starts the bake.</summary>
    /// <remarks>The bake runs beside the first frames of the match; the bots stand dormant meanwhile, and a query waits for it.</remarks>
    protected override void Start()
    {
        var settings = new NavMeshBuildSettings
        {
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            StepHeight = StepHeight,
            MaxSlope = MaxSlope,
            CellSize = CellSize,
            DropHeight = DropHeight,
            JumpDistance = JumpDistance,
        };
        foreach (var marker in World.FindObjectsOfType<NavArea>())
            foreach (var collider in marker.GetComponents<Collider>())
            {
                var b = collider.Bounds;
                settings.AreaVolumes.Add(new NavAreaVolume(Bounds.FromMinMax(b.Min, b.Max + new Vector3(0, marker.Above, 0)), marker.Area));
            }
        World.Navigation.BakeInBackground(settings);
    }
}
