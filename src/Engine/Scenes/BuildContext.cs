using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>What a value node needs while objects are built: the world, where paths resolve, where errors go.</summary>
internal sealed class BuildContext(World world, SceneErrors errors, ObjectScope scope)
{
    public World World { get; } = world;
    public SceneErrors Errors { get; } = errors;
    public ObjectScope Scope { get; } = scope;

    /// <summary>Object at a path: this file's objects first, then the files around it, then the loaded scenes.</summary>
    public GameObject? Resolve(string path) => Scope.Find(path) ?? World.Find(path);
}
