using System.Numerics;

namespace Zonefall.Engine.Animation;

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
