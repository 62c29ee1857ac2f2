/*
 * Checks that the occlusion culler hides a box only when nearer occluders cover it completely, and
 * reports it as seen in every doubtful case tried here. The direct tests add boxes with Add, set
 * the camera with Look, which calls Begin, and then ask Hides or read single cells with DepthAt.
 * The last test also gathers occluders from a world's render chunks through Refresh and watches
 * when that list is rebuilt.
 */
namespace Zonefall.Engine.Tests.Rendering;

public class OcclusionCullerTests
{
    private static readonly Vector3 Eye = new(0, 1.7f, 0);

    // an upright box given by centre and size, turned about the vertical
    private static bool Add(OcclusionCuller c, Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        // AddBox takes a centre and three half axes, so each turned unit axis is scaled by half
        // the size: a width of 10 without yaw becomes (5, 0, 0).
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return c.AddBox(center, Vector3.Transform(Vector3.UnitX, q) * size.X * 0.5f, Vector3.UnitY * size.Y * 0.5f, Vector3.Transform(Vector3.UnitZ, q) * size.Z * 0.5f);
    }

    private static void Look(OcclusionCuller c, Vector3 eye, Vector3 forward, float near = 0.3f)
    {
        forward = Vector3.Normalize(forward);
        var up = Vector3.UnitY;
        // For a view along +z, up cross forward gives +x. The up vector is then worked out again
        // so that the three stay perpendicular when the view tilts. The forward vector must not be
        // vertical, or the cross product is zero and cannot be normalized.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        const float fov = 60f, aspect = 16f / 9f;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov * MathF.PI / 180f, aspect, near, 500f);
        // Begin takes the field of view in degrees while the projection above needs radians. The
        // camera vectors and the frustum must describe the same view, so both come from the same
        // values.
        c.Begin(eye, right, up, forward, fov, aspect, near, 250f, Frustum.FromViewProjection(view * proj));
    }

    /// <summary>
    /// Bounds takes the full size, not the half size: a size of 2 at height 1 spans 0 to 2.
    /// </summary>
    private static Bounds Box(Vector3 center, float size) => new(center, new Vector3(size));

    [Fact]
    public void A_wall_hides_only_what_lies_wholly_behind_it()
    {
        var c = new OcclusionCuller();
        // two walls 10 m ahead, 6 m tall, with a 2 m gap straight ahead
        Assert.True(Add(c, new Vector3(-5.5f, 3, 10), new Vector3(9, 6, 0.5f)));
        Assert.True(Add(c, new Vector3(5.5f, 3, 10), new Vector3(9, 6, 0.5f)));
        Look(c, Eye, Vector3.UnitZ);

        // The two sight line cases bracket the wall's top edge, which rises 4.3 m over the eye at
        // 9.75 m, a slope of 0.441. Box tops of 7.4 and 8.1 at 14 m have slopes of 0.407 and
        // 0.457, so the first is hidden and the second is seen. The malformed boxes at the end
        // must count as seen, because wrongly hiding something leaves a hole in the picture.
        var cases = new (string Name, Bounds Box, bool Hidden)[]
        {
            ("behind a wall", Box(new Vector3(6, 1, 20), 2), true),
            ("just behind its back face", Box(new Vector3(5, 1.5f, 10.6f), 0.5f), true),
            ("a point behind it", new Bounds(new Vector3(6, 2, 30), Vector3.Zero), true),
            ("its top just below the wall's sight line", Box(new Vector3(5, 6.4f, 15), 2), true),
            ("its top just above the wall's sight line", Box(new Vector3(5, 7.1f, 15), 2), false),
            ("in front of it", Box(new Vector3(5, 1, 5), 2), false),
            ("in the wall itself", Box(new Vector3(5, 3, 10), 1), false),
            ("peeking over it", Box(new Vector3(5, 12, 20), 2), false),
            ("beside it", Box(new Vector3(25, 1, 20), 2), false),
            ("reaching past its end", new Bounds(new Vector3(15, 1, 20), new Vector3(14, 2, 2)), false),
            ("through the gap between the walls", Box(new Vector3(0, 1, 20), 1), false),
            ("behind the camera", Box(new Vector3(5, 1, -20), 2), false),
            ("around the eye, reaching behind the wall", new Bounds(new Vector3(5, 2, 12), new Vector3(1, 1, 26)), false),
            ("not a number", new Bounds(new Vector3(float.NaN, 1, 20), Vector3.One), false),
            ("inside out", new Bounds(new Vector3(6, 1, 20), new Vector3(-1, 1, 1)), false),
        };
        foreach (var (name, box, hidden) in cases)
            Assert.True(hidden == c.Hides(box), $"{name}: expected {(hidden ? "hidden" : "seen")}");
    }

    [Fact]
    public void A_box_the_eye_is_in_or_against_hides_nothing()
    {
        var behind = Box(new Vector3(0, 1.5f, 30), 2);
        // The third house has its face 0.05 m from the eye, nearer than the near distance of 0.3.
        // From the roof, whose top is at 1.4, the eye at 1.7 looks over the far edge at z 11 and
        // still sees the upper part of the box behind.
        var cases = new (string Name, Vector3 Center, Vector3 Size, bool Hidden)[]
        {
            ("a house ahead", new Vector3(0, 3, 15), new Vector3(10, 6, 10), true),
            ("the eye inside the house", new Vector3(0, 3, 2), new Vector3(10, 6, 10), false),
            ("the eye an inch from its face", new Vector3(0, 3, 5.05f), new Vector3(10, 6, 10), false),
            ("on the roof, looking over the far edge", new Vector3(0, -1.6f, 6), new Vector3(10, 6, 10), false),
            ("turned 45 degrees ahead", new Vector3(0, 3, 15), new Vector3(10, 6, 10), true),
        };
        foreach (var (name, center, size, hidden) in cases)
        {
            // A new culler for each case, so that the occluders of earlier cases do not pile up.
            var c = new OcclusionCuller();
            // The yaw depends on the name's first word, so renaming that case would silently drop
            // the turn.
            Add(c, center, size, name.StartsWith("turned") ? 45f : 0f);
            Look(c, Eye, Vector3.UnitZ);
            Assert.True(hidden == c.Hides(behind), $"{name}: expected {(hidden ? "hidden" : "seen")}");
        }
    }

