namespace Zonefall.Engine;

/// <summary>Assets by content path ("sounds/smile", "prefabs/bot"), loaded once by the loader of their type.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly HashSet<Type> _parallel = new();
    private readonly EngineLog _log;

    internal AssetLibrary(string? root, EngineLog log) { Root = root is null ? null : ContentRoot.Normalise(root); _log = log; }

    /// <summary>Absolute path of the content folder, or null when the world runs without content.</summary>
    public string? Root { get; }

    /// <summary>Teaches the library how to load assets of a type from a content path without extension.</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => RegisterLoader(loader, parallel: false);

    /// <param name="parallel">True when the loader touches nothing but its own file and result, so
    /// <see cref="Preload"/> may run it for several assets at once.</param>
    public void RegisterLoader<T>(Func<string, T?> loader, bool parallel) where T : class
    {
        _loaders[typeof(T)] = loader;
        if (parallel) _parallel.Add(typeof(T));
        else _parallel.Remove(typeof(T));
    }

    /// <summary>Loads the assets not loaded yet whose loaders may run side by side, on several threads; each is then
    /// cached and its errors logged in list order, as loading them one by one would.</summary>
    public void Preload(IReadOnlyList<(Type Type, string Path)> assets)
    {
        var work = new List<(Type Type, string Path, Func<string, object?> Loader)>();
        var seen = new HashSet<(Type, string)>();
        for (int i = 0; i < assets.Count; i++)
        {
            var (type, path) = assets[i];
            if (!_parallel.Contains(type) || _cache.ContainsKey((type, path)) || !seen.Add((type, path))) continue;
            if (Root is not null && ContentRoot.Resolve(Root, path) is null) continue; // refused when loaded, as always
            if (FindLoader(type) is { } loader) work.Add((type, path, loader));
        }
        if (work.Count < 2) return;
        var made = new object?[work.Count];
        var failed = new Exception?[work.Count];
        Parallel.For(0, work.Count, i =>
        {
            try { made[i] = work[i].Loader(work[i].Path); }
            catch (Exception e) { failed[i] = e; }
        });
        for (int i = 0; i < work.Count; i++) Keep(work[i].Type, work[i].Path, made[i], failed[i]);
    }

    public bool CanLoad(Type type) => FindLoader(type) is not null;

    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <summary>Loads or returns the cached asset; a missing loader or file is logged and gives null.</summary>
    public object? Load(Type type, string path)
    {
        if (_cache.TryGetValue((type, path), out var hit)) return hit;
        var loader = FindLoader(type);
        object? asset = null;
        if (Root is not null && ContentRoot.Resolve(Root, path) is null)
            _log.Error($"Asset {type.Name} \"{path}\" is refused: a content path stays inside the content folder {Root}");
        else if (loader is null) _log.Error($"No loader for assets of type {type.Name} (asked for \"{path}\")");
        else
        {
            Exception? failure = null;
            try { asset = loader(path); }
            catch (Exception e) { failure = e; }
            return Keep(type, path, asset, failure);
        }
        _cache[(type, path)] = asset;
        return asset;
    }

    private object? Keep(Type type, string path, object? asset, Exception? failure)
    {
        if (failure is not null) _log.Error($"Cannot load {type.Name} \"{path}\": {failure.Message}");
        if (asset is null) _log.Error($"Asset {type.Name} \"{path}\" was not found");
        _cache[(type, path)] = asset;
        return asset;
    }

    /// <summary>Adds an asset made in code under a path, as if loaded.</summary>
    public void Add<T>(string path, T asset) where T : class => _cache[(typeof(T), path)] = asset;

    /// <summary>The file of a content path; null without content or when the path leads outside the content folder.</summary>
    public string? FullPath(string relative) => Root is null ? null : ContentRoot.Resolve(Root, relative);

    private Func<string, object?>? FindLoader(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
            if (_loaders.TryGetValue(t, out var l)) return l;
        return null;
    }
}
