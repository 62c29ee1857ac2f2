namespace Zonefall.Engine;

/// <summary>Assets by content path ("sounds/smile", "prefabs/bot"), loaded once by the loader of their type.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly EngineLog _log;

    internal AssetLibrary(string? root, EngineLog log) { Root = root is null ? null : ContentRoot.Normalise(root); _log = log; }

    /// <summary>Absolute path of the content folder, or null when the world runs without content.</summary>
    public string? Root { get; }

    /// <summary>Teaches the library how to load assets of a type from a content path without extension.</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => _loaders[typeof(T)] = loader;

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
            try { asset = loader(path); }
            catch (Exception e) { _log.Error($"Cannot load {type.Name} \"{path}\": {e.Message}"); }
            if (asset is null) _log.Error($"Asset {type.Name} \"{path}\" was not found");
        }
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
