using System.Numerics;

namespace Zonefall.Engine.Scenes;

/// <summary>A read and checked scene or prefab file: plain data, made without touching any world.</summary>
internal sealed class SceneDocument(string file)
{
    /// <summary>Content path of the file with its extension ("scenes/level1.json"), used in messages.</summary>
    public string File { get; } = file;
    public List<ObjectSpec> Roots { get; } = new();
    public SceneErrors Errors { get; } = new(file);
}
