/*
 * Opens real Raylib windows through DesktopHost, runs a few frames and checks the exit code, the
 * captured log and the pixels of the saved screenshot. Tests marked WindowFact skip themselves
 * where there is no display, while the last test takes the display away itself and so runs
 * anywhere. The class belongs to a collection without parallel runs, which also matters because
 * that last test changes environment variables shared by the whole process.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

/// <summary>A test that needs a display; skipped with the reason when there is none (CI runs under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // MissingDisplay gives null when a display answers; Skip then stays null and the test
        // runs.
        if (DesktopHost.MissingDisplay() is { } why) Skip = why;
    }
}

/// <summary>Raylib has one window per process: tests that open it never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time; the definition and
    /// the test class have to name the same collection.
    /// </summary>
    public const string Name = "window";
}

[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    [WindowFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_its_own_exit_code()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(log: log);
        // No ordinary file can be created under /proc, not even by root, so the two frames are
        // drawn but the save has to fail.
        using var host = DesktopHost.Open(world, new DesktopOptions { Width = 320, Height = 180, Frames = 2, ScreenshotPath = "/proc/zonefall-shot.png", VSync = false });

        Assert.Equal(DesktopHost.ScreenshotFailedExitCode, host!.Run());
        Assert.Contains(log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains("/proc/zonefall-shot.png"));
    }

    [WindowFact]
    public void A_window_draws_sky_lit_boxes_effects_and_overlay_and_saves_a_screenshot()
    {
        // The process id keeps two test processes running at once from writing the same file.
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-smoke-{Environment.ProcessId}.png");
        var log = new EngineLog { ToConsole = false }.Capture();
        // This block ends before the picture is examined, so the host is disposed first and then
        // the world. The log is declared outside it, since its entries are checked at the very
        // end.
        using (var world = TestWorld.Create(log: log))
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2, -6);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = MathX.Euler(50, 30, 0);
            var ground = new GameObject("ground").AddComponent<MeshRenderer>();
            ground.Mesh = Primitives.Plane(60, 60, 6, 6);
            ground.Material = new Material(new Color(0.4f, 0.55f, 0.3f));
            ground.IsStatic = true;
            var box = new GameObject("box");
            // The box is 2 wide, so it spans heights 0.5 to 2.5, and the camera at height 2 and
            // six units away has it in the middle of the picture.
            box.Transform.Position = new Vector3(0, 1.5f, 0);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(Vector3.One * 2);
            r.Material = new Material(new Color(0.9f, 0.3f, 0.2f));
            var flash = new GameObject("flash").AddComponent<ParticleEmitter>();
            flash.Transform.Position = new Vector3(-2, 1, 0);
            flash.Rate = 200;
            world.Rendering.Tracers.Add(new Vector3(-3, 1, -1), new Vector3(3, 2, 3), 0.05f, Color.Yellow, 5f);

            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 640, Height = 360, Frames = 5, ScreenshotPath = shot, VSync = false });
            Assert.NotNull(host);
            Assert.Equal(0, host!.Run());
            Assert.Equal(5, host.FramesRun);
        }
        try
        {
            Assert.True(File.Exists(shot), "no screenshot");
            // LoadImage reads into ordinary memory and works with the window closed. That memory
            // is not garbage collected, so the inner finally has to unload it.
            var img = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(640, img.Width);
                var sky = Raylib_cs.Raylib.GetImageColor(img, 320, 5);
                // Row 200 of 360 lies a little below the centre, on the front of the box.
                var middle = Raylib_cs.Raylib.GetImageColor(img, 320, 200);
                // blue sky at the top, the red box in the middle
                Assert.True(sky.B > sky.R, $"sky {sky.R},{sky.G},{sky.B}");
                // The material's red of 0.9 against blue of 0.2 is about 180 steps of 255 before
                // lighting; asking for 40 leaves room for shading and still rules out sky or grey.
                Assert.True(middle.R > middle.B + 40, $"box {middle.R},{middle.G},{middle.B}");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
            Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
        }
        finally { File.Delete(shot); }
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "DISPLAY is not set")]  // the window library opens X displays only
    [InlineData("/nonexistent/zonefall-x:0", null, "cannot be reached")]
    public void Without_a_display_that_answers_no_window_is_opened_and_the_reason_is_logged(string? displayValue, string? waylandValue, string reason)
    {
        // The old values are kept and put back in the finally; otherwise later window tests in
        // this process would find no display.
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", displayValue);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", waylandValue);
        try
        {
            var log = new EngineLog { ToConsole = false }.Capture();
            using var world = TestWorld.Create(log: log);
            // The reason must arrive both through the out parameter and as an error in the log.
            Assert.Null(DesktopHost.Open(world, new DesktopOptions(), out string? whyNot));
            Assert.Contains(reason, whyNot);
            Assert.Contains(log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains(reason));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
