using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>The physics library's shape for one collider: the primitive placed in its body's frame, and who owns it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Owner = owner;
        Primitive = primitive;
    }

    public Collider Owner { get; }
    public RigidBodyShape Primitive { get; }
}
