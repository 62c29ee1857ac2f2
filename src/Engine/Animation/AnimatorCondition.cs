using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>One test of a parameter; every condition of a transition must hold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, int Parameter, float Threshold);
