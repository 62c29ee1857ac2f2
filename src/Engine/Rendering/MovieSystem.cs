namespace Zonefall.Engine.Rendering;

/// <summary>Full-screen movies: no controls and no skip; the host holds the game's frames while one plays.</summary>
public sealed class MovieSystem
{
    private readonly World _world;
    private readonly Queue<MovieRequest> _queue = new();

    internal MovieSystem(World world) => _world = world;

    /// <summary>Who shows movies; null (headless) finishes every movie at once.</summary>
    public IMoviePlayer? Player { get; set; }

    public MovieRequest? Current { get; private set; }

    /// <summary>True while a movie is on screen: the host then runs no game frames.</summary>
    public bool IsPlaying => Current is { Finished: false };

    public MovieRequest Play(string path, Action? onFinished = null) => Play(path, Color.Black, onFinished);

    /// <summary>Plays a movie from the content folder; <paramref name="onFinished"/> runs when it has ended (at once without a player).</summary>
    public MovieRequest Play(string path, Color background, Action? onFinished = null)
    {
        if (IsPlaying)
        {
            _world.Log.Warning($"Movie {path} asked for while {Current!.Path} plays; it follows when that one ends");
            var queued = new MovieRequest(path, _world.Assets.FullPath(path), background, onFinished);
            _queue.Enqueue(queued);
            return queued;
        }
        var request = new MovieRequest(path, _world.Assets.FullPath(path), background, onFinished);
        Start(request);
        return request;
    }

    private void Start(MovieRequest request)
    {
        Current = request;
        if (Player is null) { Finish(request); return; }
        try { Player.Begin(request); }
        catch (Exception e)
        {
            _world.Log.Warning($"Movie {request.Path} cannot be played: {e.Message}");
            Finish(request);
        }
    }

    /// <summary>Marks a movie as ended and runs its finish call; the next queued movie starts.</summary>
    public void Finish(MovieRequest request)
    {
        if (request.Finished) return;
        request.Finished = true;
        if (request.OnFinished is { } done)
        {
            try { done(); }
            catch (Exception e) { _world.Log.Error($"Movie {request.Path} finish call failed: {e}"); }
        }
        if (ReferenceEquals(Current, request) && _queue.Count > 0) Start(_queue.Dequeue());
    }
}
