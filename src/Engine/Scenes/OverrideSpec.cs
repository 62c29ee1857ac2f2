using System.Numerics;

namespace Zonefall.Engine.Scenes;

/// <summary>Field values for a component the prefab already has ("Type" or "Child/Path:Type").</summary>
internal sealed class OverrideSpec(string jsonPath, string? childPath, Type type)
{
    public string JsonPath { get; } = jsonPath;
    public string? ChildPath { get; } = childPath;
    public Type Type { get; } = type;
    public readonly List<Assignment> Fields = new();
}
