using System.Text.Json;

namespace Zonefall.Engine;

/// <summary>Finds the content folder: the given one, $ZONEFALL_CONTENT, or the nearest "content" above the program.</summary>
public static class ContentRoot
{
    public static string? Find(string? explicitRoot = null)
    {
        if (!string.IsNullOrEmpty(explicitRoot)) return Directory.Exists(explicitRoot) ? Normalise(explicitRoot) : null;
        string? env = Environment.GetEnvironmentVariable("ZONEFALL_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Normalise(env);
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>The full path without a trailing separator, so "DIR/" and "DIR" name the same root.</summary>
    public static string Normalise(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// <summary>The full path of a content path under a root; null when it leads outside the root.</summary>
    public static string? Resolve(string root, string contentPath)
    {
        if (Path.IsPathRooted(contentPath)) return null;
        string full = Path.GetFullPath(Path.Combine(root, contentPath));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
