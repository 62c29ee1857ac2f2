using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>A node of a layer's state machine: what plays, how fast, how it moves the character and where it leads.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, string layerName)
    {
        Name = name;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layerName + "." + name);
    }

    public string Name { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }

    public string Tag { get => _tag; set { _tag = value; TagHash = Animator.StringToHash(value); } }
    private string _tag = "";
    public int TagHash { get; private set; } = Animator.StringToHash("");

    /// <summary>One motion, or several blended by <see cref="BlendParameter"/> at their thresholds (sorted).</summary>
    public Motion[] Motions { get; set; } = [];
    public int BlendParameter { get; set; } = -1;

    public float Speed { get; set; } = 1f;

    /// <summary>Float parameter multiplied into the speed, or -1.</summary>
    public int SpeedParameter { get; set; } = -1;

    /// <summary>Root velocity in the character's frame, units per second: the sum of the terms.</summary>
    public RootVelocityTerm[] RootVelocity { get; set; } = [];

    public AnimatorTransition[] Transitions { get; set; } = [];
}
