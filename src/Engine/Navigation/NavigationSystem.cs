namespace Zonefall.Engine;

/// <summary>The world's navigation mesh and agents. (Stub until the navigation layer lands.)</summary>
public sealed class NavigationSystem
{
    private readonly World _world;

    internal NavigationSystem(World world) => _world = world;

    /// <summary>Moves the agents once per frame, after the frame step.</summary>
    internal void Update(float dt) { _ = _world; _ = dt; }
}
