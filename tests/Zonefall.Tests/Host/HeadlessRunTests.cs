/*
 * Runs the game host without a window, as the command line would, and checks its exit code,
 * printed output and log. Most tests go through Run, which parses real arguments and hands the
 * host a captured log and a string writer. The last test builds the world directly, because it
 * needs the scene manager and assets to walk through all content.
 */
namespace Zonefall.Tests.Host;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// A fresh folder name per test instance keeps preferences of one run from reaching another or
    /// the user's own.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "zf-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been created, and that must not fail the test; other errors
        // still surface.
        try { Directory.Delete(_prefs, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Meant for arguments that parse: a parse error fails the test here, before the host starts.
    /// </summary>
    private (int code, string output, EngineLog log) Run(params string[] args)
    {
        var options = HostOptions.Parse([.. args, "--prefs", _prefs], out var error);
        Assert.Null(error);
        var log = new EngineLog { ToConsole = false }.Capture();
        var output = new StringWriter();
        int code = GameHost.Run(options!, log, output);
        return (code, output.ToString(), log);
    }

    [Fact]
    public void A_headless_run_of_the_startup_scene_prints_the_frame_count_and_logs_no_error()
    {
        var (code, output, log) = Run("--headless", "--scene", "0", "--frames", "10");
        Assert.Equal(0, code);
        Assert.Equal("frames=10" + Environment.NewLine, output);
        Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_content_folder_given_with_a_trailing_slash_loads_its_scenes_and_a_screenshot_asked_of_a_headless_run_is_ignored_with_a_warning()
    {
        string content = ContentRoot.Find()!;
        // The screenshot folder is not expected to exist. Exit code 0 shows that a headless run
        // goes ahead with such a path and only warns.
        var (code, output, log) = Run("--headless", "--scene", "1", "--frames", "3", "--content", content + "/", "--screenshot", "/nowhere/x.png");
        Assert.Equal(0, code);
        Assert.Equal("frames=3" + Environment.NewLine, output);
        Assert.DoesNotContain(log.Captured!, e => e.Level == LogLevel.Error);
        Assert.Contains(log.Captured!, e => e.Level == LogLevel.Warning && e.Message.Contains("--screenshot is ignored"));
    }

    [Fact]
    public void A_build_position_without_a_scene_fails_the_run_with_a_message()
    {
        // The number itself parses well; it fails only when looked up in the build list, so the
        // result is exit code 1 and no frame count.
        var (code, output, log) = Run("--headless", "--scene", "77", "--frames", "1");
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.True(log.Contains(LogLevel.Error, "Scene 77 is not in the build list"));
    }

    [Fact]
    public void Every_scene_of_the_build_list_and_every_prefab_loads_without_errors()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        var options = HostOptions.Parse(["--headless", "--prefs", _prefs], out _)!;
        using var world = GameHost.CreateWorld(options, log);
        var source = (SceneFileSource)world.SceneManager.Source!;
        for (int i = 0; i < source.Count; i++)
        {
            // Positions without a name are skipped rather than counted as failures.
            if (source.NameOf(i) is null) continue;
            Assert.NotNull(world.SceneManager.LoadImmediately(i));
            // One frame is run per scene so that errors raised after loading also reach the log
            // checked at the end.
            world.Step(GameHost.HeadlessFrameTime);
        }
        string prefabs = Path.Combine(source.ContentRootPath, "prefabs");
        // Asset names are relative to the content root, without extension and with forward
        // slashes: prefabs/a/b.json under the root is loaded as "prefabs/a/b".
        if (Directory.Exists(prefabs))
            foreach (var file in Directory.EnumerateFiles(prefabs, "*.json", SearchOption.AllDirectories))
                Assert.NotNull(world.Assets.Load<GameObject>(Path.ChangeExtension(Path.GetRelativePath(source.ContentRootPath, file), null).Replace('\\', '/')));
        Assert.Empty(log.Captured!.FindAll(e => e.Level == LogLevel.Error));
    }
}
