/*
 * Checks generated geometry: the primitive shapes, merging and stretching them, the index check in
 * Mesh, and the reduced copies that a ShapeKit attaches to what it builds. The first class reads
 * positions, normals and indices from the meshes and takes the cross product of two edges as the
 * way a triangle faces, which must agree with the stored normals. The second compares a kit's near
 * mesh with its Coarse and Rough copies by vertex count and by the colours left in them. No world
 * or content folder is involved.
 */
namespace Zonefall.Content.Tests;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Pairs each builder with the size its bounds should have, which also shows how the arguments
    /// read: a sphere of radius 1.5 spans 3, the capsule's 3 is its full height with the caps, and
    /// the ring's outer radius of 5 gives 10. Flat shapes have a height of zero.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Shapes => new()
    {
        { "box", () => Primitives.Box(new Vector3(2, 4, 6)), new Vector3(2, 4, 6) },
        { "plane", () => Primitives.Plane(10, 20, 4, 3), new Vector3(10, 0, 20) },
        { "sphere", () => Primitives.Sphere(1.5f, 12, 8), new Vector3(3, 3, 3) },
        { "capsule", () => Primitives.Capsule(0.5f, 3f, 10, 3), new Vector3(1, 3, 1) },
        { "cylinder", () => Primitives.Cylinder(1f, 2f, 16), new Vector3(2, 2, 2) },
        { "cone", () => Primitives.Cone(1f, 3f, 16), new Vector3(2, 3, 2) },
        { "ring", () => Primitives.Ring(4f, 5f, 32), new Vector3(10, 0, 10) },
        { "wall band", () => Primitives.WallBand(20f, 8f, 48), new Vector3(40, 8, 40) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_has_unit_normals_faces_that_turn_outward_and_the_size_asked_for(string name, Func<Mesh> make, Vector3 size)
    {
        var mesh = make();
        Assert.True(mesh.TriangleCount > 0, name);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Left at its natural length, so a triangle without area gives a zero vector and fails
            // the strict comparison below as well.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            // The sum of the corner normals stands for the surface's middle direction, as on a
            // round shape the three differ.
            var normal = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {t / 3} faces inward");
        }
        // the circle of a round shape only reaches its radius at its segment corners
        Assert.True(Vector3.Distance(mesh.Bounds.Size, size) < size.Length() * 0.02f + 1e-4f, $"{name}: size {mesh.Bounds.Size}, wanted {size}");
        // Allows the same slack as the size, two per cent of the diagonal: about 0.1 for the
        // sphere. Only the wall band may sit off the origin.
        Assert.True(mesh.Bounds.Center.Length() < size.Length() * 0.02f + 1e-4f || name == "wall band", $"{name}: centre {mesh.Bounds.Center}");
    }

    [Fact]
    public void A_box_has_four_corners_and_two_triangles_per_face()
    {
        var box = Primitives.Box(Vector3.One);
        // Each of the six faces has four corners of its own, because corners shared between faces
        // could hold only one normal.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
    }

    [Fact]
    public void Merging_with_a_mirroring_transform_keeps_faces_outward_and_tints_vertices()
    {
        // System.Numerics applies the left matrix first, so the box is mirrored and then moved,
        // ending between 4.5 and 5.5 on X. Mirroring reverses the winding, so Merge has to turn
        // those triangles round to keep them facing outward.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var merged = Primitives.Merge("pair", [
            (Primitives.Box(Vector3.One), Matrix4x4.Identity, Color.Red),
            (Primitives.Box(Vector3.One), mirror, Color.Blue)]);
        Assert.Equal(48, merged.VertexCount);
        // Vertices keep the order of the parts, 24 red and then 24 blue, so the first and the last
        // are probed.
        Assert.Equal(Color.Red, merged.Colors![0]);
        Assert.Equal(Color.Blue, merged.Colors![47]);
        var p = merged.Positions;
        var idx = merged.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(Vector3.Dot(face, merged.Normals[idx[t]]) > 0, $"triangle {t / 3} faces inward");
        }
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), merged.Bounds.Max);
    }

    [Fact]
    public void Uneven_scale_keeps_normals_square_to_the_stretched_faces()
    {
        // a slanted face of a cone, stretched sideways: its normal must follow the inverse transpose
        var b = new MeshBuilder();
        // A side whose normal leans as (1, 1, 0) should end up along (0.25, 1, 0). Scaling the
        // normal like a position would give (4, 1, 0), whose dot product with the right one is
        // only about 0.47 at unit length, well below the 0.9 asked for.
        b.AddMesh(Primitives.Cone(1f, 1f, 4), Matrix4x4.CreateScale(4, 1, 1));
        var mesh = b.Build("stretched");
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
            if (MathF.Abs(face.Y) > 0.999f) continue; // the base
            var n = Vector3.Normalize(mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]]);
            Assert.True(Vector3.Dot(face, n) > 0.9f, $"triangle {t / 3}: normal {n} against face {face}");
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1, 5 }, "past")]
    [InlineData(new[] { 0, 1 }, "whole triangles")]
    public void A_mesh_with_bad_indices_is_refused_with_its_name(int[] indices, string words)
    {
        // Three positions and three normals are fine in themselves, so only the indices can be
        // refused: 5 lies past the last vertex, 2, and two indices do not fill a triangle.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("broken", new Vector3[3], new Vector3[3], null, indices));
        Assert.Contains("broken", e.Message);
        Assert.Contains(words, e.Message);
    }
}

