/*
 * Holds what a file says about one object. Null means the file gave no value, and SceneBuilder
 * then leaves that setting as the new object or its prefab has it.
 */
using System.Numerics;

namespace Zonefall.Engine.Scenes;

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
