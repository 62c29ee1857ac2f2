using System.Numerics;

namespace Zonefall.Engine.Scenes;

/// <summary>A component to add, with its field values.</summary>
internal sealed class ComponentSpec(string jsonPath, Type type)
{
    public string JsonPath { get; } = jsonPath;
    public Type Type { get; } = type;
    public readonly List<Assignment> Fields = new();
}
