/*
 * Returns the same stored value from every Make call.
 */
using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

internal sealed class ConstantNode(object? value) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing) => value;
}
