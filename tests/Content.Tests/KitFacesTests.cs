/*
 * Checks which covered faces a ShapeKit drops when it builds a mesh out of boxes that touch or
 * overlap. Each row of Kits holds a builder, the triangle and vertex counts that should be left,
 * and the faces that must be missing; the theory builds the kit and tests all three. The last test
 * looks at the rough far copy, where the covering post is itself left out and the wall needs its
 * end back. HasFace is the probe both tests use to ask for a face on a given plane.
 */
namespace Zonefall.Content.Tests;

public class KitFacesTests
{
    /// <summary>
    /// Glass is the one with half alpha, and the two see-through rows rest on that.
    /// </summary>
    private static readonly Color Wall = new(0.8f, 0.8f, 0.7f), Frame = new(1, 1, 1), Glass = new(0.6f, 0.8f, 1f, 0.5f);

    // a 4 x 3 m wall 0.25 thick, its front at z = 0.125
    private static ShapeKit AWall() => new ShapeKit().Box(new(0, 1.5f, 0), new(4, 3, 0.25f), Wall);

    // triangles and vertices left, and the faces that must be gone, each as a point on its plane and the way it faces
    public static TheoryData<string, Func<ShapeKit>, int, int, (Vector3 At, Vector3 Facing)[]> Kits => new()
    {
        { "a frame flush on the wall's front loses its back, the wall keeps its front",
            () => AWall().Box(new(0, 1.5f, 0.15f), new(1.2f, 1.2f, 0.05f), Frame), 22, 44, [(new(0, 1.5f, 0.125f), -Vector3.UnitZ)] },
        { "two touching boxes lose the faces between them",
            () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Wall).Box(Vector3.UnitX, Vector3.One, Frame), 20, 40,
            [(new(0.5f, 0, 0), Vector3.UnitX), (new(0.5f, 0, 0), -Vector3.UnitX)] },
        { "a box wholly inside another is gone",
            () => AWall().Box(new(1, 1, 0), new(0.5f, 0.5f, 0.1f), Frame), 12, 24, [] },
        { "a face the other box covers only in part stays",
            () => AWall().Box(new(1.9f, 3.1f, 0), new(0.5f, 0.2f, 0.25f), Frame), 24, 48, [] },
        { "a turned box flush on the wall loses its back",
            () => AWall().Box(new(0, 1.5f, 0.15f), new(0.5f, 0.5f, 0.05f), Frame, new(0, 0, 30)), 22, 44, [(new(0, 1.5f, 0.125f), -Vector3.UnitZ)] },
        { "see-through glass hides nothing, but its own face on the wall goes",
            () => AWall().Box(new(0, 1.5f, 0.15f), new(1.2f, 1.2f, 0.05f), Glass), 22, 44, [(new(0, 1.5f, 0.125f), -Vector3.UnitZ)] },
        { "the wall's face inside see-through glass stays",
            () => new ShapeKit().Box(Vector3.Zero, Vector3.One, Wall).Box(new(0.5f, 0, 0), new(0.2f, 2, 2), Glass), 24, 48, [] },
        { "a ball hides nothing and loses nothing",
            () => AWall().Ball(new(0, 1.5f, 0.125f), new(0.3f, 0.3f, 0.3f), Frame, segments: 8), 12 + new ShapeKit().Ball(Vector3.Zero, Vector3.One, Frame, segments: 8).Build("ball").TriangleCount, 24 + 54, [] },
    };

    /// <summary>
    /// Two boxes start with 24 triangles and 48 vertices, at two and four per face. One lost face
    /// leaves 22 and 44, two leave 20 and 40, and a swallowed box leaves just the other's 12 and
    /// 24.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kits))]
    public void A_kit_leaves_out_the_faces_its_own_opaque_boxes_cover(string name, Func<ShapeKit> kit, int triangles, int vertices, (Vector3 At, Vector3 Facing)[] gone)
    {
        var mesh = kit().Build(name);
        Assert.Equal(triangles, mesh.TriangleCount);
        // The counts could also come out right with the wrong face removed, so the planes are
        // probed by name.
        foreach (var (at, facing) in gone)
            Assert.False(HasFace(mesh, at, facing), $"{name}: a face at {at} facing {facing} is still drawn");
        // no corner of a face that went is left behind (a ball keeps the unused seam vertices it always had)
        Assert.Equal(vertices, mesh.VertexCount);
    }

    [Fact]
    public void A_board_left_out_of_the_rough_copy_no_longer_hides_the_wall_end_it_covered()
    {
        // a post 0.08 thick over the wall's right end: near, the end face is inside it; far, the post is gone
        var mesh = AWall().Box(new(2, 1.55f, 0), new(0.08f, 3.1f, 0.3f), Frame).Build("wall");
        // The wall is 4 wide around x = 0, so its end lies at x = 2, inside the post that spans
        // 1.96 to 2.04 and is both taller and deeper.
        var end = (At: new Vector3(2, 1.5f, 0), Facing: Vector3.UnitX);
        Assert.False(HasFace(mesh, end.At, end.Facing));
        Assert.NotNull(mesh.Rough);
        // Twelve is the whole wall. Taking the near mesh and dropping only the post's triangles
        // would leave ten, and a hole at the end.
        Assert.Equal(12, mesh.Rough!.TriangleCount);
        Assert.True(HasFace(mesh.Rough, end.At, end.Facing));
    }

    /// <summary>
    /// Wants one triangle that faces the given unit direction and has all three corners on the
    /// plane through the point. The point only fixes the plane and need not lie inside the
    /// triangle.
    /// </summary>
    private static bool HasFace(Mesh mesh, Vector3 at, Vector3 facing)
    {
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            // The winding decides the direction here, not the stored normals. A triangle without
            // area gives NaN, which fails the comparisons and is passed over.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(n, facing) > 0.99f && MathF.Abs(Vector3.Dot(a - at, facing)) < 1e-4f
                && MathF.Abs(Vector3.Dot(b - at, facing)) < 1e-4f && MathF.Abs(Vector3.Dot(c - at, facing)) < 1e-4f) return true;
        }
        return false;
    }
}
