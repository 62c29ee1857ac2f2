using System.Diagnostics;
using Zonefall.Engine.Desktop;
using Zonefall.Game.Bots;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Bench;

/// <summary>
/// The level of build position 8 in a window as the player gets it: HUD, bots, effects, the stored quality.
/// A fixed camera route through the streets is timed at 1280x720 High, again at Low and at 1920x1080, then a fight.
/// </summary>
public static class RenderLevel8
{
    private const string ChildFlag = "ZONEFALL_RENDER8_CHILD";
    // the route and the fight are counted in frames stepped at 1/60 s, so every build draws the same frames
    // RENDER8_ROUTE_FRAMES shortens the route for quick comparisons of builds (the same frames in each)
    private static readonly int RouteFrames = int.TryParse(Environment.GetEnvironmentVariable("RENDER8_ROUTE_FRAMES"), out int f) && f >= 60 ? f : 1500;
    private const int FightFrames = 720;
    private const float CameraHeight = 2.6f;

    /// <summary>Puts the main camera where the route says just before the frame is drawn, after the game's own camera moved.</summary>
    private sealed unsafe class RouteCamera(IFramePresenter inner) : IFramePresenter
    {
        public Func<int, (Vector3 Eye, Vector3 Target)?>? Pose;
        public int Frame;
        /// <summary>Wall time of the last frame's drawing calls, before the buffer swap waits for the rasteriser, and the main thread's own CPU in them.</summary>
        public double LastPresentMs, LastPresentCpuMs;

        public void Present(World world)
        {
            if (Pose?.Invoke(Frame++) is { } p && world.Rendering.MainCamera is { } cam)
            {
                cam.Transform.Position = p.Eye;
                cam.Transform.Rotation = MathX.LookRotation(p.Target - p.Eye);
            }
            long t = Stopwatch.GetTimestamp();
            double cpu = ThreadClock.Ms();
            inner.Present(world);
            LastPresentCpuMs = ThreadClock.Ms() - cpu;
            LastPresentMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (Finish is not null)
            {
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                t = Stopwatch.GetTimestamp();
                Finish();
                LastFinishMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }

        /// <summary>RENDER8_FINISH=1 waits for the raster threads after the drawing calls, so the swap that follows times the copy to the window alone.</summary>
        public static readonly unsafe delegate* unmanaged<void> Finish = Environment.GetEnvironmentVariable("RENDER8_FINISH") == "1"
            && System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var lib)
            && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFinish", out var fn) ? (delegate* unmanaged<void>)fn : null;
        public double LastFinishMs;
    }

