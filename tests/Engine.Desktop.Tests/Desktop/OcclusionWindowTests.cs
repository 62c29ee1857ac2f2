/*
 * Checks that the renderer leaves out what a wall hides, both within a merged static chunk and
 * among moving objects, without losing visible neighbours. The scene runs for three frames and
 * saves a screenshot. The occlusion counters show that something was left out, and the colours in
 * the screenshot show that the wall and the two outer boxes are still there.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class OcclusionWindowTests
{
    /// <summary>
    /// A static box is merged into the level's chunks, while one with isStatic false is counted
    /// among the dynamic objects, so the two kinds show up in separate counters.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Vector3 size, Color color, bool isStatic = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size);
        r.Material = new Material(color);
        r.IsStatic = isStatic;
        return r;
    }

    [WindowFact]
    public void Parts_of_a_chunk_a_wall_hides_are_left_out_and_the_parts_either_side_are_still_drawn()
    {
        // The process id keeps test runs going on at the same time from writing to one file.
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-occlusion-{Environment.ProcessId}.png");
        var log = new EngineLog { ToConsole = false }.Capture();
        // Copied out of the renderer because the host is disposed before the checks are made.
        int occluded, moving;
        using (var world = TestWorld.Create(log: log))
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            camera.ClearColor = Color.Black;
            cam.Transform.Position = new Vector3(12, 1.7f, 1);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50, 30, 0);
            // one chunk: a wall ahead, a box in each of three neighbouring parts behind it, the middle one hidden
            Box("wall", new Vector3(12, 2, 10), new Vector3(6, 4, 0.5f), new Color(0.5f, 0.5f, 0.5f));
            // The wall's back edges are 3 m to either side and 9.25 m ahead. At the boxes' near
            // side, 18.5 m ahead, they hide x from 6 to 18. This box ends at 4.5 and the right one
            // starts at 19.5, so both stay in sight.
            Box("left", new Vector3(4, 1, 20), Vector3.One, new Color(0.1f, 0.85f, 0.1f));
            Box("hidden", new Vector3(12, 1, 20), Vector3.One, new Color(0.1f, 0.2f, 0.9f));
            Box("right", new Vector3(20, 1, 20), Vector3.One, new Color(0.9f, 0.1f, 0.1f));
            // Its top is at 3, and the wall, 4 m high and above the eye at 1.7, hides even more
            // height further back, so the box is fully covered.
            Box("moving, hidden", new Vector3(12, 2.5f, 22), Vector3.One, new Color(0.9f, 0.9f, 0.1f), isStatic: false);

            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 640, Height = 360, Frames = 3, ScreenshotPath = shot, VSync = false });
            Assert.NotNull(host);
            Assert.Equal(0, host!.Run());
            occluded = host.Renderer.LastTrianglesOccluded;
            moving = host.Renderer.LastDynamicOccluded;
        }
        try
        {
            Assert.True(occluded > 0, "the box behind the wall was drawn");
            // The yellow box is the only one that isn't static, so the count has to be exactly
            // one.
            Assert.Equal(1, moving);
            var img = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                int green = 0, red = 0, grey = 0;
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                        // A box counts when its channel leads both others by more than 60. Grey
                        // needs near equal channels and some brightness, which keeps out the black
                        // background. Blue and yellow fall in no group, so the hidden boxes are
                        // judged by the counters alone.
                        if (c.G > c.R + 60 && c.G > c.B + 60) green++;
                        else if (c.R > c.G + 60 && c.R > c.B + 60) red++;
                        else if (c.R > 60 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.R - c.B) < 12) grey++;
                    }
                // the parts on either side of the hidden one are drawn as runs of the same mesh
                Assert.True(green > 50 && red > 50 && grey > 2000, $"green {green}, red {red}, grey {grey} pixels");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
            Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
        }
        finally { File.Delete(shot); }
    }
}
