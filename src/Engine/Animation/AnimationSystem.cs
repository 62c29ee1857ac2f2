namespace Zonefall.Engine;

/// <summary>Advances every animator, applies root motion and runs the IK pass. (Stub until the animation layer lands.)</summary>
public sealed class AnimationSystem
{
    private readonly World _world;

    internal AnimationSystem(World world) => _world = world;

    /// <summary>Runs after timed sequences and before the late step.</summary>
    internal void Update(float dt) { _ = _world; _ = dt; }
}
