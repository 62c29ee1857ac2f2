using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>A way out of a state (or out of any state) into a destination state of the same layer.</summary>
public sealed class AnimatorTransition
{
    public int Destination { get; set; }
    public AnimatorCondition[] Conditions { get; set; } = [];
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state from which the transition may start.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length: normalised to the source state's length, or seconds when <see cref="FixedDuration"/>.</summary>
    public float Duration { get; set; }
    public bool FixedDuration { get; set; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
}
