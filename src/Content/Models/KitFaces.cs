using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>Merges a kit's parts into one mesh, leaving out the triangles of a box that lie against or inside another
/// opaque box of the kit (the back of a frame flush with its wall, the faces between touching wall pieces).</summary>
/// <remarks>The chunk bake's rule between renderers, inside one model: a triangle goes when all its corners lie in the
/// other box and a point just off its front lies inside it. Only whole triangles go; other shapes and see-through
/// boxes hide nothing.</remarks>
internal sealed class KitFaces
{
    /// <summary>One placed shape; <paramref name="Box"/> when the mesh is the unit box, so its transform is a box.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color Tint, bool Box);

    private readonly record struct Solid(int Part, SolidBox Box)
    {
        public bool Reaches(Vector3 min, Vector3 max)
        {
            const float touch = SolidBox.Touch;
            var b = Box.Bounds;
            return b.Min.X - touch <= max.X && b.Max.X + touch >= min.X
                && b.Min.Y - touch <= max.Y && b.Max.Y + touch >= min.Y
                && b.Min.Z - touch <= max.Z && b.Max.Z + touch >= min.Z;
        }
    }

    private readonly List<Part> _parts;
    private readonly List<Solid> _solids = new();
    private readonly List<SolidBox> _near = new();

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
            // a part with no box near it goes in whole, as a plain merge puts it
            if (!box || Focus(p, Mesh.TransformBounds(mesh.Bounds, m)) == 0)
            {
                into.AddMesh(mesh, m, tint);
                continue;
            }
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
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[mirrored ? t + 2 : t + 1], c = idx[mirrored ? t + 1 : t + 2];
                if (SolidBox.AnyCovers(_near, pos[a], pos[b], pos[c], nrm[a] + nrm[b] + nrm[c]))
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
    private int Focus(int part, in Bounds reach)
    {
        _near.Clear();
        for (int i = 0; i < _solids.Count; i++)
            if (_solids[i].Part != part && _solids[i].Reaches(reach.Min, reach.Max)) _near.Add(_solids[i].Box);
        return _near.Count;
    }

    // an opaque unit box under a transform without shear, as a box in the kit's frame
    private static Solid? AsSolid(int index, Part part)
    {
        if (!part.Box || part.Tint.A < 1f || !Opaque(part.Mesh)) return null;
        return SolidBox.TryPlace(part.Mesh.Bounds, part.Transform, out var box) ? new Solid(index, box) : null;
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
