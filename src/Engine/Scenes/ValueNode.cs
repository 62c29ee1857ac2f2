using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>A value read from a file, made into a fresh object each time it is built.</summary>
internal abstract class ValueNode
{
    /// <summary>Returned when the value cannot be made; the error is already reported.</summary>
    public static readonly object Skip = new();

    public abstract object? Make(BuildContext ctx, object? existing);

    /// <summary>Adds the assets this value will load, by type and content path, so they can be loaded together first.</summary>
    public virtual void CollectAssets(List<(Type Type, string Path)> found) { }
}
