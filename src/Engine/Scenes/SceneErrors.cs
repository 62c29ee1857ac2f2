using System.Numerics;

namespace Zonefall.Engine.Scenes;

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