/// <summary>
/// Tests the two optional far copies of a kit's mesh. Coarse has simpler round shapes and no tiny
/// details, and Rough leaves out boards as well. Either is null when it would bring nothing over
/// the finer one, and boards alone are kept, since nothing else would be left to draw.
/// </summary>
public class ShapeKitCoarseCopyTests
{
    /// <summary>
    /// One colour for each shape, so the colours found in a copy tell which shapes survived in it.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    // a board: thinner than trim, but too long to be a detail the coarse copy leaves out
    private static readonly Vector3 Board = new(1f, 1f, 0.02f);

    // the rough colours are null where the rough copy would be the coarse one, so there is none
    public static TheoryData<string, Func<ShapeKit>, bool, Color[], Color[]?> Kits => new()
    {
        { "boxes alone: the far copy would be the same", () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Red).Box(Vector3.UnitX, Vector3.One, Blue), false, [], null },
        { "a ball: coarse, boxes kept", () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Red).Ball(Vector3.UnitY, Vector3.One, Blue, segments: 16), true, [Red, Blue], null },
        { "a tiny detail is left out", () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Red).Box(Vector3.UnitY, new Vector3(0.02f), Blue), true, [Red], null },
        { "another kit's round mesh", () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Red).Add(new ShapeKit().Tube(Vector3.Zero, Vector3.One, Blue, segments: 16).Build("tube"), Vector3.UnitX), true, [Red, Blue], null },
        { "a board is left out of the rough copy only", () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Red).Box(Vector3.UnitZ, Board, Blue), false, [], [Red] },
        { "a ball and a board: rough copy coarse too", () => new ShapeKit().Ball(Vector3.Zero, Vector3.One, Red, segments: 16).Box(Vector3.UnitZ, Board, Blue), true, [Red, Blue], [Red] },
        { "boards alone are kept", () => new ShapeKit().Box(Vector3.Zero, Board, Red).Box(Vector3.UnitX, Board, Blue), false, [], null },
        { "another kit's rough copy", () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Blue).Add(new ShapeKit().Box(Vector3.Zero, Vector3.One, Red).Box(Vector3.UnitZ, Board, Blue).Build("crate"), Vector3.UnitX), false, [], [Blue, Red] },
    };

    /// <summary>
    /// In the row with a ball and a board, the coarse copy keeps both colours but has a simpler
    /// ball, and the rough copy drops the board too, leaving only red.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kits))]
    public void A_kit_carries_smaller_far_copies_only_where_they_differ(string name, Func<ShapeKit> kit, bool coarse, Color[] coarseColours, Color[]? roughColours)
    {
        var mesh = kit().Build(name);
        Assert.Equal(coarse, mesh.Coarse is not null);
        if (mesh.Coarse is { } far)
        {
            Assert.True(far.VertexCount < mesh.VertexCount, $"{name}: {far.VertexCount} far vertices, {mesh.VertexCount} near");
            // Distinct yields colours in the order they first appear, so the expected arrays also
            // fix the order of the shapes in the mesh.
            Assert.Equal(coarseColours, far.Colors!.Distinct().ToArray());
        }
        Assert.Equal(roughColours is not null, mesh.Rough is not null);
        if (mesh.Rough is not { } rough) return;
        // The copies form a chain, so the rough one has to be smaller than the coarse one where
        // that exists, and otherwise smaller than the near mesh.
        var next = mesh.Coarse ?? mesh;
        Assert.True(rough.VertexCount < next.VertexCount, $"{name}: {rough.VertexCount} rough vertices, {next.VertexCount} in the far copy");
        Assert.Equal(roughColours, rough.Colors!.Distinct().ToArray());
    }
}
