/*
 * Looks for pictures that change when occlusion culling is switched on. Run loads the level, lets
 * it settle, freezes time and gathers box-shaped buildings to place the camera around. For each
 * view it sets a pose on Posed, which forces it onto the camera as the frame is presented, then
 * saves one picture with culling off and one with it on. Differing counts the pixels that
 * disagree, and that count decides whether the pair is reported and kept.
 */
using Zonefall.Engine.Desktop;
using Zonefall.Game.Profile;

namespace Zonefall.Bench;

/// <summary>
/// Views of level 8 where a wrong cull would show, each drawn with the occlusion test off and then on, the world frozen
/// between the two: from the street beside a building, from its roof, hugging a wall, from inside a building. Prints how
/// many views differ and keeps those pairs in RENDER8_OCCLUSION_CHECK (a folder; default occlusion-check);
/// RENDER8_OCCLUSION_VIEWS sets how many views (80); RENDER8_OCCLUSION_KEEP=1 keeps every pair.
/// </summary>
public static class OcclusionCheck8
{
    /// <summary>
    /// Wraps the real renderer and moves the camera at the last moment before drawing, so whatever
    /// the frame's update did to the camera is overridden.
    /// </summary>
    private sealed class Posed(IFramePresenter inner) : IFramePresenter
    {
        /// <summary>
        /// World positions, set by Run before it steps the frames of a view. They must differ,
        /// since their difference is the viewing direction.
        /// </summary>
        public Vector3 Eye, Target;

        public void Present(World world)
        {
            if (world.Rendering.MainCamera is { } cam)
            {
                cam.Transform.Position = Eye;
                cam.Transform.Rotation = MathX.LookRotation(Target - Eye);
            }
            inner.Present(world);
        }
    }

    [BenchCase("render-level-8-occlusion-check")]
    public static void Run()
    {
        string dir = Environment.GetEnvironmentVariable("RENDER8_OCCLUSION_CHECK") ?? "occlusion-check";
        // Unset, unreadable, zero or negative values all fall back to 80.
        int views = int.TryParse(Environment.GetEnvironmentVariable("RENDER8_OCCLUSION_VIEWS"), out int v) && v > 0 ? v : 80;
        if (DesktopHost.MissingDisplay() is not null) { Console.Error.WriteLine("render-level-8-occlusion-check: run under xvfb-run"); return; }
        bool keep = Environment.GetEnvironmentVariable("RENDER8_OCCLUSION_KEEP") == "1";
        Directory.CreateDirectory(dir);
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) return;
        using var host = DesktopHost.Open(world, new DesktopOptions { VSync = false, Width = 1280, Height = 720, FixedDeltaTime = 1f / 60f })!;
        var posed = new Posed(host.Renderer);
        world.Presenter = posed;
        for (int i = 0; i < 60; i++) host.StepFrame();
        // Quality follows the player profile in the scene, or 2 if there is none. Ten more frames
        // run under it before time is frozen.
        world.Rendering.Quality.SetQualityLevel(world.FindObjectOfType<SavePlayerData>()?.GraphicsQuility ?? 2);
        for (int i = 0; i < 10; i++) host.StepFrame();
        world.Time.TimeScale = 0;
        // the HUD's markers move on their own clock: leave the UI out, the scene is what is compared
        host.Renderer.DrawUi = null;

