namespace Zonefall.Engine;

/// <summary>Reads scenes by build position and builds their objects; the scene-file loader implements it.</summary>
public interface ISceneSource
{
    /// <summary>Number of build positions (some may be empty).</summary>
    int Count { get; }

    /// <summary>Scene name at a build position, or null when the position holds none.</summary>
    string? NameOf(int buildIndex);

    /// <summary>Reads and checks the scene file; thread-safe, so background loads run it off the main loop.</summary>
    object Parse(int buildIndex, IProgress<float>? progress);

    /// <summary>Creates the parsed scene's objects in <paramref name="scene"/> and wakes them, on the main loop.</summary>
    void Build(World world, Scene scene, object parsed);
}

/// <summary>A background scene load: progress from 0 to 1 and a done flag.</summary>
public sealed class SceneLoadOperation : IProgress<float>
{
    private volatile float _parseProgress;
    internal Task<object>? Parsing;
    internal int BuildIndex;

    /// <summary>0 to 0.9 while reading, 1 once the scene is built.</summary>
    public float Progress => IsDone ? 1f : Math.Min(0.9f, _parseProgress * 0.9f);
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>When false the read scene waits until this is set again (for a loading screen's last frame).</summary>
    public bool AllowSceneActivation { get; set; } = true;

    void IProgress<float>.Report(float value) => _parseProgress = Math.Clamp(value, 0f, 1f);
}

/// <summary>Loads scenes by build position, swapping them at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private int _pendingSync = -1;
    private SceneLoadOperation? _pendingAsync;

    internal SceneManager(World world) => _world = world;

    public ISceneSource? Source { get; set; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Loads a scene at the end of this frame; the old scene's objects are destroyed, kept objects stay.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Check(buildIndex)) return;
        _pendingSync = buildIndex;
    }

    /// <summary>Reads a scene in the background and swaps it in at the end of the frame it is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation { BuildIndex = buildIndex };
        if (!Check(buildIndex)) { op.Failed = true; op.IsDone = true; return op; }
        var source = Source!;
        op.Parsing = Task.Run(() => source.Parse(buildIndex, op));
        Supersede();
        _pendingAsync = op;
        return op;
    }

    /// <summary>Loads a scene now, outside the frame (hosts and tests).</summary>
    public Scene? LoadImmediately(int buildIndex)
    {
        if (!Check(buildIndex)) return null;
        object parsed;
        try { parsed = Source!.Parse(buildIndex, null); }
        catch (Exception e) { _world.Log.Error($"Scene {buildIndex} cannot be loaded: {e.Message}"); return null; }
        return Swap(buildIndex, parsed);
    }

    private bool Check(int buildIndex)
    {
        if (Source is null) { _world.Log.Error($"Scene {buildIndex} cannot be loaded: no scene source"); return false; }
        if (buildIndex < 0 || buildIndex >= Source.Count || Source.NameOf(buildIndex) is null)
        {
            _world.Log.Error($"Scene {buildIndex} is not in the build list (or its file is missing)");
            return false;
        }
        return true;
    }

    internal void EndOfFrame()
    {
        if (_pendingSync >= 0)
        {
            int index = _pendingSync;
            _pendingSync = -1;
            Supersede();
            LoadImmediately(index);
            return;
        }
        var op = _pendingAsync;
        if (op is null || op.Parsing is null || !op.Parsing.IsCompleted || !op.AllowSceneActivation) return;
        _pendingAsync = null;
        if (op.Parsing.IsFaulted)
        {
            _world.Log.Error($"Scene {op.BuildIndex} cannot be loaded: {op.Parsing.Exception?.GetBaseException().Message}");
            op.Failed = true;
            op.IsDone = true;
            return;
        }
        Swap(op.BuildIndex, op.Parsing.Result);
        op.IsDone = true;
    }

    // a load replaced by a later one still ends, so a loading bar waiting on it does not wait forever
    private void Supersede()
    {
        if (_pendingAsync is not { } old) return;
        _pendingAsync = null;
        _world.Log.Warning($"Loading scene {old.BuildIndex} was replaced by a later load");
        old.Failed = true;
        old.IsDone = true;
    }

    private Scene Swap(int buildIndex, object parsed)
    {
        var scene = _world.ReplaceActiveScene(Source!.NameOf(buildIndex)!, buildIndex);
        _world.UI.MarkStale();
        try { Source.Build(_world, scene, parsed); }
        catch (Exception e) { _world.Log.Error($"Scene {buildIndex} failed while building: {e.Message}"); }
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
