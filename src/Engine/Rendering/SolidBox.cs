using System.Numerics;
using Zonefall.Engine.Physics;

namespace Zonefall.Engine.Rendering;

/// <summary>An opaque box placed in space, and the rule for the faces it hides: a face that rests against it or lies
/// inside it can never be seen.</summary>
/// <remarks>A triangle is covered when all its corners lie in the box and a point just off its front lies inside it.
/// Only whole triangles count; a face the box covers in part is not covered.</remarks>
public readonly struct SolidBox
{
    /// <summary>Corners this far outside a box still count as on it.</summary>
    public const float Touch = 0.002f;

    // how far in front of a face the box must reach
    private const float Probe = 0.01f;

    public readonly Vector3 Center, X, Y, Z, Half;

    /// <summary>The box's axis-aligned bounds.</summary>
    public readonly Bounds Bounds;

    private SolidBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half, Bounds bounds)
    {
        Center = center; X = x; Y = y; Z = z; Half = half; Bounds = bounds;
    }

    /// <summary>The box a mesh with bounds <paramref name="local"/> fills under <paramref name="m"/>; false for a
    /// transform that squashes an axis flat or shears, which leaves no box to trust.</summary>
    public static bool TryPlace(in Bounds local, in Matrix4x4 m, out SolidBox box)
    {
        box = default;
        var bx = new Vector3(m.M11, m.M12, m.M13);
        var by = new Vector3(m.M21, m.M22, m.M23);
        var bz = new Vector3(m.M31, m.M32, m.M33);
        float sx = bx.Length(), sy = by.Length(), sz = bz.Length();
        if (!(sx > 1e-6f && sy > 1e-6f && sz > 1e-6f)) return false;
        bx /= sx; by /= sy; bz /= sz;
        if (MathF.Abs(Vector3.Dot(bx, by)) > 1e-3f || MathF.Abs(Vector3.Dot(by, bz)) > 1e-3f || MathF.Abs(Vector3.Dot(bx, bz)) > 1e-3f) return false;
        box = new SolidBox(Vector3.Transform(local.Center, m), bx, by, bz, local.Extents * new Vector3(sx, sy, sz), Mesh.TransformBounds(local, m));
        return true;
    }

    /// <summary>True when <paramref name="p"/> lies in the box grown by <paramref name="margin"/>.</summary>
    public bool Holds(Vector3 p, float margin)
    {
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, X)) <= Half.X + margin
            && MathF.Abs(Vector3.Dot(d, Y)) <= Half.Y + margin
            && MathF.Abs(Vector3.Dot(d, Z)) <= Half.Z + margin;
    }

    /// <summary>True when one of <paramref name="boxes"/> covers the triangle whose front faces along <paramref name="normal"/>.</summary>
    public static bool AnyCovers(List<SolidBox> boxes, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        float len = normal.Length();
        if (!(len > 1e-6f)) return false;
        var probe = (a + b + c) / 3f + normal / len * Probe;
        for (int i = 0; i < boxes.Count; i++)
        {
            var s = boxes[i];
            if (s.Holds(a, Touch) && s.Holds(b, Touch) && s.Holds(c, Touch) && s.Holds(probe, 0f)) return true;
        }
        return false;
    }
}
