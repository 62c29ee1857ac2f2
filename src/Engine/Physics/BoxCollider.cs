/*
 * Supplies the box primitive to the base collider, which is told of each size change through
 * ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zonefall.Engine.Physics;

/// <summary>A box collider: Size along the object's axes, around Center.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override Vector3 LocalHalfExtents => _size * 0.5f;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Dimensions(scale).ToJ());

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((BoxShape)primitive).Size = Dimensions(scale).ToJ();

    /// <summary>
    /// Each axis is floored on its own: size (2, 0, 1) at scale 1 gives (2, 0.001, 1), so no side
    /// is flat.
    /// </summary>
    private Vector3 Dimensions(Vector3 scale) => Vector3.Max(_size * scale, new Vector3(1e-3f));
}
