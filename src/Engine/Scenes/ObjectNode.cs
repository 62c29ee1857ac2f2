using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>A nested plain class or struct given as a JSON object; unnamed members keep their defaults.</summary>
internal sealed class ObjectNode(Type type, Assignment[] members) : ValueNode
{
    public override void CollectAssets(List<(Type Type, string Path)> found)
    {
        for (int i = 0; i < members.Length; i++) members[i].Value.CollectAssets(found);
    }

    public override object? Make(BuildContext ctx, object? existing)
    {
        object target = existing is not null && (type.IsValueType || existing.GetType() == type) ? existing : Activator.CreateInstance(type)!;
        SceneBuilder.Apply(ctx, target, members);
        return target;
    }
}
