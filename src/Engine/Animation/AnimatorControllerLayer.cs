using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>A state machine whose pose overrides the layers below it by its weight (and its bone mask).</summary>
public sealed class AnimatorControllerLayer(string name)
{
    public string Name { get; } = name;
    public float DefaultWeight { get; set; } = 1f;

    /// <summary>Whether the IK pass runs (OnAnimatorIK with this layer's index).</summary>
    public bool IKPass { get; set; }

    /// <summary>Bones this layer may write, by bone index; null lets it write every bone.</summary>
    public bool[]? Mask { get; set; }

    public AnimatorState[] States { get; set; } = [];
    public int DefaultState { get; set; }
    public AnimatorTransition[] AnyStateTransitions { get; set; } = [];

    public int FindState(int hash)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].ShortNameHash == hash || States[i].FullPathHash == hash) return i;
        return -1;
    }
}
