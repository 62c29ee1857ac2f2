namespace Zonefall.Engine;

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

    /// <summary>Raised with the build position when a load fails (the reason is logged first); the running scene stays.</summary>
    public event Action<int>? SceneLoadFailed;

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
        catch (Exception e) { Fail(buildIndex, $"Scene {buildIndex} cannot be loaded: {e.Message}"); return null; }
        return Swap(buildIndex, parsed);
    }

    private bool Check(int buildIndex)
    {
        if (Source is null) { Fail(buildIndex, $"Scene {buildIndex} cannot be loaded: no scene source"); return false; }
        if (buildIndex < 0 || buildIndex >= Source.Count || Source.NameOf(buildIndex) is null)
        {
            Fail(buildIndex, $"Scene {buildIndex} is not in the build list (or its file is missing)");
            return false;
        }
        return true;
    }

    private void Fail(int buildIndex, string message)
    {
        _world.Log.Error(message);
        SceneLoadFailed?.Invoke(buildIndex);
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
            Fail(op.BuildIndex, $"Scene {op.BuildIndex} cannot be loaded: {op.Parsing.Exception?.GetBaseException().Message}");
            op.Failed = true;
            op.IsDone = true;
            return;
        }
        op.Failed = Swap(op.BuildIndex, op.Parsing.Result) is null;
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

    // the new scene's objects are made before the old scene goes, so a scene that cannot be built leaves the old one running
    private Scene? Swap(int buildIndex, object parsed)
    {
        object prepared;
        _world.Leaving = _world.ActiveScene;
        try { prepared = Source!.Prepare(_world, parsed); }
        catch (Exception e)
        {
            Fail(buildIndex, $"Scene {buildIndex} cannot be loaded: {e.Message}; the running scene stays");
            return null;
        }
        finally { _world.Leaving = null; }
        var scene = _world.ReplaceActiveScene(Source.NameOf(buildIndex)!, buildIndex);
        _world.UI.MarkStale();
        try { Source.Build(_world, scene, prepared); }
        catch (Exception e) { _world.Log.Error($"Scene {buildIndex} failed while its objects were woken: {e.Message}"); }
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
