using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>Triangle mesh data on the CPU: positions, normals, vertex colours and indices.</summary>
/// <remarks>
/// Front faces wind so that cross(b - a, c - a) points along the outward normal. The renderer
/// mirrors this into its own frame; meshes here never know about it.
/// </remarks>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[]? colors, int[] indices)
    {
        if (normals.Length != positions.Length) throw new ArgumentException($"mesh {name}: {normals.Length} normals for {positions.Length} positions");
        if (colors is not null && colors.Length != positions.Length) throw new ArgumentException($"mesh {name}: {colors.Length} colours for {positions.Length} positions");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh {name}: {indices.Length} indices is not whole triangles");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length) throw new ArgumentException($"mesh {name}: index {indices[i]} is past {positions.Length} vertices");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Per-vertex colours multiplied with the material colour; null is all white.</summary>
    public Color[]? Colors { get; }
    public int[] Indices { get; }

    /// <summary>Box around the positions, in the mesh's own frame.</summary>
    public Bounds Bounds { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The same shape with fewer triangles, drawn instead when it is far from the eye; null when there is none.</summary>
    public Mesh? Coarse { get; set; }

    /// <summary>The far copy with thin trim left out as well, for the quality levels that draw far things rougher; null when it would be <see cref="Coarse"/>.</summary>
    public Mesh? Rough { get; set; }

    /// <summary>Slot for the backend's uploaded copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static Bounds ComputeBounds(Vector3[] p)
    {
        if (p.Length == 0) return default;
        Vector3 min = p[0], max = p[0];
        for (int i = 1; i < p.Length; i++) { min = Vector3.Min(min, p[i]); max = Vector3.Max(max, p[i]); }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Box around the mesh after a transform, as the eight corners of its own box moved.</summary>
    public static Bounds TransformBounds(in Bounds local, in Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(local.Center, m);
        Vector3 e = local.Extents;
        // the extents of a moved box: |M| applied to the half size
        Vector3 ex = new(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }
}