    [BenchCase("render-level-8")]
    public static void Run()
    {
        if (DesktopHost.MissingDisplay() is not null && Environment.GetEnvironmentVariable(ChildFlag) is null)
        {
            RunUnderXvfb();
            return;
        }
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        using var host = DesktopHost.Open(world, new DesktopOptions { VSync = false, Width = 1280, Height = 720, FixedDeltaTime = 1f / 60f })!;
        double rssWindow = RssMb();
        var load = Stopwatch.StartNew();
        if (world.SceneManager.LoadImmediately(8) is null) { Console.Error.WriteLine("render-level-8: no scene at build position 8"); return; }
        double loadMs = load.Elapsed.TotalMilliseconds, firstMax = 0;
        var renderer = host.Renderer;
        // RENDER8_OCCLUSION=0 draws what buildings hide too (for comparisons in one build)
        renderer.Occlusion = Environment.GetEnvironmentVariable("RENDER8_OCCLUSION") != "0";
        var route = new RouteCamera(renderer);
        world.Presenter = route;
        // the load finishes over the first frames (navigation, first layout); the profile's quality is then in force
        for (int i = 0; i < 60; i++)
        {
            load.Restart();
            host.StepFrame();
            firstMax = Math.Max(firstMax, load.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"render8.load_ms {loadMs:F0}");
        Console.WriteLine($"render8.first_frames_max_ms {firstMax:F0}");
        Console.WriteLine($"render8.rss_mb_window {rssWindow:F0}");
        Console.WriteLine($"render8.rss_mb_loaded {RssMb():F0}");
        if (world.Navigation.Mesh is { } nav) Console.WriteLine($"render8.nav_mesh_mb {NavMb(nav):F1}\nrender8.nav_cells {nav.CellCount}");
        int stored = world.FindObjectOfType<SavePlayerData>()?.GraphicsQuility ?? 2;
        world.Rendering.Quality.SetQualityLevel(stored);

        var path = BuildRoute(world);
        if (path.Count < 2) { Console.Error.WriteLine("render-level-8: no route could be planned over the navigation mesh"); return; }
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        route.Pose = f => PoseAt(path, length, f / (float)RouteFrames);
        for (int i = 0; i < 60; i++) host.StepFrame();
        // RENDER8_PARTS=high, low or fight times that part alone (for quick comparisons of builds)
        string? parts = Environment.GetEnvironmentVariable("RENDER8_PARTS");
        if (parts == "fight")
        {
            Fight(world, host, renderer, route);
            return;
        }
        if (parts == "low")
        {
            TimedLow(world, host, renderer, route, stored);
            return;
        }
        bool all = parts != "high";

        route.Frame = 0;
        var high = Timed(host, renderer, route, RouteFrames);
        Console.WriteLine($"render8.fps_median {1000.0 / high.Median:F1}");
        Console.WriteLine($"render8.ms_p95 {high.P95:F2}");
        Console.WriteLine($"render8.triangles {high.Triangles:F0}");
        Console.WriteLine($"render8.draws {high.Draws:F0}");
        Console.WriteLine($"render8.cpu_ms_per_frame {high.CpuMs:F2}");
        Console.WriteLine($"render8.present_ms {high.PresentMs:F2}");
        Console.WriteLine($"render8.occluded_chunks {high.ChunksOccluded:F1}");
        Console.WriteLine($"render8.occluded_triangles {high.TrianglesOccluded:F0}");
        Console.WriteLine($"render8.occluded_moving {high.MovingOccluded:F1}");
        Console.WriteLine($"render8.outside_part_triangles {high.TrianglesOutside:F0}");
        Console.WriteLine($"render8.occlusion_us {high.OcclusionUs:F0}");
        Console.WriteLine($"render8.occlusion_draw_us {high.OccluderDrawUs:F0}");
        Console.WriteLine($"render8.occluders_drawn {high.OccludersDrawn:F1}");
        Console.WriteLine($"render8.occluders {renderer.OccluderCount}");
        Console.WriteLine($"render8.occluder_rebuilds {renderer.OccluderRebuilds}");
        // the swap waits for the raster threads; the main thread's own CPU in the drawing calls does not depend on the machine's load
        Console.WriteLine($"render8.swap_ms {high.SwapMs:F2}");
        Console.WriteLine($"render8.flushes {high.Flushes:F1}");
        Console.WriteLine($"render8.present_cpu_ms {high.SubmitCpuMs:F2}");
        Console.WriteLine($"render8.rss_mb {RssMb():F0}");
        Console.WriteLine($"render8.managed_heap_mb {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0):F0}");
        Shot(host, "RENDER8_SHOT");
        // RENDER8_OCCLUSION=alternate: the route again, the occlusion test on in every other frame, so both halves share the machine's load
        if (Environment.GetEnvironmentVariable("RENDER8_OCCLUSION") == "alternate") Alternate(host, renderer, route, RouteFrames);
        if (!all) return;

        TimedLow(world, host, renderer, route, stored);

        int mw = Raylib_cs.Raylib.GetMonitorWidth(Raylib_cs.Raylib.GetCurrentMonitor()), mh = Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor());
        if (mw >= 1920 && mh >= 1080)
        {
            Raylib_cs.Raylib.SetWindowSize(1920, 1080);
            var big = SettledAndTimed(host, renderer, route);
            Console.WriteLine($"render8.fps_1080 {1000.0 / big.Median:F1}");
            Console.WriteLine($"render8.present_ms_1080 {big.PresentMs:F2}");
            Console.WriteLine($"render8.swap_ms_1080 {big.SwapMs:F2}");
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
        }
        else Console.Error.WriteLine($"render-level-8: the screen is {mw}x{mh}, too small for the 1920x1080 run");

        Fight(world, host, renderer, route);
    }

