/*
 * Builds a fresh array or list from the item nodes in file order, ignoring any existing
 * collection, so two builds share none.
 */
using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

internal sealed class SequenceNode(Type collection, Type element, ValueNode[] items) : ValueNode
{
    public override void CollectAssets(List<(Type Type, string Path)> found)
    {
        for (int i = 0; i < items.Length; i++) items[i].CollectAssets(found);
    }

    public override object? Make(BuildContext ctx, object? existing)
    {
        IList list = collection.IsArray ? Array.CreateInstance(element, items.Length) : (IList)Activator.CreateInstance(collection)!;
        for (int i = 0; i < items.Length; i++)
        {
            object? v = items[i].Make(ctx, null);
            // A failed item still fills its slot with the element's default: if the second of
            // three ints fails, the result holds 0 there and the third keeps index 2.
            if (ReferenceEquals(v, Skip)) v = element.IsValueType ? Activator.CreateInstance(element) : null;
            if (collection.IsArray) list[i] = v;
            else list.Add(v);
        }
        return list;
    }
}
