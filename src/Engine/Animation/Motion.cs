using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>A clip as used by a state, with its curves bound to parameter indices of the controller.</summary>
public sealed class Motion(AnimationClip clip, int[] curveParameters, float threshold)
{
    public AnimationClip Clip { get; } = clip;
    internal readonly int[] CurveParameters = curveParameters;

    /// <summary>Blend-parameter value at which this motion plays alone (blend states only).</summary>
    public float Threshold { get; } = threshold;
}
