using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>The six planes of a view volume, for telling whether a box can be seen.</summary>
public readonly struct Frustum
{
    // planes as (normal, distance) with the inside where dot(n, p) + d >= 0
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _left = Normalize(l); _right = Normalize(r); _bottom = Normalize(b);
        _top = Normalize(t); _near = Normalize(n); _far = Normalize(f);
    }

    /// <summary>Planes of a view-projection matrix that maps points as row vectors to clip space with depth from 0 to w.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3);
    }

    /// <summary>False only when the box is wholly outside one plane (a box near a corner may pass though unseen).</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public bool Contains(Vector3 p) => Intersects(new Bounds(p, Vector3.Zero));

    private static bool Inside(in Vector4 plane, in Bounds b)
    {
        float r = MathF.Abs(plane.X) * b.Extents.X + MathF.Abs(plane.Y) * b.Extents.Y + MathF.Abs(plane.Z) * b.Extents.Z;
        return plane.X * b.Center.X + plane.Y * b.Center.Y + plane.Z * b.Center.Z + plane.W >= -r;
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }
}
