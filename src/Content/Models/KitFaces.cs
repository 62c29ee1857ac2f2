using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>Merges a kit's parts into one mesh, leaving out the triangles of a box that lie against or inside another
/// opaque box of the kit (the back of a frame flush with its wall, the faces between touching wall pieces).</summary>
/// <remarks>The chunk bake's rule between renderers, inside one model: a triangle goes when all its corners lie in the
/// other box and a point just off its front lies inside it. Only whole triangles go; other shapes and see-through
/// boxes hide nothing.</remarks>
internal sealed class KitFaces
{
    // corners this far outside a box still count as on it
    private const float Touch = 0.002f;
    // how far in front of a face the box must reach
    private const float Probe = 0.01f;

    /// <summary>One placed shape; <paramref name="Box"/> when the mesh is the unit box, so its transform is a box.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color Tint, bool Box);

    private readonly struct Solid(int part, Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half, Vector3 min, Vector3 max)
    {
        public readonly int Part = part;
        public readonly Vector3 Center = center, X = x, Y = y, Z = z, Half = half, Min = min, Max = max;

        public bool Holds(Vector3 p, float margin)
        {
            var d = p - Center;
            return MathF.Abs(Vector3.Dot(d, X)) <= Half.X + margin
                && MathF.Abs(Vector3.Dot(d, Y)) <= Half.Y + margin
                && MathF.Abs(Vector3.Dot(d, Z)) <= Half.Z + margin;
        }

        public bool Reaches(Vector3 min, Vector3 max) =>
            Min.X - Touch <= max.X && Max.X + Touch >= min.X
            && Min.Y - Touch <= max.Y && Max.Y + Touch >= min.Y
            && Min.Z - Touch <= max.Z && Max.Z + Touch >= min.Z;
    }

    private readonly List<Part> _parts;
    private readonly List<Solid> _solids = new();
    private readonly List<Solid> _near = new();

    public KitFaces(List<Part> parts)
    {
        _parts = parts;
        for (int i = 0; i < parts.Count; i++)
            if (AsSolid(i, parts[i]) is { } s) _solids.Add(s);
    }

    /// <summary>Triangles left out by the last <see cref="AddTo"/>.</summary>
    public int Hidden { get; private set; }

    public void AddTo(MeshBuilder into)
    {
        Hidden = 0;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        var map = new List<int>();
        for (int p = 0; p < _parts.Count; p++)
        {
            var (mesh, m, tint, box) = _parts[p];
            pos.Clear(); nrm.Clear(); col.Clear(); map.Clear();
            var normal = MeshBuilder.NormalMatrix(m);
            var colors = mesh.Colors;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                pos.Add(Vector3.Transform(mesh.Positions[i], m));
                nrm.Add(MathX.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normal)));
                col.Add(colors is null ? tint : ColorOps.Multiply(colors[i], tint));
                map.Add(-1);
            }
            bool mirrored = m.GetDeterminant() < 0;
            bool test = box && Focus(p, pos) > 0;
            // a part with nothing near it goes in whole, vertices in their order
            if (!test)
                for (int i = 0; i < pos.Count; i++) map[i] = into.AddVertex(pos[i], nrm[i], col[i]);
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[mirrored ? t + 2 : t + 1], c = idx[mirrored ? t + 1 : t + 2];
                if (test && Covered(pos[a], pos[b], pos[c], nrm[a] + nrm[b] + nrm[c]))
                {
                    Hidden++;
                    continue;
                }
                into.AddTriangleRaw(Vertex(into, a, pos, nrm, col, map), Vertex(into, b, pos, nrm, col, map), Vertex(into, c, pos, nrm, col, map));
            }
        }
    }

    // a tested part's vertices go in at first use, so the corners of faces that all went are left out
    private static int Vertex(MeshBuilder into, int i, List<Vector3> pos, List<Vector3> nrm, List<Color> col, List<int> map)
    {
        if (map[i] < 0) map[i] = into.AddVertex(pos[i], nrm[i], col[i]);
        return map[i];
    }

    // the other boxes that reach this part: a house's wall tests a few neighbours, not every board of the house
    private int Focus(int part, List<Vector3> pos)
    {
        _near.Clear();
        if (pos.Count == 0) return 0;
        Vector3 min = pos[0], max = pos[0];
        for (int i = 1; i < pos.Count; i++) { min = Vector3.Min(min, pos[i]); max = Vector3.Max(max, pos[i]); }
        for (int i = 0; i < _solids.Count; i++)
            if (_solids[i].Part != part && _solids[i].Reaches(min, max)) _near.Add(_solids[i]);
        return _near.Count;
    }

    private bool Covered(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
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

    // an opaque unit box under a transform without shear, as a box in the kit's frame
    private static Solid? AsSolid(int index, Part part)
    {
        if (!part.Box || part.Tint.A < 1f || !Opaque(part.Mesh)) return null;
        var m = part.Transform;
        var bx = new Vector3(m.M11, m.M12, m.M13);
        var by = new Vector3(m.M21, m.M22, m.M23);
        var bz = new Vector3(m.M31, m.M32, m.M33);
        float sx = bx.Length(), sy = by.Length(), sz = bz.Length();
        if (!(sx > 1e-6f && sy > 1e-6f && sz > 1e-6f)) return null;
        bx /= sx; by /= sy; bz /= sz;
        // a sheared box is no box: leave it out rather than guess
        if (MathF.Abs(Vector3.Dot(bx, by)) > 1e-3f || MathF.Abs(Vector3.Dot(by, bz)) > 1e-3f || MathF.Abs(Vector3.Dot(bx, bz)) > 1e-3f) return null;
        var local = part.Mesh.Bounds;
        var world = Mesh.TransformBounds(local, m);
        return new Solid(index, Vector3.Transform(local.Center, m), bx, by, bz, local.Extents * new Vector3(sx, sy, sz), world.Min, world.Max);
    }

    private static bool Opaque(Mesh mesh)
    {
        var colors = mesh.Colors;
        if (colors is null) return true;
        for (int i = 0; i < colors.Length; i++)
            if (colors[i].A < 1f) return false;
        return true;
    }
}
