namespace Zonefall.Engine.Rendering;

/// <summary>One full-screen movie asked for by the game.</summary>
public sealed class MovieRequest
{
    internal MovieRequest(string path, string? fullPath, Color background, Action? onFinished)
    {
        Path = path;
        FullPath = fullPath;
        Background = background;
        OnFinished = onFinished;
    }

    /// <summary>Content path as asked ("movies/Startup.mp4").</summary>
    public string Path { get; }

    /// <summary>File on disk, or null when the world has no content folder.</summary>
    public string? FullPath { get; }

    /// <summary>Colour around the picture, which is scaled to fit the screen with its aspect kept.</summary>
    public Color Background { get; }

    internal Action? OnFinished { get; }
    public bool Finished { get; internal set; }
}
