/*
 * Holds the known tags, starting from a built-in set that Load extends from a JSON string array;
 * read and parse failures are logged, not thrown.
 */
using System.Text.Json;

namespace Zonefall.Engine;

/// <summary>The tags objects may carry; read from content/tags.json.</summary>
public sealed class TagTable
{
    /// <summary>
    /// Ordinal comparison makes tags case-sensitive: "player" does not match "Player".
    /// </summary>
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal)
    {
        "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController",
    };

    public bool Contains(string tag) => _tags.Contains(tag);
    public void Add(string tag) => _tags.Add(tag);
    public IReadOnlyCollection<string> All => _tags;

    public void Load(string path, EngineLog log)
    {
        try
        {
            // A JSON null counts as an empty list.
            foreach (var t in JsonSerializer.Deserialize<string[]>(File.ReadAllText(path)) ?? []) _tags.Add(t);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Error($"Cannot read the tag table {path}: {e.Message}");
        }
    }
}
