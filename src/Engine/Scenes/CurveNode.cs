/*
 * Makes a new AnimationCurve from the stored keys on every call.
 */
using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

internal sealed class CurveNode(Keyframe[] keys) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing) => new AnimationCurve(keys);
}
