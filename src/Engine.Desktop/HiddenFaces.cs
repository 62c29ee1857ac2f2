using System.Numerics;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;

namespace Zonefall.Engine.Desktop;

/// <summary>Finds the faces of static geometry that rest against or inside an opaque static box, where no camera can
/// see them: box bottoms on the ground or on another box, faces flush with the ground, faces between touching boxes.</summary>
/// <remarks>A triangle is hidden when all its corners lie in one box (other than its own renderer) and a point just off
/// its front lies inside that box. Only whole triangles go; a face the box covers in part stays.</remarks>
internal sealed class HiddenFaces
{
    // corners this far outside a box still count as on it
    private const float Touch = 0.002f;
    // how far in front of a face the box must reach
    private const float Probe = 0.01f;

    private readonly struct Solid(MeshRenderer owner, Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half, Bounds bounds)
    {
        public readonly MeshRenderer Owner = owner;
        public readonly Vector3 Center = center, X = x, Y = y, Z = z, Half = half;
        public readonly Bounds Bounds = bounds;

        public bool Holds(Vector3 p, float margin)
        {
            var d = p - Center;
            return MathF.Abs(Vector3.Dot(d, X)) <= Half.X + margin
                && MathF.Abs(Vector3.Dot(d, Y)) <= Half.Y + margin
                && MathF.Abs(Vector3.Dot(d, Z)) <= Half.Z + margin;
        }
    }

    private readonly List<Solid> _solids = new();
    // the solids that reach the renderer whose triangles are being tested
    private readonly List<Solid> _near = new();

    public int SolidCount => _solids.Count;

    /// <summary>Narrows the tests that follow to the boxes that reach the renderer's box: a bake tests each triangle against a few boxes, not every box around the chunk.</summary>
    /// <returns>How many boxes may hide faces of it.</returns>
    public int Focus(MeshRenderer owner)
    {
        _near.Clear();
        var b = owner.WorldBounds;
        var grown = Bounds.FromMinMax(b.Min - new Vector3(Touch), b.Max + new Vector3(Touch));
        for (int i = 0; i < _solids.Count; i++)
            if (!ReferenceEquals(_solids[i].Owner, owner) && _solids[i].Bounds.Intersects(grown)) _near.Add(_solids[i]);
        return _near.Count;
    }

    /// <summary>Collects the opaque boxes of every chunk that reach into <paramref name="chunk"/>.</summary>
    public void Gather(StaticChunk chunk, IReadOnlyList<StaticChunk> all)
    {
        _solids.Clear();
        var area = chunk.Bounds;
        if (chunk.Renderers.Count == 0) return;
        var grown = Bounds.FromMinMax(area.Min - new Vector3(Touch), area.Max + new Vector3(Touch));
        for (int c = 0; c < all.Count; c++)
        {
            if (!all[c].Bounds.Intersects(grown)) continue;
            var list = all[c].Renderers;
            for (int i = 0; i < list.Count; i++)
                if (AsSolid(list[i]) is { } s && s.Bounds.Intersects(grown)) _solids.Add(s);
        }
    }

    /// <summary>True when the triangle (world corners, its front along <paramref name="normal"/>) of the renderer last
    /// given to <see cref="Focus"/> lies against or in a box of another renderer.</summary>
    public bool Hidden(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        float len = normal.Length();
        if (!(len > 1e-6f)) return false;
        var probe = (a + b + c) / 3f + normal / len * Probe;
        for (int i = 0; i < _near.Count; i++)
        {
            var s = _near[i];
            if (s.Holds(a, Touch) && s.Holds(b, Touch) && s.Holds(c, Touch) && s.Holds(probe, 0f)) return true;
        }
        return false;
    }

    // an opaque box mesh under a transform without shear, as a box in the world
    private static Solid? AsSolid(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.Name != "Box" || (r.Material?.Transparent ?? false)) return null;
        var m = r.Transform.LocalToWorldMatrix;
        var bx = new Vector3(m.M11, m.M12, m.M13);
        var by = new Vector3(m.M21, m.M22, m.M23);
        var bz = new Vector3(m.M31, m.M32, m.M33);
        float sx = bx.Length(), sy = by.Length(), sz = bz.Length();
        if (!(sx > 1e-6f && sy > 1e-6f && sz > 1e-6f)) return null;
        bx /= sx; by /= sy; bz /= sz;
        // a sheared box is no box: leave it out rather than guess
        if (MathF.Abs(Vector3.Dot(bx, by)) > 1e-3f || MathF.Abs(Vector3.Dot(by, bz)) > 1e-3f || MathF.Abs(Vector3.Dot(bx, bz)) > 1e-3f) return null;
        var local = mesh.Bounds;
        var center = Vector3.Transform(local.Center, m);
        var half = local.Extents * new Vector3(sx, sy, sz);
        return new Solid(r, center, bx, by, bz, half, r.WorldBounds);
    }
}
