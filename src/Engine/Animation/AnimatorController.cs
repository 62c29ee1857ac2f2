using System.Numerics;

namespace Zonefall.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value the game sets and transitions test.</summary>
public sealed class AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
{
    public string Name { get; } = name;
    public int NameHash { get; } = Animator.StringToHash(name);
    public AnimatorControllerParameterType Type { get; } = type;
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a parameter; every condition of a transition must hold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, int Parameter, float Threshold);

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

/// <summary>Linear velocity term of a state's root motion: vector × parameter (or the vector alone).</summary>
public readonly record struct RootVelocityTerm(int Parameter, Vector3 Vector);

/// <summary>A clip as used by a state, with its curves bound to parameter indices of the controller.</summary>
public sealed class Motion(AnimationClip clip, int[] curveParameters, float threshold)
{
    public AnimationClip Clip { get; } = clip;
    internal readonly int[] CurveParameters = curveParameters;

    /// <summary>Blend-parameter value at which this motion plays alone (blend states only).</summary>
    public float Threshold { get; } = threshold;
}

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

/// <summary>Parameters and layered state machines shared by every animator that plays them.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _byHash = new();
    private AnimatorControllerParameter[] _parameters = [];

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public Avatar Avatar { get; set; } = Avatar.Default;
    public AnimatorControllerLayer[] Layers { get; set; } = [];

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    /// <summary>Adds a parameter and returns its index; a repeated name returns the first one.</summary>
    public int AddParameter(AnimatorControllerParameter p)
    {
        if (_byName.TryGetValue(p.Name, out int existing)) return existing;
        int index = _parameters.Length;
        _parameters = [.. _parameters, p];
        _byName[p.Name] = index;
        _byHash.TryAdd(p.NameHash, index);
        return index;
    }

    public int ParameterIndex(string name) => _byName.TryGetValue(name, out int i) ? i : -1;
    public int ParameterIndex(int hash) => _byHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Wraps a clip for a state, binding its curves to this controller's float parameters (added if missing).</summary>
    public Motion MotionFor(AnimationClip clip, float threshold = 0f)
    {
        var bound = new int[clip.Curves.Length];
        for (int i = 0; i < bound.Length; i++)
        {
            string name = clip.Curves[i].Parameter;
            int p = ParameterIndex(name);
            if (p < 0) p = AddParameter(new AnimatorControllerParameter(name, AnimatorControllerParameterType.Float));
            bound[i] = _parameters[p].Type == AnimatorControllerParameterType.Float ? p : -1;
        }
        return new Motion(clip, bound, threshold);
    }

    /// <summary>True when some clip of the controller moves this bone (so animators write its position each frame).</summary>
    internal bool[] PositionAnimated { get; private set; } = new bool[(int)HumanBodyBones.LastBone];

    /// <summary>Recomputes what the runtime derives from the layers; call after building a controller in code.</summary>
    public void Seal()
    {
        var moved = new bool[(int)HumanBodyBones.LastBone];
        foreach (var layer in Layers)
            foreach (var state in layer.States)
                foreach (var m in state.Motions)
                    foreach (var track in m.Clip.Positions) moved[track.Bone] = true;
        PositionAnimated = moved;
    }
}
