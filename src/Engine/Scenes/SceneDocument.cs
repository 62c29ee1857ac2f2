using System.Numerics;

namespace Zonefall.Engine;

/// <summary>A read and checked scene or prefab file: plain data, made without touching any world.</summary>
internal sealed class SceneDocument(string file)
{
    /// <summary>Content path of the file with its extension ("scenes/level1.json"), used in messages.</summary>
    public string File { get; } = file;
    public List<ObjectSpec> Roots { get; } = new();
    public SceneErrors Errors { get; } = new(file);
}

/// <summary>Errors found in one file, each naming the file and the JSON path.</summary>
internal sealed class SceneErrors(string file)
{
    private readonly List<string> _messages = new();
    private int _reported;

    public string File { get; } = file;
    public int Count { get { lock (_messages) return _messages.Count; } }

    public void Add(string jsonPath, string message)
    {
        lock (_messages) _messages.Add($"{File}: {jsonPath}: {message}");
    }

    /// <summary>Logs the errors not logged yet (a cached prefab reports once, not at every use).</summary>
    public void Report(EngineLog log)
    {
        lock (_messages)
        {
            for (; _reported < _messages.Count; _reported++) log.Error(_messages[_reported]);
        }
    }
}

/// <summary>One object of a file, or one prefab instance.</summary>
internal sealed class ObjectSpec(string jsonPath)
{
    public string JsonPath { get; } = jsonPath;
    public string? Name;
    public string? Tag;
    public int? Layer;
    public string? LayerName;
    public bool? Active;
    public Vector3? Position, Rotation, Scale;
    public string? ParentPath;
    public string? Prefab;
    public SceneDocument? PrefabDocument;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();
    public readonly List<OverrideSpec> Overrides = new();
}

/// <summary>A component to add, with its field values.</summary>
internal sealed class ComponentSpec(string jsonPath, Type type)
{
    public string JsonPath { get; } = jsonPath;
    public Type Type { get; } = type;
    public readonly List<Assignment> Fields = new();
}

/// <summary>Field values for a component the prefab already has ("Type" or "Child/Path:Type").</summary>
internal sealed class OverrideSpec(string jsonPath, string? childPath, Type type)
{
    public string JsonPath { get; } = jsonPath;
    public string? ChildPath { get; } = childPath;
    public Type Type { get; } = type;
    public readonly List<Assignment> Fields = new();
}

/// <summary>One member set to one value.</summary>
internal sealed class Assignment(string jsonPath, SettableMember member, ValueNode value)
{
    public string JsonPath { get; } = jsonPath;
    public SettableMember Member { get; } = member;
    public ValueNode Value { get; } = value;
}