    /// <summary>The route timed from its start, after a few frames let a change of size or quality settle.</summary>
    private static Figures SettledAndTimed(DesktopHost host, SceneRenderer renderer, RouteCamera route)
    {
        for (int i = 0; i < 30; i++) host.StepFrame();
        route.Frame = 0;
        return Timed(host, renderer, route, RouteFrames);
    }

    /// <summary>The route at the Low quality level; the stored level is put back after.</summary>
    private static void TimedLow(World world, DesktopHost host, SceneRenderer renderer, RouteCamera route, int stored)
    {
        world.Rendering.Quality.SetQualityLevel(0);
        var low = SettledAndTimed(host, renderer, route);
        Console.WriteLine($"render8.fps_low {1000.0 / low.Median:F1}");
        Console.WriteLine($"render8.ms_p95_low {low.P95:F2}");
        Console.WriteLine($"render8.triangles_low {low.Triangles:F0}");
        Console.WriteLine($"render8.present_ms_low {low.PresentMs:F2}");
        Console.WriteLine($"render8.present_cpu_ms_low {low.SubmitCpuMs:F2}");
        Console.WriteLine($"render8.swap_ms_low {low.SwapMs:F2}");
        Console.WriteLine($"render8.cpu_ms_per_frame_low {low.CpuMs:F2}");
        if (LastFinishMedian > 0) Console.WriteLine($"render8.finish_ms_low {LastFinishMedian:F2}");
        Shot(host, "RENDER8_LOW_SHOT");
        world.Rendering.Quality.SetQualityLevel(stored);
    }

