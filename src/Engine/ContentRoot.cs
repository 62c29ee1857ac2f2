using System.Text.Json;

namespace Zonefall.Engine;

/// <summary>Finds the content folder: the given one, $ZONEFALL_CONTENT, or the nearest "content" above the program.</summary>
public static class ContentRoot
{
    public static string? Find(string? explicitRoot = null)
    {
        if (!string.IsNullOrEmpty(explicitRoot)) return Directory.Exists(explicitRoot) ? Path.GetFullPath(explicitRoot) : null;
        string? env = Environment.GetEnvironmentVariable("ZONEFALL_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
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
}
