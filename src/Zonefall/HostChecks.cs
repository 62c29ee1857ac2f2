namespace Zonefall;

/// <summary>Checks the paths the options name before anything runs, so a bad one is refused with a message.</summary>
public static class HostChecks
{
    /// <summary>Exit code of a run refused for its arguments.</summary>
    public const int BadArgumentsExitCode = 2;

    /// <summary>Null when the paths are usable; otherwise the message for the user.</summary>
    public static string? Problem(HostOptions o)
    {
        if (o.PrefsDirectory is { } prefs && PrefsProblem(prefs) is { } p) return p;
        if (o.ScreenshotPath is { } shot && !o.Headless && ScreenshotProblem(shot) is { } s) return s;
        return null;
    }

    /// <summary>The folder must be usable as a folder: never empty (the working folder), never a file.</summary>
    public static string? PrefsProblem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "--prefs needs a folder, not an empty path";
        try
        {
            string full = Path.GetFullPath(folder);
            if (File.Exists(full)) return $"--prefs {folder}: this is a file, not a folder";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--prefs {folder}: the folder cannot be made ({e.Message})";
        }
    }

    /// <summary>The path must name a PNG file in a folder that can be written.</summary>
    public static string? ScreenshotProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--screenshot needs a file path, not an empty one";
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path)) return $"--screenshot {path}: this is a folder, not a file";
            if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot {path}: the file must end in .png";
            string dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            // a file made and removed at once shows the folder can be written before the run is spent
            string probe = Path.Combine(dir, ".zonefall-write-check-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot {path}: the file cannot be written there ({e.Message})";
        }
    }
}