    /// <summary>Still frames of the route at fixed fractions, stepped at a fixed 1/60 s so runs of two builds show the same view: RENDER8_SHOTS=DIR.</summary>
    [BenchCase("render-level-8-shots")]
    public static void Shots()
    {
        string dir = Environment.GetEnvironmentVariable("RENDER8_SHOTS") ?? "render8-shots";
        if (DesktopHost.MissingDisplay() is not null) { Console.Error.WriteLine("render-level-8-shots: run under xvfb-run"); return; }
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) return;
        using var host = DesktopHost.Open(world, new DesktopOptions { VSync = false, FixedDeltaTime = 1f / 60f })!;
        host.Renderer.Occlusion = Environment.GetEnvironmentVariable("RENDER8_OCCLUSION") != "0";
        var route = new RouteCamera(host.Renderer);
        world.Presenter = route;
        for (int i = 0; i < 30; i++) host.StepFrame();
        // RENDER8_SHOTS_LEVEL=N takes the views at quality level N instead of the stored one (0 is Low)
        int level = int.TryParse(Environment.GetEnvironmentVariable("RENDER8_SHOTS_LEVEL"), out int l) ? l : world.FindObjectOfType<SavePlayerData>()?.GraphicsQuility ?? 2;
        world.Rendering.Quality.SetQualityLevel(level);
        var path = BuildRoute(world);
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        float[] at = [0.02f, 0.2f, 0.45f, 0.7f];
        for (int k = 0; k < at.Length; k++)
        {
            float t = at[k];
            route.Pose = _ => PoseAt(path, length, t);
            for (int i = 0; i < 10; i++) host.StepFrame();
            host.StepFrame(Path.Combine(dir, $"view{k}.png"));
        }
    }

    /// <summary>The player holds out at the last circle's centre; the bots within reach wake and shoot; the camera looks at them over the player's shoulder.</summary>
    private static void Fight(World world, DesktopHost host, SceneRenderer renderer, RouteCamera route)
    {
        var player = world.Find("Player")!.Transform;
        var zone = world.FindObjectOfType<ZoneModel>()!;
        world.Find("Player")!.GetComponentInChildren<PlayerHealthManager>()!.TestMode = true;
        Vector3 centre = zone.ZoneCircles[^1].PositionAndRadius.Position;
        player.Position = centre;
        var bots = world.FindObjectsOfType<AIController>();
        // the nearest bots walk in from where they stand: bring the eight nearest within waking reach
        var order = new List<AIController>(bots);
        order.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, centre).CompareTo(Vector3.DistanceSquared(b.Transform.Position, centre)));
        for (int i = 0; i < Math.Min(8, order.Count); i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 35f;
            if (NavMesh.SamplePosition(at, out var hit, 10f, NavMesh.AllAreas)) order[i].Transform.Position = hit.Position;
        }
        route.Pose = _ =>
        {
            Vector3 sum = Vector3.Zero;
            int n = 0;
            foreach (var b in order)
                if (b.EnableEnemy && b.HEALTH > 0) { sum += b.Transform.Position; n++; }
            Vector3 look = n > 0 ? sum / n : player.Position + Vector3.UnitZ * 10f;
            Vector3 dir = look - player.Position;
            dir.Y = 0;
            dir = dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            Vector3 eye = player.Position - dir * 3.5f + Vector3.UnitY * CameraHeight;
            return (eye, player.Position + dir * 10f + Vector3.UnitY * 1.2f);
        };
        for (int i = 0; i < 240; i++) host.StepFrame();
        var fight = Timed(host, renderer, route, FightFrames);
        int awake = 0;
        foreach (var b in order) if (b.EnableEnemy) awake++;
        Console.WriteLine($"render8.fps_fight {1000.0 / fight.Median:F1}");
        Console.WriteLine($"render8.present_ms_fight {fight.PresentMs:F2}");
        Console.WriteLine($"render8.swap_ms_fight {fight.SwapMs:F2}");
        Console.WriteLine($"render8.present_cpu_ms_fight {fight.SubmitCpuMs:F2}");
        Console.WriteLine($"render8.triangles_fight {fight.Triangles:F0}");
        Console.WriteLine($"render8.draws_fight {fight.Draws:F0}");
        Console.WriteLine($"render8.bots_awake {awake}");
        Shot(host, "RENDER8_FIGHT_SHOT");
    }

    /// <summary>Bytes of the navigation mesh's arrays.</summary>
    private static double NavMb(Zonefall.Engine.Navigation.NavMeshData m) => m.StorageBytes / (1024.0 * 1024.0);

    private static double RssMb() => Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);

    private readonly record struct Figures(double Median, double P95, double Triangles, double Draws, double CpuMs,
        double ChunksOccluded, double TrianglesOccluded, double MovingOccluded, double OcclusionUs, double OccluderDrawUs, double OccludersDrawn, double TrianglesOutside, double PresentMs,
        double SwapMs, double SubmitCpuMs, double Flushes);

    /// <summary>Wall time of each frame (median, 95th percentile), the process's processor time per frame, the mean scene counters.</summary>
    private static Figures Timed(DesktopHost host, SceneRenderer renderer, RouteCamera route, int frames)
    {
        var ms = new double[frames];
        var present = new double[frames];
        var finish = new double[frames];
        double tris = 0, draws = 0, hiddenChunks = 0, hiddenTris = 0, hiddenMoving = 0, occlusionUs = 0, drawUs = 0, drawn = 0, outside = 0, flushes = 0, submitCpu = 0;
        var swap = new double[frames];
        var sw = new Stopwatch();
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.StepFrame();
            ms[i] = sw.Elapsed.TotalMilliseconds;
            present[i] = route.LastPresentMs;
            finish[i] = route.LastFinishMs;
            tris += renderer.LastTriangles;
            draws += renderer.LastDraws;
            hiddenChunks += renderer.LastChunksOccluded;
            hiddenTris += renderer.LastTrianglesOccluded;
            hiddenMoving += renderer.LastDynamicOccluded;
            occlusionUs += renderer.LastOcclusionMicroseconds;
            drawUs += renderer.LastOccluderDrawMicroseconds;
            drawn += renderer.LastOccludersDrawn;
            outside += renderer.LastTrianglesOutside;
            swap[i] = host.LastSwapMs;
            submitCpu += route.LastPresentCpuMs;
            flushes += renderer.LastFlushes;
        }
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        Array.Sort(ms);
        Array.Sort(present);
        Array.Sort(swap);
        Array.Sort(finish);
        LastFinishMedian = finish[frames / 2];
        return new Figures(ms[frames / 2], ms[(int)(frames * 0.95)], tris / frames, draws / frames, cpuMs,
            hiddenChunks / frames, hiddenTris / frames, hiddenMoving / frames, occlusionUs / frames, drawUs / frames, drawn / frames, outside / frames, present[frames / 2],
            swap[frames / 2], submitCpu / frames, flushes / frames);
    }

    private static double LastFinishMedian;

    private static void Alternate(DesktopHost host, SceneRenderer renderer, RouteCamera route, int frames)
    {
        var ms = new double[2][];
        var present = new double[2][];
        var cpu = new double[2][];
        for (int k = 0; k < 2; k++) { ms[k] = new double[frames / 2]; present[k] = new double[frames / 2]; cpu[k] = new double[frames / 2]; }
        var sw = new Stopwatch();
        route.Frame = 0;
        for (int i = 0; i < frames / 2 * 2; i++)
        {
            int on = i & 1;
            renderer.Occlusion = on == 1;
            sw.Restart();
            host.StepFrame();
            ms[on][i / 2] = sw.Elapsed.TotalMilliseconds;
            present[on][i / 2] = route.LastPresentMs;
            cpu[on][i / 2] = route.LastPresentCpuMs;
        }
        renderer.Occlusion = true;
        string[] names = ["off", "on"];
        for (int k = 0; k < 2; k++)
        {
            Array.Sort(ms[k]); Array.Sort(present[k]); Array.Sort(cpu[k]);
            int mid = frames / 4;
            Console.WriteLine($"render8.alternate_{names[k]}_ms_median {ms[k][mid]:F2}");
            Console.WriteLine($"render8.alternate_{names[k]}_present_ms {present[k][mid]:F2}");
            Console.WriteLine($"render8.alternate_{names[k]}_present_cpu_ms {cpu[k][mid]:F2}");
        }
    }

    /// <summary>A loop over the navigation mesh: from the player's start through the zone's circle centres and back.</summary>
    private static List<Vector3> BuildRoute(World world)
    {
        var zone = world.FindObjectOfType<ZoneModel>()!;
        Vector3 start = world.Find("Player")!.Transform.Position;
        var stops = new List<Vector3> { start };
        var circles = zone.ZoneCircles;
        stops.Add(circles[^1].PositionAndRadius.Position);
        if (circles.Count > 1) stops.Add(circles[0].PositionAndRadius.Position);
        stops.Add(start);
        var path = new List<Vector3>();
        var leg = new NavMeshPath();
        for (int i = 1; i < stops.Count; i++)
        {
            if (!NavMesh.SamplePosition(stops[i - 1], out var from, 20f, NavMesh.AllAreas) || !NavMesh.SamplePosition(stops[i], out var to, 20f, NavMesh.AllAreas)) continue;
            if (!NavMesh.CalculatePath(from.Position, to.Position, NavMesh.AllAreas, leg)) continue;
            for (int c = 0; c < leg.CornerCount; c++) path.Add(leg.GetCorner(c));
        }
        return path;
    }

    /// <summary>Eye above the route at fraction <paramref name="t"/> of its length (wrapping), looking a few metres ahead.</summary>
    private static (Vector3, Vector3)? PoseAt(List<Vector3> path, float length, float t)
    {
        float at = (t - MathF.Floor(t)) * length;
        Vector3 eye = PointAt(path, at), ahead = PointAt(path, MathF.Min(at + 8f, length));
        if (Vector3.DistanceSquared(eye, ahead) < 0.01f) ahead = eye + Vector3.UnitZ;
        return (eye + Vector3.UnitY * CameraHeight, ahead + Vector3.UnitY * 1.6f);
    }

    private static Vector3 PointAt(List<Vector3> path, float distance)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float d = Vector3.Distance(path[i - 1], path[i]);
            if (distance <= d) return Vector3.Lerp(path[i - 1], path[i], d > 0 ? distance / d : 0);
            distance -= d;
        }
        return path[^1];
    }

    private static void Shot(DesktopHost host, string variable)
    {
        string? path = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(path)) return;
        host.StepFrame(path);
    }

    /// <summary>Runs this case again in its own virtual screen, large enough for the 1920x1080 run.</summary>
    private static void RunUnderXvfb()
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", Environment.ProcessPath! }) psi.ArgumentList.Add(a);
        string self = typeof(RenderLevel8).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("render-level-8");
        psi.Environment[ChildFlag] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"render-level-8: no display and xvfb-run could not be started ({e.Message})");
        }
    }
}
