namespace Zonefall.Engine.Animation;

/// <summary>The current values of a controller's parameters for one animator; wrong names and types are logged once.</summary>
internal sealed class AnimatorParameters
{
    private readonly AnimatorController _controller;
    private readonly Animator _owner;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<int> _warnedIds = new();

    public readonly float[] Floats;
    public readonly int[] Ints;
    public readonly bool[] Bools;
    public readonly AnimatorControllerParameterType[] Types;
    private readonly float[] _dampVelocity;

    public AnimatorParameters(AnimatorController controller, Animator owner)
    {
        _controller = controller;
        _owner = owner;
        var ps = controller.Parameters;
        Floats = new float[ps.Count];
        Ints = new int[ps.Count];
        Bools = new bool[ps.Count];
        Types = new AnimatorControllerParameterType[ps.Count];
        _dampVelocity = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            Types[i] = ps[i].Type;
            Floats[i] = ps[i].DefaultFloat;
            Ints[i] = ps[i].DefaultInt;
            Bools[i] = ps[i].DefaultBool;
        }
    }

    public int Count => Types.Length;

    /// <summary>Index of a parameter of an accepted type, or -1 after logging (once per name) why not.</summary>
    public int Find(string name, AnimatorControllerParameterType type)
    {
        int i = _controller.ParameterIndex(name);
        if (i >= 0 && Accepts(Types[i], type)) return i;
        if (_warned.Add(name)) Warn(name, i, type);
        return -1;
    }

    public int Find(int id, AnimatorControllerParameterType type)
    {
        int i = _controller.ParameterIndex(id);
        if (i >= 0 && Accepts(Types[i], type)) return i;
        if (_warnedIds.Add(id)) Warn(i >= 0 ? _controller.Parameters[i].Name : $"with id {id}", i, type);
        return -1;
    }

    // bools and triggers share storage and may be set either way
    private static bool Accepts(AnimatorControllerParameterType actual, AnimatorControllerParameterType asked) =>
        actual == asked || (actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger
                            && asked is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger);

    private void Warn(string name, int index, AnimatorControllerParameterType asked)
    {
        string where = $"animator on {_owner.GameObject.Path} (controller \"{_controller.Name}\")";
        _owner.World.Log.Warning(index < 0
            ? $"Parameter \"{name}\" does not exist in the {where}"
            : $"Parameter \"{name}\" is a {Types[index]}, not a {asked}, in the {where}");
    }

    /// <summary>Smooths a float toward a target; the rate of change is kept per parameter between calls.</summary>
    public void Damp(int i, float target, float dampTime, float dt)
    {
        // a NaN target is ignored; a value gone bad (set directly) restarts at the target, as damping would keep it NaN
        if (!float.IsFinite(target)) return;
        if (!float.IsFinite(Floats[i]) || !float.IsFinite(_dampVelocity[i])) { Floats[i] = target; _dampVelocity[i] = 0f; return; }
        if (dampTime <= 0f || dt <= 0f) { Floats[i] = dt <= 0f ? Floats[i] : target; _dampVelocity[i] = 0f; return; }
        Floats[i] = MathX.SmoothDamp(Floats[i], target, ref _dampVelocity[i], dampTime, dt);
    }

    /// <summary>Numeric value of a parameter as conditions and velocity terms read it.</summary>
    public float Value(int i) => Types[i] switch
    {
        AnimatorControllerParameterType.Float => Floats[i],
        AnimatorControllerParameterType.Int => Ints[i],
        _ => Bools[i] ? 1f : 0f,
    };

    public bool Holds(in AnimatorCondition c)
    {
        int p = c.Parameter;
        if (p < 0 || p >= Types.Length) return false;
        switch (c.Mode)
        {
            case AnimatorConditionMode.If: return Bools[p];
            case AnimatorConditionMode.IfNot: return !Bools[p];
            case AnimatorConditionMode.Greater: return Value(p) > c.Threshold;
            case AnimatorConditionMode.Less: return Value(p) < c.Threshold;
            case AnimatorConditionMode.Equals:
                return Types[p] == AnimatorControllerParameterType.Int ? Ints[p] == (int)MathF.Round(c.Threshold) : Value(p) == c.Threshold;
            case AnimatorConditionMode.NotEqual:
                return Types[p] == AnimatorControllerParameterType.Int ? Ints[p] != (int)MathF.Round(c.Threshold) : Value(p) != c.Threshold;
            default: return false;
        }
    }

    /// <summary>Resets the triggers a transition tested, as firing it uses them up.</summary>
    public void Consume(AnimatorCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            int p = conditions[i].Parameter;
            if (p >= 0 && p < Types.Length && Types[p] == AnimatorControllerParameterType.Trigger) Bools[p] = false;
        }
    }
}
