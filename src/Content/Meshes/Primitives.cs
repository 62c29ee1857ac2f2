using System.Numerics;

namespace Zonefall.Content.Meshes;

/// <summary>Low-poly meshes made in code: boxes, spheres, capsules, cylinders, cones, rings, planes, and merges of them.</summary>
/// <remarks>Every shape is centred on its origin unless its summary says otherwise; y is up.</remarks>
public static class Primitives
{
    public static Mesh Box(Vector3 size) => Box(size, Color.White);

    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new MeshBuilder { Color = color };
        AddBox(b, Vector3.Zero, size * 0.5f);
        return b.Build("Box");
    }

    /// <summary>Adds the six faces of a box (24 vertices, flat normals).</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 half)
    {
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3), v = Axis((axis + 2) % 3);
                Vector3 c = center + n * Pick(half, axis);
                Vector3 du = u * Pick(half, (axis + 1) % 3), dv = v * Pick(half, (axis + 2) % 3);
                b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
    }

    /// <summary>A flat rectangle on the ground (y = 0) facing up, cut into cells so fog and light spread evenly.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                b.AddVertex(new Vector3((x / (float)cellsX - 0.5f) * width, 0, (z / (float)cellsZ - 0.5f) * depth), Vector3.UnitY);
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * (cellsX + 1) + x;
                b.AddTriangle(i, i + 1, i + cellsX + 2);
                b.AddTriangle(i, i + cellsX + 2, i + cellsX + 1);
            }
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        var mesh = Lathe(radius, segments, rings);
        if (segments > CoarseSegments) mesh.Coarse = Lathe(radius, CoarseSegments, Math.Max(3, rings * CoarseSegments / segments));
        return mesh;
    }

    // far-away copies of round shapes keep this many segments: their few pixels show no more
    private const int CoarseSegments = 6;

    private static Mesh Lathe(float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        AddLatheRows(b, segments, rings + 1, i =>
        {
            float theta = MathF.PI * i / rings;
            return (radius * MathF.Sin(theta), radius * MathF.Cos(theta), MathF.Sin(theta), MathF.Cos(theta));
        });
        return b.Build("Sphere");
    }

    /// <summary>A pill along y: <paramref name="height"/> is the whole length, caps included.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 4)
    {
        var mesh = Pill(radius, height, segments, capRings);
        if (segments > CoarseSegments) mesh.Coarse = Pill(radius, height, CoarseSegments, Math.Min(capRings, 2));
        return mesh;
    }

    private static Mesh Pill(float radius, float height, int segments, int capRings)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rows = capRings * 2 + 2;
        AddLatheRows(b, segments, rows, i =>
        {
            // rows 0..capRings: top cap from the pole down to the equator; the rest mirrors it below
            bool top = i <= capRings;
            int k = top ? i : i - 1;
            float theta = MathF.PI * 0.5f * k / capRings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            return (radius * s, (top ? half : -half) + radius * c, s, c);
        });
        return b.Build("Capsule");
    }

    /// <summary>A closed cylinder along y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) => WithCoarse(segments, n => Frustum(radius, radius, height, n, "Cylinder"));

    /// <summary>A cone along y, base at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) => WithCoarse(segments, n => Frustum(radius, 0, height, n, "Cone"));

    private static Mesh WithCoarse(int segments, Func<int, Mesh> make)
    {
        var mesh = make(segments);
        if (segments > CoarseSegments) mesh.Coarse = make(CoarseSegments);
        return mesh;
    }

    private static Mesh Frustum(float bottom, float top, float height, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        // side: slanted smooth normals; a tip gets its own vertex per segment so its normals stay apart
        float slope = (bottom - top) / MathF.Max(height, 1e-6f);
        for (int j = 0; j < segments; j++)
        {
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope), n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            int p0 = b.AddVertex(d0 * bottom - Vector3.UnitY * h, n0), p1 = b.AddVertex(d1 * bottom - Vector3.UnitY * h, n1);
            if (top > 0)
            {
                int p2 = b.AddVertex(d1 * top + Vector3.UnitY * h, n1), p3 = b.AddVertex(d0 * top + Vector3.UnitY * h, n0);
                b.AddTriangle(p0, p1, p2);
                b.AddTriangle(p0, p2, p3);
            }
            else
            {
                Vector3 nm = Vector3.Normalize(n0 + n1);
                int tip = b.AddVertex(Vector3.UnitY * h, nm);
                b.AddTriangle(p0, p1, tip);
            }
        }
        AddDisc(b, -h, bottom, segments, -Vector3.UnitY);
        if (top > 0) AddDisc(b, h, top, segments, Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A flat annulus on the ground (y = 0) seen from above, and from below when double-sided.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 64, bool doubleSided = true)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        int sides = doubleSided ? 2 : 1;
        for (int side = 0; side < sides; side++)
        {
            Vector3 n = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int start = b.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                Vector3 d = new(MathF.Cos(a), 0, MathF.Sin(a));
                b.AddVertex(d * innerRadius, n);
                b.AddVertex(d * outerRadius, n);
            }
            for (int j = 0; j < segments; j++)
            {
                int i = start + j * 2;
                b.AddTriangle(i, i + 1, i + 3);
                b.AddTriangle(i, i + 3, i + 2);
            }
        }
        return b.Build("Ring");
    }

    /// <summary>An upright band of <paramref name="radius"/> from y = 0 to <paramref name="height"/>, as a zone wall; double-sided shows it from inside too.</summary>
    public static Mesh WallBand(float radius, float height, int segments = 64, bool doubleSided = true)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        int sides = doubleSided ? 2 : 1;
        for (int side = 0; side < sides; side++)
        {
            float outward = side == 0 ? 1 : -1;
            int start = b.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                Vector3 d = new(MathF.Cos(a), 0, MathF.Sin(a));
                b.AddVertex(d * radius, d * outward);
                b.AddVertex(d * radius + Vector3.UnitY * height, d * outward);
            }
            for (int j = 0; j < segments; j++)
            {
                int i = start + j * 2;
                b.AddTriangle(i, i + 2, i + 3);
                b.AddTriangle(i, i + 3, i + 1);
            }
        }
        return b.Build("WallBand");
    }

    /// <summary>Several meshes moved and tinted into one.</summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts)
    {
        var b = new MeshBuilder();
        var coarse = new MeshBuilder();
        bool anyCoarse = false;
        foreach (var (mesh, transform, tint) in parts)
        {
            b.AddMesh(mesh, transform, tint);
            coarse.AddMesh(mesh.Coarse ?? mesh, transform, tint);
            anyCoarse |= mesh.Coarse is not null;
        }
        var merged = b.Build(name);
        if (anyCoarse) merged.Coarse = coarse.Build(name);
        return merged;
    }

    // rows of rings around y; each row gives (ring radius, height, normal's horizontal part, normal's y)
    private static void AddLatheRows(MeshBuilder b, int segments, int rows, Func<int, (float R, float Y, float NR, float NY)> row)
    {
        int start = b.VertexCount;
        for (int i = 0; i < rows; i++)
        {
            var (r, y, nr, ny) = row(i);
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                b.AddVertex(new Vector3(cx * r, y, cz * r), new Vector3(cx * nr, ny, cz * nr));
            }
        }
        int stride = segments + 1;
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j, c = a + stride;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
    }

    private static void AddDisc(MeshBuilder b, float y, float radius, int segments, Vector3 normal)
    {
        int center = b.AddVertex(new Vector3(0, y, 0), normal);
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float a = MathF.Tau * j / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal);
        }
        for (int j = 0; j < segments; j++) b.AddTriangle(center, first + j, first + (j + 1) % segments);
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    private static float Pick(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>A hip roof filling the unit box: square base at y = -0.5, apex at the top centre, one normal per face.</summary>
    public static Mesh Pyramid() => FlatShaded(PyramidFaces(), "Pyramid");

    /// <summary>A gable roof filling the unit box: ridge along x at the top, eaves at z = -0.5 and z = +0.5, one normal per face.</summary>
    public static Mesh Prism() => FlatShaded(PrismFaces(), "Prism");

    private static Mesh PyramidFaces()
    {
        var b = new MeshBuilder();
        Vector3 apex = new(0, 0.5f, 0);
        Vector3[] c = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        for (int i = 0; i < 4; i++) b.AddTriangle(b.AddVertex(c[i], Vector3.UnitY), b.AddVertex(apex, Vector3.UnitY), b.AddVertex(c[(i + 1) % 4], Vector3.UnitY));
        b.AddQuad(c[0], c[3], c[2], c[1], -Vector3.UnitY);
        return b.Build("Pyramid");
    }

    private static Mesh PrismFaces()
    {
        var b = new MeshBuilder();
        Vector3 r0 = new(-0.5f, 0.5f, 0), r1 = new(0.5f, 0.5f, 0);
        Vector3 a0 = new(-0.5f, -0.5f, -0.5f), a1 = new(0.5f, -0.5f, -0.5f), b0 = new(-0.5f, -0.5f, 0.5f), b1 = new(0.5f, -0.5f, 0.5f);
        b.AddQuad(a0, r0, r1, a1, Vector3.UnitY);
        b.AddQuad(b1, r1, r0, b0, Vector3.UnitY);
        b.AddTriangle(b.AddVertex(a0, -Vector3.UnitX), b.AddVertex(b0, -Vector3.UnitX), b.AddVertex(r0, -Vector3.UnitX));
        b.AddTriangle(b.AddVertex(a1, Vector3.UnitX), b.AddVertex(r1, Vector3.UnitX), b.AddVertex(b1, Vector3.UnitX));
        b.AddQuad(a0, a1, b1, b0, -Vector3.UnitY);
        return b.Build("Prism");
    }

    // the same triangles with one normal per face, wound outward from the centre
    private static Mesh FlatShaded(Mesh m, string name)
    {
        var b = new MeshBuilder();
        var p = m.Positions;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], c1 = p[idx[t + 1]], c2 = p[idx[t + 2]];
            Vector3 n = Vector3.Cross(c1 - a, c2 - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // the unit shapes are convex about the origin: make every face look away from it
            if (Vector3.Dot(n, (a + c1 + c2) / 3f) < 0) { (c1, c2) = (c2, c1); n = -n; }
            b.AddTriangleRaw(b.AddVertex(a, n), b.AddVertex(c1, n), b.AddVertex(c2, n));
        }
        return b.Build(name);
    }
}
