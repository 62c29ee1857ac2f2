/*
 * Checks how static parts change between their full mesh and the rough copy used far away when the
 * quality level changes. The first test reads from the triangle count which of the two was drawn.
 * The second watches the counters of merged chunks, to see that a switch merges them again on the
 * workers at once and not later, one by one. Both keep one host open throughout, since the change
 * between frames is what matters.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class RoughFarCopyWindowTests
{
    [WindowFact]
    public void Low_draws_a_static_part_from_its_rough_copy_and_a_higher_level_gets_the_full_one_back()
    {
        using var world = TestWorld.Create(log: new EngineLog { ToConsole = false });
        world.Rendering.Settings.Fog = false;
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        // its near side 6 m ahead: in a view 90 pixels high Low's detail distance is 5 m, the others' 10 m
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 8);
        var r = ball.AddComponent<MeshRenderer>();
        var mesh = Primitives.Sphere(2f, 16, 12);
        // As wide as the ball but with a different number of triangles, so the count alone tells
        // which mesh was drawn.
        mesh.Rough = Primitives.Box(new Vector3(4f));
        r.Mesh = mesh;
        r.Material = new Material(new Color(0.8f, 0.3f, 0.2f));
        r.IsStatic = true;
        using var host = DesktopHost.Open(world, new DesktopOptions { Width = 160, Height = 90, VSync = false });
        Assert.NotNull(host);

        var drawn = new List<int>();
        // The ball is 6 m away, beyond level 0's 5 m but within the others' 10 m. Going back to 2
        // shows that the rough copy doesn't stick, and 1 shows that only the lowest level uses it
        // here.
        foreach (int level in new[] { 2, 0, 2, 1 })
        {
            world.Rendering.Quality.SetQualityLevel(level);
            Assert.True(host!.StepFrame());
            // The ball is the only mesh put in this world, so the frame's total is the ball's own
            // count.
            drawn.Add(host.Renderer.LastTriangles);
        }
        Assert.Equal([mesh.TriangleCount, mesh.Rough.TriangleCount, mesh.TriangleCount, mesh.TriangleCount], drawn);
    }

    [WindowFact]
    public void A_switch_to_rough_far_copies_merges_again_the_chunks_merged_so_far_on_the_workers_even_out_of_view()
    {
        using var world = TestWorld.Create(log: new EngineLog { ToConsole = false });
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // a street of boxes in several chunks, ahead of the camera
        for (int i = 0; i < 80; i++)
        {
            var box = new GameObject($"box{i}");
            // Boxes alternate between x -6 and 6 and run from z 10 to 168, all in front of a
            // camera that looks along z.
            box.Transform.Position = new Vector3(i % 2 == 0 ? -6 : 6, 1, 10 + i * 2f);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(3, 2, 1.5f));
            r.IsStatic = true;
        }
        using var host = DesktopHost.Open(world, new DesktopOptions { Width = 160, Height = 90, VSync = false });
        Assert.NotNull(host);
        var renderer = host!.Renderer;
        Assert.True(host.StepFrame());
        // The starting point for the checks below. The minimum of four matters, because with none
        // merged the doubled count would be zero and prove nothing.
        int merged = renderer.ChunksBakedOnWorkers;
        Assert.True(merged >= 4, $"{merged} chunks merged on the workers");

        // at Low while looking away: merged again at once, so none is left to merge one by one when they come back into view
        cam.Transform.Rotation = MathX.Euler(0, 180, 0);
        world.Rendering.Quality.SetQualityLevel(0);
        Assert.True(host.StepFrame());
        // The counter is a running total, so with four chunks merged at first it has to read eight
        // now, although the street is behind the camera.
        Assert.Equal(2 * merged, renderer.ChunksBakedOnWorkers);
        cam.Transform.Rotation = Quaternion.Identity;
        Assert.True(host.StepFrame());
        // Turning back adds nothing to either counter: the chunks in view again were all ready.
        Assert.Equal((2 * merged, 0), (renderer.ChunksBakedOnWorkers, renderer.ChunksBakedInline));
    }
}
