using System.Numerics;

namespace Zonefall.Engine;

/// <summary>The world's physics: bodies, colliders, contacts, triggers and queries. (Stub until the physics layer lands.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Advances one fixed step: transforms to bodies, step, bodies to transforms, then contact and trigger calls.</summary>
    internal void Step(float dt) { _ = _world; _ = dt; }

    /// <summary>Appends every enabled solid static collider as a world-space box (spheres and capsules as their bounding boxes).</summary>
    public void CollectStaticBoxes(List<OrientedBox> results) { _ = results; }

    public void Dispose() { }
}
