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
        mesh.Rough = Primitives.Box(new Vector3(4f));
        r.Mesh = mesh;
        r.Material = new Material(new Color(0.8f, 0.3f, 0.2f));
        r.IsStatic = true;
        using var host = DesktopHost.Open(world, new DesktopOptions { Width = 160, Height = 90, VSync = false });
        Assert.NotNull(host);

        var drawn = new List<int>();
        foreach (int level in new[] { 2, 0, 2, 1 })
        {
            world.Rendering.Quality.SetQualityLevel(level);
            Assert.True(host!.StepFrame());
            drawn.Add(host.Renderer.LastTriangles);
        }
        Assert.Equal([mesh.TriangleCount, mesh.Rough.TriangleCount, mesh.TriangleCount, mesh.TriangleCount], drawn);
    }
}
