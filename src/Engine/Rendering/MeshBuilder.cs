using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>Collects vertices and triangles into a <see cref="Mesh"/>; triangles are turned to face their normals.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>Colour given to vertices added without one.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _positions.Count;
    public int IndexCount => _indices.Count;

    public int AddVertex(Vector3 position, Vector3 normal) => AddVertex(position, normal, Color);

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle as given, without turning it.</summary>
    public void AddTriangleRaw(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a triangle wound to face the average of its vertex normals; slivers of no area are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 pa = _positions[a];
        Vector3 cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        Vector3 n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
        AddTriangleRaw(a, b, c);
    }

    /// <summary>Adds a flat four-cornered face (corners in order around it) facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal), b = AddVertex(p1, normal), c = AddVertex(p2, normal), d = AddVertex(p3, normal);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/> and tinted.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int start = _positions.Count;
        Matrix4x4 normalMatrix = NormalMatrix(transform);
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 n = MathX.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
            Color c = colors is null ? tint : ColorOps.Multiply(colors[i], tint);
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), n, c);
        }
        bool mirrored = transform.GetDeterminant() < 0;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (mirrored) AddTriangleRaw(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else AddTriangleRaw(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
    }

    public void AddMesh(Mesh mesh, Matrix4x4 transform) => AddMesh(mesh, transform, Color.White);

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    /// <summary>Inverse transpose of a transform's linear part, which keeps normals upright under uneven scale.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        if (!Matrix4x4.Invert(linear, out var inv)) return linear;
        return Matrix4x4.Transpose(inv);
    }
}
