/*
 * Checks that unusable preference folders and screenshot paths are reported with a fitting
 * message, first by asking the checks directly and then through a whole host run. A null result
 * means the path is usable. The paths are built inside a temporary folder that holds one empty
 * file, a-file, which stands in the way wherever a folder is needed.
 */
namespace Zonefall.Tests.Host;

public sealed class HostChecksTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zf-checks-" + Guid.NewGuid().ToString("N"));

    public HostChecksTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("new-folder", null)]
    [InlineData("", "not an empty path")]
    [InlineData("a-file", "is a file")]
    [InlineData("a-file/below", "cannot be made")]
    public void A_preference_folder_must_be_usable_as_a_folder(string folder, string? problem)
    {
        // An empty path is passed on as it is, since combining it with the folder would yield the
        // folder itself and hide the case.
        string? got = HostChecks.PrefsProblem(folder.Length == 0 ? "" : Path.Combine(_dir, folder));
        if (problem is null) Assert.Null(got);
        else Assert.Contains(problem, got);
    }

    [Theory]
    [InlineData("shot.png", null)]
    [InlineData("deeper/shot.PNG", null)]
    [InlineData("", "not an empty one")]
    [InlineData(".", "is a folder")]
    [InlineData("shots/", "is a folder")]
    [InlineData("shot.txt", "must end in .png")]
    [InlineData("a-file/shot.png", "cannot be written")]
    public void A_screenshot_path_must_name_a_png_that_can_be_written(string path, string? problem)
    {
        string? got = HostChecks.ScreenshotProblem(path.Length == 0 ? "" : Path.Combine(_dir, path));
        if (problem is null) Assert.Null(got);
        else Assert.Contains(problem, got);
        // Whatever the verdict, the check must leave no probe file behind, in subfolders either.
        Assert.Empty(Directory.GetFiles(_dir, ".zonefall-write-check-*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("--prefs", "a-file", "is a file")]
    [InlineData("--screenshot", ".", "is a folder")]
    public void A_run_with_an_unusable_path_is_refused_before_anything_runs(string option, string value, string problem)
    {
        // In the first case --prefs is given twice, and the test relies on the later value
        // winning. There is no --headless, since a headless run would ignore the screenshot path.
        var options = HostOptions.Parse(["--scene", "0", "--frames", "1", "--prefs", Path.Combine(_dir, "prefs"), option, Path.Combine(_dir, value)], out _)!;
        var log = new EngineLog { ToConsole = false }.Capture();

        int code = GameHost.Run(options, log, new StringWriter());

        Assert.Equal(HostChecks.BadArgumentsExitCode, code);
        Assert.Contains(log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains(problem));
    }
}
