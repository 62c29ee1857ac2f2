/*
 * Describes a capsule to the base collider as a library primitive plus a rotation that lays it
 * along the chosen axis. Property setters store the value and then call ShapeChanged. Creating and
 * resizing share Dimensions, so both turn the end-to-end height into the library's middle length
 * in the same way.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zonefall.Engine.Physics;

/// <summary>A capsule collider: Height end to end (caps included) along axis Direction (0 x, 1 y, 2 z), Radius around it.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Abs(value); ShapeChanged(); }
    }

    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // A bad axis is logged and dropped, so the switches below see only 0, 1 or 2.
            if (value is < 0 or > 2) { World.Log.Error($"CapsuleCollider.Direction {value} on {GameObject.Path} is not 0, 1 or 2; keeping {_direction}"); return; }
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The primitive stands along y; a quarter turn about z lays it along x, and one about x lays
    /// it along z.
    /// </summary>
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override Vector3 LocalHalfExtents
    {
        get
        {
            // A height below the diameter leaves a sphere, so the half length is never under the
            // radius.
            float half = MathF.Max(_height * 0.5f, _radius);
            return _direction switch
            {
                0 => new Vector3(half, _radius, _radius),
                2 => new Vector3(_radius, _radius, half),
                _ => new Vector3(_radius, half, _radius),
            };
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, len) = Dimensions(scale);
        return new CapsuleShape(r, len);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, len) = Dimensions(scale);
        var c = (CapsuleShape)primitive;
        c.Radius = r;
        c.Length = len;
    }

    /// <summary>Radius and length of the straight middle part, for the library's capsule.</summary>
    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        float axis = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The section stays round, so the larger of the two cross scales sets the radius.
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(1e-3f, _radius * across);
        // Takes off both caps: height 2 and radius 0.5 along y at scale (1, 2, 3) give r 1.5 and
        // length 4 - 3 = 1.
        float length = MathF.Max(0f, _height * axis - 2f * r);
        return (r, MathF.Max(length, 1e-4f));
    }
}
