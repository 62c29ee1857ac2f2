using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class MovingPartsWindowTests
{
    // shapes apart from one another (so no face is hidden at bake), each with a transform or material the part stream
    // handles on its own: vertex colours under a tint, a turned ellipsoid, a mirrored cone, an unlit box. Colours stay
    // dark enough that no vertex is lit past white, as the bake clamps each vertex and the shader each pixel
    private static (byte[] Pixels, int Parts) Draw(bool isStatic, bool aside = true)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-parts-{isStatic}-{aside}-{Environment.ProcessId}.png");
        int parts;
        using (var world = TestWorld.Create(log: new EngineLog { ToConsole = false }))
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().ClearColor = Color.Black;
            cam.Transform.Position = new Vector3(0.1f, 2f, -3.6f);
            cam.Transform.Rotation = MathX.Euler(14, 0, 0);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50, 30, 0);
            void Put(string name, Mesh mesh, Vector3 at, Vector3 turn, Vector3 scale, Material material)
            {
                var go = new GameObject(name);
                go.Transform.Position = at;
                go.Transform.Rotation = MathX.Euler(turn);
                go.Transform.LocalScale = scale;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                r.IsStatic = isStatic;
            }
            Put("tinted", Primitives.Box(new Vector3(1.2f, 1f, 1f), new Color(0.9f, 0.6f, 0.3f)), new Vector3(-2.4f, 1, 0), new Vector3(0, 35, 0), Vector3.One, new Material(new Color(0.5f, 0.9f, 0.8f)));
            Put("ellipsoid", Primitives.Sphere(0.5f, 12, 8), new Vector3(-0.6f, 1, 0.5f), new Vector3(30, 60, 10), new Vector3(1.8f, 0.8f, 1f), new Material(new Color(0.2f, 0.55f, 0.3f)));
            Put("mirrored", Primitives.Cone(0.5f, 1.2f, 10), new Vector3(1.1f, 1, 0), new Vector3(0, 0, 25), new Vector3(-1f, 1f, 1.3f), new Material(new Color(0.6f, 0.25f, 0.45f)));
            Put("unlit", Primitives.Box(new Vector3(0.9f, 0.9f, 0.9f)), new Vector3(2.6f, 1.2f, 0.5f), new Vector3(10, 20, 0), Vector3.One, new Material(new Color(0.3f, 0.4f, 0.95f)) { Lit = false });

            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 320, Height = 180, Frames = 3, ScreenshotPath = shot, VSync = false });
            Assert.NotNull(host);
            host!.Renderer.FillAside = aside;
            Assert.Equal(0, host.Run());
            parts = host.Renderer.LastParts;
        }
        try { return (File.ReadAllBytes(shot), parts); }
        finally { File.Delete(shot); }
    }

    [WindowFact]
    public void Moving_parts_moved_on_the_cpu_look_as_the_same_shapes_baked_into_the_level()
    {
        var baked = Draw(isStatic: true);
        var moving = Draw(isStatic: false);

        Assert.Equal(0, baked.Parts);
        Assert.Equal(4, moving.Parts);
        var a = RasterFeedWindowTests.Decode(baked.Pixels);
        var b = RasterFeedWindowTests.Decode(moving.Pixels);
        int covered = 0, off = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            if (a[i] + a[i + 1] + a[i + 2] > 0) covered++;
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 3) off++;
        }
        // the shapes fill a good part of the view; only a pixel here and there along an edge may fall the other way
        Assert.True(covered > 4000, $"{covered} pixels covered");
        Assert.True(off <= covered / 200, $"{off} of {covered} pixels differ by more than 3/255");
    }

    [WindowFact]
    public void Moving_parts_written_on_the_side_worker_look_as_those_written_on_the_main_thread()
    {
        var aside = Draw(isStatic: false, aside: true);
        var inline = Draw(isStatic: false, aside: false);

        Assert.Equal(4, aside.Parts);
        Assert.Equal(RasterFeedWindowTests.Decode(inline.Pixels), RasterFeedWindowTests.Decode(aside.Pixels));
    }
}
