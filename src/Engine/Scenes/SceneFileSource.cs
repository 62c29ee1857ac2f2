using System.Runtime.ExceptionServices;
using System.Text.Json;

namespace Zonefall.Engine.Scenes;

/// <summary>Scenes from JSON files under content/, listed by build position in content/build.json; prefabs as assets.</summary>
/// <remarks>
/// build.json holds <c>{"scenes": {"0": "scenes/startup", "1": "scenes/menu", ...}}</c>, a map of build position to
/// content path without ".json" (a plain list, <c>{"scenes": ["scenes/startup", null, ...]}</c>, works too; null or a
/// missing position holds no scene). A listed scene whose file does not exist counts as absent. Scene and prefab
/// files share one object format (see <see cref="SceneParser"/>); comments and trailing commas are allowed.
/// Parse runs on any thread and touches no world; Build runs on the main loop.
/// </remarks>
public sealed class SceneFileSource : ISceneSource
{
    private readonly string?[] _scenes;
    private readonly Dictionary<string, SceneDocument?> _prefabs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _prefabsInProgress = new(StringComparer.Ordinal);

    private readonly ComponentTypes _types;

    /// <param name="types">The component classes the files may name; without it only the engine's own.</param>
    public SceneFileSource(string contentRoot, EngineLog? log = null, ComponentTypes? types = null)
    {
        _types = types ?? new ComponentTypes();
        ContentRootPath = ContentRoot.Normalise(contentRoot);
        _scenes = ReadBuildList(Path.Combine(ContentRootPath, "build.json"), log);
    }

    public string ContentRootPath { get; }
    public int Count => _scenes.Length;

    /// <summary>Makes the world load scenes and prefab assets ("prefabs/x" as GameObject templates) from its content folder.</summary>
    public static SceneFileSource? Register(World world)
    {
        if (world.Assets.Root is not { } root) return null;
        var source = new SceneFileSource(root, world.Log, world.ComponentTypes);
        world.SceneManager.Source = source;
        world.Assets.RegisterLoader<GameObject>(path => source.LoadTemplate(world, path));
        return source;
    }

    /// <summary>Content path of the scene at a build position ("scenes/startup"), listed or not on disk.</summary>
    public string? PathOf(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Length ? _scenes[buildIndex] : null;

    public string? NameOf(int buildIndex)
    {
        var path = PathOf(buildIndex);
        if (path is null || FileOf(path) is not { } file || !File.Exists(file)) return null;
        return path[(path.LastIndexOf('/') + 1)..];
    }

    /// <remarks>
    /// The reading runs on a thread of its own. The JSON reader rents buffers as large as the file from the shared
    /// array pool, which caches them per thread and frees them only on memory pressure; on a short-lived thread they
    /// go with it, instead of holding about 10 MB for a level for the rest of the game.
    /// </remarks>
    public object Parse(int buildIndex, IProgress<float>? progress)
    {
        var path = PathOf(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build position {buildIndex}");
        SceneDocument? doc = null;
        ExceptionDispatchInfo? error = null;
        var reader = new Thread(() =>
        {
            try { doc = ParseFile(path, progress); }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
        }, ReaderStackBytes) { IsBackground = true, Name = "scene reader" };
        reader.Start();
        reader.Join();
        error?.Throw();
        return doc!;
    }

    // objects nest as deep as the scene's hierarchy; the reader recurses once per level
    private const int ReaderStackBytes = 8 << 20;

    public object Prepare(World world, object parsed) => SceneBuilder.Stage(world, (SceneDocument)parsed);

    public void Build(World world, Scene scene, object prepared) =>
        SceneBuilder.Place(world, scene, prepared as StagedScene ?? SceneBuilder.Stage(world, (SceneDocument)prepared));

    /// <summary>Builds the prefab at a content path ("prefabs/bot") as a template outside every scene; null when it cannot.</summary>
    public GameObject? LoadTemplate(World world, string path)
    {
        var errors = new SceneErrors(path);
        var doc = Prefab(path, "$", errors);
        errors.Report(world.Log);
        return doc is null ? null : SceneBuilder.BuildTemplate(world, doc);
    }

    internal SceneDocument ParseFile(string path, IProgress<float>? progress)
    {
        var file = FileOf(path) ?? throw new InvalidDataException($"{path}: a content path stays inside the content folder");
        return SceneParser.Parse(path + ".json", File.ReadAllBytes(file), Prefab, _types, progress);
    }

    // read once and kept: every instance of a prefab shares the read file (it holds no live objects)
    private SceneDocument? Prefab(string path, string jsonPath, SceneErrors referrer)
    {
        lock (_prefabs)
        {
            if (_prefabs.TryGetValue(path, out var known))
            {
                if (known is null) referrer.Add(jsonPath, $"prefab \"{path}\" cannot be read");
                return known;
            }
            if (!_prefabsInProgress.Add(path)) { referrer.Add(jsonPath, $"prefab \"{path}\" contains itself"); return null; }
            SceneDocument? doc = null;
            try
            {
                var file = FileOf(path);
                if (file is null) referrer.Add(jsonPath, $"\"{path}\": a content path stays inside the content folder");
                else if (!File.Exists(file)) referrer.Add(jsonPath, $"no prefab file {path}.json");
                else doc = ParseFile(path, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                referrer.Add(jsonPath, e.Message);
            }
            finally { _prefabsInProgress.Remove(path); }
            _prefabs[path] = doc;
            return doc;
        }
    }

    private string? FileOf(string contentPath)
    {
        return ContentRoot.Resolve(ContentRootPath, contentPath + ".json");
    }

    private static string?[] ReadBuildList(string file, EngineLog? log)
    {
        if (!File.Exists(file)) { log?.Error($"{file} is missing: no scenes can be loaded"); return []; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), SceneParser.JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes))
                throw new InvalidDataException("expected {\"scenes\": ...}");
            var list = new List<string?>();
            if (scenes.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in scenes.EnumerateArray())
                    list.Add(s.ValueKind == JsonValueKind.String ? s.GetString() : s.ValueKind == JsonValueKind.Null ? null
                        : throw new InvalidDataException($"$.scenes[{list.Count}]: expected a content path or null"));
                return list.ToArray();
            }
            if (scenes.ValueKind != JsonValueKind.Object) throw new InvalidDataException("$.scenes: expected a map of build position to content path");
            foreach (var p in scenes.EnumerateObject())
            {
                if (!int.TryParse(p.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) || index > 1000)
                    throw new InvalidDataException($"$.scenes.{p.Name}: a build position is a number from 0 to 1000");
                if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    throw new InvalidDataException($"$.scenes.{p.Name}: expected a content path or null");
                while (list.Count <= index) list.Add(null);
                list[index] = p.Value.GetString();
            }
            return list.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log?.Error($"{file}: {e.Message}; no scenes can be loaded");
            return [];
        }
    }
}
