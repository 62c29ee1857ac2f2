namespace Zonefall.Engine.Rendering;

/// <summary>Shows a movie full screen; the desktop backend has one, a headless world has none.</summary>
public interface IMoviePlayer
{
    /// <summary>Starts showing the movie; it calls <see cref="MovieSystem.Finish"/> when it has ended or could not be played.</summary>
    void Begin(MovieRequest request);
}