        var buildings = new List<Bounds>();
        foreach (var chunk in world.Rendering.Chunks.All)
            foreach (var r in chunk.Renderers)
            {
                var b = r.WorldBounds;
                // Keeps boxes at least 3 m high and 4 m wide both ways, with X under 60 m: 10 by 5
                // by 8 passes, 100 by 5 by 8 does not. At least one must qualify, as every view
                // picks from this list.
                if (r.Mesh?.Name == "Box" && b.Size.Y >= 3f && b.Size.X >= 4f && b.Size.Z >= 4f && b.Size.X < 60f) buildings.Add(b);
            }
        var rng = new Random(8);
        int differing = 0, worst = 0;
        long occluded = 0;
        string[] kinds = ["street", "roof", "wall", "inside"];
        for (int i = 0; i < views; i++)
        {
            var b = buildings[rng.Next(buildings.Count)];
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            var dir2 = new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw));
            Vector3 eye, look;
            // The kinds take turns, so 80 views give 20 of each.
            string kind = kinds[i % kinds.Length];
            switch (kind)
            {
                case "street":
                    // The eye stands 1 to 6 m out from a side. The height is then overwritten with
                    // 1.7 to 2.7, whatever the building's centre height.
                    eye = b.Center + Side(b, rng, 1f + (float)rng.NextDouble() * 5f);
                    eye.Y = 1.7f + (float)rng.NextDouble();
                    look = eye + dir2;
                    break;
                case "roof":
                    eye = new Vector3(b.Min.X + (float)rng.NextDouble() * b.Size.X, b.Max.Y + 1.7f, b.Min.Z + (float)rng.NextDouble() * b.Size.Z);
                    // The gaze dips by up to 0.4 per unit forward, about 22 degrees below level.
                    look = eye + dir2 - Vector3.UnitY * (float)rng.NextDouble() * 0.4f;
                    break;
                case "wall":
                    eye = b.Center + Side(b, rng, 0.15f + (float)rng.NextDouble() * 0.5f);
                    eye.Y = 1.2f + (float)rng.NextDouble() * 1.5f;
                    // along the wall, a little off
                    var outward = Vector3.Normalize(new Vector3(eye.X - b.Center.X, 0, eye.Z - b.Center.Z));
                    var along = Vector3.Cross(Vector3.UnitY, outward);
                    // The direction from the centre is snapped to the axis of its larger
                    // component, and along becomes the other horizontal axis. An offset of (6, 0,
                    // 1) gives outward (1, 0, 0) and along Z.
                    if (Math.Abs(outward.X) > Math.Abs(outward.Z)) { outward = new Vector3(MathF.Sign(outward.X), 0, 0); along = Vector3.UnitZ; }
                    else { outward = new Vector3(0, 0, MathF.Sign(outward.Z)); along = Vector3.UnitX; }
                    // Looks either way along, turned between 0.1 towards the building and 0.4 away
                    // from it.
                    look = eye + along * (rng.Next(2) == 0 ? 1 : -1) + outward * ((float)rng.NextDouble() * 0.5f - 0.1f);
                    break;
                default:
                    eye = b.Center;
                    look = eye + dir2;
                    break;
            }
            posed.Eye = eye; posed.Target = look;
            string off = Path.Combine(dir, $"view{i:D3}-{kind}-off.png"), on = Path.Combine(dir, $"view{i:D3}-{kind}-on.png");
            // Each setting gets two frames and only the second is saved, so the picture comes from
            // a renderer that has already drawn once with this pose and setting.
            host.Renderer.Occlusion = false;
            host.StepFrame();
            host.StepFrame(off);
            host.Renderer.Occlusion = true;
            host.StepFrame();
            host.StepFrame(on);
            // Read after the frames with culling on, so the total sums one frame per view.
            occluded += host.Renderer.LastTrianglesOccluded;
            if (keep) Console.WriteLine($"occlusion_check.view{i:D3} {kind} occluded_triangles {host.Renderer.LastTrianglesOccluded} moving {host.Renderer.LastDynamicOccluded}");
            int diff = Differing(off, on);
            worst = Math.Max(worst, diff);
            // A differing pair stays on disk, with its pose printed so the view can be found
            // again; a matching pair is deleted unless keep is set.
            if (diff > 0) { differing++; Console.WriteLine($"occlusion_check.view{i:D3} {kind} {diff} eye {eye} look {look}"); }
            else if (!keep) { File.Delete(off); File.Delete(on); }
        }
        Console.WriteLine($"occlusion_check.views {views}");
        Console.WriteLine($"occlusion_check.views_differing {differing}");
        Console.WriteLine($"occlusion_check.worst_pixels {worst}");
        Console.WriteLine($"occlusion_check.triangles_occluded_per_view {occluded / (double)views:F0}");
    }

    // a point out from one of the box's four sides, this far from it
    private static Vector3 Side(Bounds b, Random rng, float away)
    {
        // Runs from -1 to 1 and slides the point along the chosen side. The result is an offset
        // from the centre with no height: half-width 5 and away 1 give 6 along that axis.
        float t = (float)rng.NextDouble() * 2f - 1f;
        return rng.Next(4) switch
        {
            0 => new Vector3(b.Extents.X + away, 0, t * b.Extents.Z),
            1 => new Vector3(-b.Extents.X - away, 0, t * b.Extents.Z),
            2 => new Vector3(t * b.Extents.X, 0, b.Extents.Z + away),
            _ => new Vector3(t * b.Extents.X, 0, -b.Extents.Z - away),
        };
    }

    // pixels more than 3 % apart in any channel
    private static int Differing(string a, string b)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            // Pictures of unequal size cannot be compared pixel by pixel, so they count as the
            // largest possible difference.
            if (ia.Width != ib.Width || ia.Height != ib.Height) return int.MaxValue;
            int n = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(ia, x, y);
                    var q = Raylib_cs.Raylib.GetImageColor(ib, x, y);
                    // Channels run to 255, so a gap of 8 still passes and 9 counts. Alpha is not
                    // compared.
                    if (Math.Abs(p.R - q.R) > 8 || Math.Abs(p.G - q.G) > 8 || Math.Abs(p.B - q.B) > 8) n++;
                }
            return n;
        }
        finally { Raylib_cs.Raylib.UnloadImage(ia); Raylib_cs.Raylib.UnloadImage(ib); }
    }
}
