namespace Zonefall.Content.Tests;

/// <summary>A world over the repository's content folder with every loader the game registers, and its log captured.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture(bool withContent = true)
    {
        Log = new EngineLog { ToConsole = false }.Capture();
        World = TestWorld.Create(withContent ? Root : "", log: Log);
        if (withContent)
        {
            SceneFileSource.Register(World);
            AudioAssets.Register(World);
            AnimationAssets.Register(World);
        }
        ContentToolkit.Register(World);
    }

    public World World { get; }
    public EngineLog Log { get; }

    public static string Root { get; } = FindRoot();

    /// <summary>Everything logged above information level.</summary>
    public List<string> Complaints() => Log.Captured!.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60);
    }

    /// <summary>Content paths without ".json" of the files under a content folder ("prefabs" gives "prefabs/guns/rifle"...).</summary>
    public static IEnumerable<string> PathsUnder(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')[..^5])
            .OrderBy(p => p, StringComparer.Ordinal);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content folder not found above the test binaries");
    }

    public void Dispose() => World.Dispose();
}
