namespace Zonefall.Engine;

/// <summary>Assets by content path ("sounds/smile", "prefabs/bot"), loaded once by the loader of their type.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly HashSet<Type> _parallel = new();
    private readonly Dictionary<(Type, string), (PreloadBatch Batch, int Index)> _inflight = new();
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
    public void Preload(IReadOnlyList<(Type Type, string Path)> assets) => BeginPreload(assets).Dispose();

    /// <summary>Starts making the assets not loaded yet whose loaders may run side by side on worker threads and
    /// returns at once, so the caller can go on with other work. <see cref="Load"/> of one of them takes it when
    /// made (or makes it there when no worker has begun it). Disposing the result waits for the rest, which are then
    /// cached and logged in list order; call it on the thread that loads.</summary>
    /// <param name="keepUnasked">False to drop, unlogged, the ones nobody loaded before the batch was disposed: a
    /// guess at what will be needed then changes nothing that loading one by one would not.</param>
    public IDisposable BeginPreload(IReadOnlyList<(Type Type, string Path)> assets, bool keepUnasked = true)
    {
        var work = new List<(Type Type, string Path, Func<string, object?> Loader)>();
        var seen = new HashSet<(Type, string)>();
        for (int i = 0; i < assets.Count; i++)
        {
            var (type, path) = assets[i];
            if (!_parallel.Contains(type) || _cache.ContainsKey((type, path)) || _inflight.ContainsKey((type, path)) || !seen.Add((type, path))) continue;
            if (Root is not null && ContentRoot.Resolve(Root, path) is null) continue; // refused when loaded, as always
            if (FindLoader(type) is { } loader) work.Add((type, path, loader));
        }
        if (work.Count < 2) return PreloadBatch.None; // one asset is made where it is asked for
        var batch = new PreloadBatch(this, work.ToArray(), keepUnasked);
        for (int i = 0; i < work.Count; i++) _inflight[(work[i].Type, work[i].Path)] = (batch, i);
        batch.Start();
        return batch;
    }

    /// <summary>True while a worker is still making the asset for a batch begun by <see cref="BeginPreload"/>.</summary>
    public bool IsBeingMade(Type type, string path) => _inflight.TryGetValue((type, path), out var p) && !p.Batch.IsMade(p.Index);

    public bool CanLoad(Type type) => FindLoader(type) is not null;

    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <summary>Loads or returns the cached asset; a missing loader or file is logged and gives null.</summary>
    public object? Load(Type type, string path)
    {
        if (_cache.TryGetValue((type, path), out var hit)) return hit;
        if (_inflight.TryGetValue((type, path), out var pending)) return pending.Batch.Take(pending.Index);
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

    /// <summary>Assets being made on worker threads; each is claimed once, by a worker or by the thread that needs it.</summary>
    private sealed class PreloadBatch : IDisposable
    {
        public static readonly IDisposable None = new Nothing();

        private const int Waiting = 0, Making = 1, Made = 2;
        private readonly AssetLibrary _library;
        private readonly (Type Type, string Path, Func<string, object?> Loader)[] _work;
        private readonly object?[] _made;
        private readonly Exception?[] _failed;
        private readonly int[] _state;
        private readonly bool[] _kept;
        private readonly object _gate = new();
        private readonly bool _keepUnasked;
        private int _next;
        private bool _done;

        public PreloadBatch(AssetLibrary library, (Type, string, Func<string, object?>)[] work, bool keepUnasked)
        {
            _library = library;
            _keepUnasked = keepUnasked;
            _work = work;
            _made = new object?[work.Length];
            _failed = new Exception?[work.Length];
            _state = new int[work.Length];
            _kept = new bool[work.Length];
        }

        public void Start()
        {
            // the loading thread does its own work meanwhile and makes what it asks for before a worker reaches it
            int workers = Math.Min(_work.Length, Math.Max(1, Environment.ProcessorCount - 1));
            for (int w = 0; w < workers; w++) ThreadPool.UnsafeQueueUserWorkItem(static b => b.MakeAll(), this, preferLocal: false);
        }

        public bool IsMade(int i) => Volatile.Read(ref _state[i]) == Made;

        /// <summary>The asset at <paramref name="i"/>, cached and logged now: made here if no worker began it, else waited for.</summary>
        public object? Take(int i)
        {
            if (Interlocked.CompareExchange(ref _state[i], Making, Waiting) == Waiting) Make(i);
            else lock (_gate) while (Volatile.Read(ref _state[i]) != Made) Monitor.Wait(_gate);
            return Keep(i);
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            MakeAll();
            lock (_gate)
                for (int i = 0; i < _work.Length; i++)
                    while (Volatile.Read(ref _state[i]) != Made) Monitor.Wait(_gate);
            for (int i = 0; i < _work.Length; i++)
            {
                if (_kept[i]) continue;
                if (_keepUnasked) Keep(i);
                else _library._inflight.Remove((_work[i].Type, _work[i].Path));
            }
        }

        private void MakeAll()
        {
            for (int i = Interlocked.Increment(ref _next) - 1; i < _work.Length; i = Interlocked.Increment(ref _next) - 1)
                if (Interlocked.CompareExchange(ref _state[i], Making, Waiting) == Waiting) Make(i);
        }

        private void Make(int i)
        {
            try { _made[i] = _work[i].Loader(_work[i].Path); }
            catch (Exception e) { _failed[i] = e; }
            lock (_gate)
            {
                Volatile.Write(ref _state[i], Made);
                Monitor.PulseAll(_gate);
            }
        }

        private object? Keep(int i)
        {
            _kept[i] = true;
            _library._inflight.Remove((_work[i].Type, _work[i].Path));
            return _library.Keep(_work[i].Type, _work[i].Path, _made[i], _failed[i]);
        }

        private sealed class Nothing : IDisposable
        {
            public void Dispose() { }
        }
    }
}