    [Fact]
    public void A_cell_counts_as_covered_only_when_the_occluder_covers_all_of_it()
    {
        var c = new OcclusionCuller();
        Assert.True(Add(c, new Vector3(0, 1.7f, 20), new Vector3(3, 3, 3)));
        Look(c, Eye, Vector3.UnitZ);
        // A cell no occluder covers fully keeps float.MaxValue as its depth, so anything lower
        // counts as covered.
        int covered = 0;
        for (int y = 0; y < OcclusionCuller.Height; y++)
            for (int x = 0; x < OcclusionCuller.Width; x++)
                if (c.DepthAt(x, y) < float.MaxValue)
                {
                    covered++;
                    Assert.Equal(18.5f, c.DepthAt(x, y), 3);   // the face turned to the eye
                }
        // the 3 m face at 18.5 m spans about 19.6 cells each way over this 60 degree view: 18 or 19 whole cells
        Assert.InRange(covered, 18 * 18, 19 * 19);
        // a box just as wide as the face behind it shows its rim past the covered cells
        Assert.False(c.Hides(Box(new Vector3(0, 1.7f, 23), 3.6f)));
        // This box is 1.2 m to a side of its centre at 28.8 m, a slope of 0.042 against the
        // occluder's 0.081, so it fits well inside the covered cells.
        Assert.True(c.Hides(Box(new Vector3(0, 1.7f, 30), 2.4f)));
    }

    [Fact]
    public void Only_opaque_boxes_that_stand_tall_and_wide_become_occluders_and_they_are_taken_again_when_the_level_changes()
    {
        var c = new OcclusionCuller();
        // Height and width are judged separately: 1.5 m is tall enough and 0.8 m is not, a wall
        // may be thin if it is long, and a post that is thin both ways is refused. A box with no
        // thickness is refused as well.
        var cases = new (string Name, Vector3 Size, bool Taken)[]
        {
            ("a house", new Vector3(10, 3.2f, 9), true),
            ("a wall", new Vector3(20, 1.5f, 0.3f), true),
            ("a container", new Vector3(6, 2.6f, 2.4f), true),
            ("the ground", new Vector3(420, 1, 420), false),
            ("a street", new Vector3(12, 0.02f, 312), false),
            ("a low garden wall", new Vector3(8, 0.8f, 0.3f), false),
            ("a lamp post", new Vector3(0.3f, 5, 0.3f), false),
            ("a flat box", new Vector3(0, 3, 3), false),
        };
        foreach (var (name, size, taken) in cases)
            Assert.True(taken == Add(c, Vector3.Zero, size), name);
        // The first two half axes have a dot product of 2, so they are not at right angles and do
        // not form a box.
        Assert.False(c.AddBox(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(1, 2, 0), new Vector3(0, 0, 2)), "a sheared box");

        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false }.Capture() });
        var house = Renderer("house", new Vector3(10, 4, 10), null);
        Renderer("glass", new Vector3(10, 4, 10), Material.TransparentColor(new Color(1, 1, 1, 0.4f)));
        // The same geometry as the house under another mesh name, so it is the name "Box" that
        // marks a mesh as a box.
        Renderer("not a box", new Vector3(10, 4, 10), null, "Sphere");
        world.Step(1f / 60);
        world.Rendering.Sync();
        var culler = new OcclusionCuller();
        culler.Refresh(world.Rendering.Chunks);
        // Nothing changed since the first call, so the second must reuse the list and leave
        // Rebuilds at 1.
        culler.Refresh(world.Rendering.Chunks);
        Assert.Equal(1, culler.OccluderCount);
        Assert.Equal(1, culler.Rebuilds);
        house.GameObject.SetActive(false);
        // Sync carries the hidden house over to the chunks, so it has to run before Refresh can
        // notice the change.
        world.Rendering.Sync();
        culler.Refresh(world.Rendering.Chunks);
        Assert.Equal(0, culler.OccluderCount);
        Assert.Equal(2, culler.Rebuilds);
    }

    private static MeshRenderer Renderer(string name, Vector3 size, Material? material, string mesh = "Box")
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        var b = new MeshBuilder();
        // Two flat triangles at the bottom and the top are enough to give the mesh the bounds of a
        // unit cube, which the object's scale then stretches to the wanted size.
        foreach (var s in new[] { -0.5f, 0.5f })
        {
            b.AddTriangle(b.AddVertex(new(-0.5f, s, -0.5f), Vector3.UnitY), b.AddVertex(new(0.5f, s, -0.5f), Vector3.UnitY), b.AddVertex(new(0.5f, s, 0.5f), Vector3.UnitY));
        }
        r.Mesh = b.Build(mesh);
        r.Material = material;
        r.IsStatic = true;
        return r;
    }
}
