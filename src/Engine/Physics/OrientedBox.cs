using System.Numerics;

namespace Zonefall.Engine.Physics;

/// <summary>A box in world space: centre, half extents along its own axes, and rotation.</summary>
public readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        Center = center;
        HalfExtents = halfExtents;
        Rotation = rotation;
    }

    public Vector3 Center { get; }
    public Vector3 HalfExtents { get; }
    public Quaternion Rotation { get; }

    /// <summary>World-space axis-aligned bounds of the box.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
            return new Bounds(Center, e * 2f);
        }
    }

    /// <summary>The eight corners in world space, written into <paramref name="corners"/> (length 8 or more).</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -HalfExtents.X : HalfExtents.X,
                                    (i & 2) == 0 ? -HalfExtents.Y : HalfExtents.Y,
                                    (i & 4) == 0 ? -HalfExtents.Z : HalfExtents.Z);
            corners[i] = Center + Vector3.Transform(local, Rotation);
        }
    }

    public override string ToString() => $"OrientedBox({Center}, half {HalfExtents}, {Rotation})";
}
