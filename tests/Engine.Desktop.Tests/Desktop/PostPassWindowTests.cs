/*
 * Checks that a scene drawn into a texture first and then put on the screen overwrites what was
 * there, even where the scene's alpha is below one. One host draws three frames in order: a
 * magenta one to dirty the screen, one through the texture, and one drawn directly as the
 * reference. The last two are saved as screenshots and compared at a few points.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class PostPassWindowTests
{
    // both ways a scene goes through the texture: a lowered render scale, Ultra's edge smoothing
    [WindowTheory]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f)]
    public void A_scene_drawn_through_a_texture_replaces_the_last_frame_also_where_it_is_see_through(int level, float scale)
    {
        // The level is part of both names, so the two rows of the theory don't share files.
        string scaled = Path.Combine(Path.GetTempPath(), $"zonefall-post-{level}-{Environment.ProcessId}.png");
        string full = Path.Combine(Path.GetTempPath(), $"zonefall-post-full-{level}-{Environment.ProcessId}.png");
        try
        {
            using (var world = TestWorld.Create(log: new EngineLog { ToConsole = false }))
            {
                // Without fog the pane's colour doesn't change with distance, which helps to keep
                // the compared points flat.
                world.Rendering.Settings.Fog = false;
                var cam = new GameObject("cam") { Tag = "MainCamera" };
                var camera = cam.AddComponent<Camera>();
                // a half see-through pane in front of the sky
                var pane = new GameObject("pane");
                pane.Transform.Position = new Vector3(0, 0, 5);
                var r = pane.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Box(new Vector3(8, 8, 0.1f));
                r.Material = Material.TransparentColor(new Color(0.1f, 0.8f, 0.2f, 0.5f));
                using var host = DesktopHost.Open(world, new DesktopOptions { Width = 160, Height = 90, VSync = false });
                Assert.NotNull(host);

                // the last frame on the screen is magenta, drawn straight to it
                world.Rendering.Quality.SetQualityLevel(2);
                camera.ClearColor = new Color(1, 0, 1, 1);
                Assert.True(host.StepFrame());
                // Zero alpha leaves the texture see-through around and behind the pane. If it were
                // blended onto the screen, not copied, a good part of the magenta would stay in
                // red and blue, far more than the 3 allowed below.
                camera.ClearColor = new Color(0, 0, 0, 0);
                world.Rendering.Quality.SetQualityLevel(level);
                world.Rendering.ResolutionScale = scale;
                Assert.True(host.StepFrame(scaled));
                // Back to the settings of the first frame, so the same scene is now drawn without
                // the texture. Only the path differs between the two shots, not the scene or its
                // clear colour.
                world.Rendering.Quality.SetQualityLevel(2);
                world.Rendering.ResolutionScale = 1f;
                Assert.True(host.StepFrame(full));
            }
            var a = Raylib_cs.Raylib.LoadImage(scaled);
            var b = Raylib_cs.Raylib.LoadImage(full);
            try
            {
                // flat colour: scaling and smoothing change nothing there, and the magenta must not show through
                foreach (var (x, y) in new[] { (80, 45), (60, 30), (100, 60) })
                {
                    // The same point is read from both shots. The points lie around the middle of
                    // the view, inside the pane and away from its edges, where scaling or
                    // smoothing could change a pixel.
                    var pa = Raylib_cs.Raylib.GetImageColor(a, x, y);
                    var pb = Raylib_cs.Raylib.GetImageColor(b, x, y);
                    Assert.True(Math.Abs(pa.R - pb.R) <= 3 && Math.Abs(pa.G - pb.G) <= 3 && Math.Abs(pa.B - pb.B) <= 3,
                        $"at ({x},{y}) scaled {pa.R},{pa.G},{pa.B} against {pb.R},{pb.G},{pb.B}");
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(a);
                Raylib_cs.Raylib.UnloadImage(b);
            }
        }
        finally
        {
            File.Delete(scaled);
            File.Delete(full);
        }
    }
}
