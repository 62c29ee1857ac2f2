/*
 * Stands for one asset named in a file: CollectAssets lists it for preloading, and Make loads it
 * during the build or records an error and returns Skip.
 */
using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>An asset by content path, loaded through the world's asset library by the field's type.</summary>
internal sealed class AssetNode(string jsonPath, string path, Type target) : ValueNode
{
    public override void CollectAssets(List<(Type Type, string Path)> found) => found.Add((target, path));

    public override object? Make(BuildContext ctx, object? existing)
    {
        var assets = ctx.World.Assets;
        object? asset;
        // A component type with no loader of its own is taken from the GameObject at the path; if
        // that lacks the component, the null is reported below as not found.
        if (assets.CanLoad(target)) asset = assets.Load(target, path);
        else if (typeof(Component).IsAssignableFrom(target) && assets.CanLoad(typeof(GameObject)))
            asset = (assets.Load(typeof(GameObject), path) as GameObject)?.GetComponent(target); // a prefab's component
        else { ctx.Errors.Add(jsonPath, $"no loader for assets of type {target.Name}"); return Skip; }
        if (asset is null) { ctx.Errors.Add(jsonPath, $"asset \"{path}\" ({target.Name}) was not found"); return Skip; }
        return asset;
    }
}
