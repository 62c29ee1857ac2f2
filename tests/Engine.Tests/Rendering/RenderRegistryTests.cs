/*
 * Checks how a world sorts its mesh renderers into moving and static lists, how static ones gather
 * in chunks by grid cell, and how cameras choose and project what is seen. The world has to be
 * made first in each test, since the objects created after it are handed no world yet turn up in
 * its lists. Step brings new objects in, and Sync then applies later changes to IsStatic or Mesh.
 * The tests read the resulting lists, chunk versions and computed points.
 */
namespace Zonefall.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private static World NewWorld() => new(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false }.Capture() });

    private static Mesh Triangle(string name)
    {
        // Arguments run left to right, so the vertices are added as left, right, top. Seen from +Z
        // that is anticlockwise, which agrees with the UnitZ normals.
        var b = new MeshBuilder();
        b.AddTriangle(b.AddVertex(new(-0.5f, 0, 0), Vector3.UnitZ), b.AddVertex(new(0.5f, 0, 0), Vector3.UnitZ), b.AddVertex(new(0, 0.5f, 0), Vector3.UnitZ));
        return b.Build(name);
    }

    private static MeshRenderer Box(string name, Vector3 at, bool isStatic)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Triangle("box");
        r.IsStatic = isStatic;
        return r;
    }

    [Fact]
    public void Static_renderers_fall_into_cells_and_leave_them_when_hidden_or_destroyed()
    {
        using var world = NewWorld();
        // In x and z, a at (1, 1) and c at (2, 3) share cell 0, 0, while b at (40, 1) lies in
        // another, so three renderers make two chunks.
        var a = Box("a", new Vector3(1, 0, 1), true);
        var b = Box("b", new Vector3(40, 0, 1), true);
        var c = Box("c", new Vector3(2, 0, 3), true);
        world.Step(1f / 60);
        world.Rendering.Sync();
        var chunks = world.Rendering.Chunks;
        Assert.Equal(2, chunks.All.Count);
        var first = chunks.All.First(k => k.X == 0 && k.Z == 0);
        Assert.Equal(2, first.Renderers.Count);
        int version = first.Version;

        // Hiding takes effect at once: the chunk loses c and changes its version with no Step or
        // Sync in between. The Destroy further down is checked only after a Step.
        c.GameObject.SetActive(false);
        Assert.Single(first.Renderers);
        Assert.NotEqual(version, first.Version);

        world.Destroy(a.GameObject);
        world.Step(1f / 60);
        Assert.Empty(first.Renderers);
        Assert.Single(world.Rendering.StaticRenderers);
        Assert.Same(b, world.Rendering.StaticRenderers[0]);
    }

    [Fact]
    public void A_renderer_switched_between_moving_and_static_changes_list_on_the_next_sync()
    {
        using var world = NewWorld();
        var r = Box("r", Vector3.Zero, false);
        world.Step(1f / 60);
        Assert.Single(world.Rendering.DynamicRenderers);
        r.IsStatic = true;
        world.Rendering.Sync();
        Assert.Empty(world.Rendering.DynamicRenderers);
        Assert.Single(world.Rendering.StaticRenderers);
        Assert.Single(world.Rendering.Chunks.All[0].Renderers);

        // A new mesh leaves the renderer in the same chunk, so the list looks unchanged and the
        // version is what shows the difference.
        int version = world.Rendering.Chunks.All[0].Version;
        r.Mesh = Triangle("other");
        world.Rendering.Sync();
        Assert.NotEqual(version, world.Rendering.Chunks.All[0].Version);

        r.IsStatic = false;
        world.Rendering.Sync();
        Assert.Single(world.Rendering.DynamicRenderers);
        // The emptied chunk stays in All; if it were removed, the index here would throw.
        Assert.Empty(world.Rendering.Chunks.All[0].Renderers);
    }

    [Fact]
    public void A_copy_of_a_renderer_joins_the_lists_on_its_own()
    {
        using var world = NewWorld();
        var r = Box("r", Vector3.Zero, false);
        world.Step(1f / 60);
        var copy = world.Instantiate(r.GameObject);
        world.Step(1f / 60);
        Assert.Equal(2, world.Rendering.DynamicRenderers.Count);
        // With the original gone, the one entry left must be the copy's own. Assert.Single returns
        // it for the comparison.
        world.Destroy(r.GameObject);
        world.Step(1f / 60);
        Assert.Same(copy.GetComponent<MeshRenderer>(), Assert.Single(world.Rendering.DynamicRenderers));
    }

    [Fact]
    public void Chunks_behind_the_camera_or_past_the_draw_distance_are_culled()
    {
        using var world = NewWorld();
        // The camera looks along +Z from the origin. With a draw distance of 200, the box at 20
        // passes and the one at -40 is outside the frustum. The one at 300 fails on distance
        // alone, as the second call with 1000 shows. The left one is only about 102 away but some
        // 79 degrees off the view axis, so the frustum drops it.
        Box("ahead", new Vector3(0, 0, 20), true);
        Box("behind", new Vector3(0, 0, -40), true);
        Box("far ahead", new Vector3(0, 0, 300), true);
        Box("left edge", new Vector3(-100, 0, 20), true);
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        world.Step(1f / 60);
        world.Rendering.Sync();

        var seen = new List<StaticChunk>();
        world.Rendering.Chunks.Visible(cam.Frustum, cam.Transform.Position, 200f, seen);
        var names = seen.SelectMany(c => c.Renderers).Select(r => r.Name).ToList();
        Assert.Equal(["ahead"], names);

        seen.Clear();
        world.Rendering.Chunks.Visible(cam.Frustum, cam.Transform.Position, 1000f, seen);
        Assert.Contains("far ahead", seen.SelectMany(c => c.Renderers).Select(r => r.Name));
    }

    [Fact]
    public void Chunks_are_drawn_nearest_first_and_those_reaching_far_past_their_cell_last()
    {
        using var world = NewWorld();
        // From the origin the four positions lie about 200, 20, 99 and 14 away, so distance alone
        // would put the ground first. Its mesh is 1 wide and scaled by 400, so in x it reaches
        // from -210 to 190.
        Box("far", new Vector3(0, 0, 200), true);
        Box("near", new Vector3(0, 0, 20), true);
        Box("middle", new Vector3(70, 0, 70), true);
        // a ground slab centred under the eye: the nearest centre of all, yet drawn after what stands on it
        var ground = Box("ground", new Vector3(-10, -1, -10), true);
        ground.Transform.LocalScale = new Vector3(400, 1, 400);
        world.Step(1f / 60);
        world.Rendering.Sync();
        // A copy is sorted, so the registry's own list is not reordered by the test.
        var chunks = world.Rendering.Chunks.All.ToList();

        world.Rendering.Chunks.SortForDrawing(chunks, Vector3.Zero);

        Assert.Equal(["near", "middle", "far", "ground"], chunks.Select(c => c.Renderers[0].Name));

        // an eye that is not finite still leaves every chunk in the list
        world.Rendering.Chunks.SortForDrawing(chunks, new Vector3(float.NaN, 0, 0));
        // The count of distinct chunks would drop below 4 if the sort had doubled one and lost
        // another.
        Assert.Equal(4, chunks.Distinct().Count());
    }

    [Fact]
    public void The_main_camera_is_the_first_live_one_tagged_so()
    {
        using var world = NewWorld();
        // The untagged camera comes first to show that order alone does not decide. No Step
        // follows the disabling or the hiding below, so Main must notice both at once.
        new GameObject("plain").AddComponent<Camera>();
        var main = new GameObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        var second = new GameObject("second") { Tag = "MainCamera" }.AddComponent<Camera>();
        world.Step(1f / 60);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Screen_points_and_rays_agree_with_the_camera_pose()
    {
        using var world = NewWorld();
        var cam = new GameObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Half of 1280 by 720 gives the expected centre 640, 360; the third value is the depth
        // along the view, here 10.
        cam.PixelSize = new Vector2(1280, 720);
        cam.Transform.Position = new Vector3(3, 2, 1);
        cam.Transform.Rotation = MathX.Euler(10, 30, 0);
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10;
        var centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        Assert.Equal(10, centre.Z, 3);

        // right of the view lands right on screen, above lands higher (smaller y)
        var rightUp = cam.WorldToScreenPoint(ahead + cam.Transform.Right + cam.Transform.Up);
        Assert.True(rightUp.X > 640 && rightUp.Y < 360);

        // Goes back from screen to world. A dot product above 0.9999 allows about 0.8 degrees
        // between the ray and the true direction.
        var ray = cam.ScreenPointToRay(new Vector2(rightUp.X, rightUp.Y));
        var toPoint = Vector3.Normalize(ahead + cam.Transform.Right + cam.Transform.Up - cam.Transform.Position);
        Assert.True(Vector3.Dot(ray.Direction, toPoint) > 0.9999f);
    }
}
