using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Plays a controller on a humanoid rig: parameters, layered states, cross-fades, events, root motion and IK.</summary>
/// <remarks>Switching the component off freezes it where it is; it resumes from the same point when switched on.</remarks>
public sealed class Animator : Behaviour, IStateEvents
{
    /// <summary>The controller to play; changing it starts the new one from its defaults.</summary>
    public AnimatorController? Controller;

    /// <summary>Bone map; null uses the controller's (by default each bone is found by its name).</summary>
    public Avatar? Avatar;

    /// <summary>Whether locomotion states move the character (its rigid body if it has one, else its transform).</summary>
    public bool ApplyRootMotion = true;

    /// <summary>Playback rate of the whole animator.</summary>
    public float Speed = 1f;

    private AnimatorBinding? _binding;
    private HumanRig? _rig, _restSource;
    private Rigidbody? _body;
    private bool _warnedNoController;
    private HashSet<int>? _warnedLayers, _warnedStates;
    internal int SystemSlot = -1;

    /// <summary>Root velocity of the last update in world units per second (whether or not it was applied).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Root movement of the last update in world units.</summary>
    public Vector3 DeltaPosition { get; private set; }

    public bool HasController => Controller is not null;
    public int LayerCount => Bound()?.Layers.Length ?? 0;
    public int ParameterCount => Bound()?.Parameters.Count ?? 0;

    /// <summary>The id of a parameter, state or tag name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++) { h ^= name[i]; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- lifecycle ----

    /// <summary>Runs when the animator first exists: binds the controller so parameters can be set at once.</summary>
    protected internal override void Awake() => Bound();

    /// <summary>Runs when the animator is switched on: it joins the animation pass.</summary>
    protected internal override void OnEnable() => SystemSlot = World.Animation.Add(this);

    /// <summary>Runs when the animator is switched off or hidden: it leaves the animation pass and holds its pose.</summary>
    protected internal override void OnDisable()
    {
        World.Animation.Remove(SystemSlot);
        SystemSlot = -1;
    }

    /// <summary>Runs on a copy made by Instantiate: drops the original's bones and playback, keeping its rest pose.</summary>
    protected internal override void OnCloned()
    {
        _restSource = _rig ?? _restSource;
        _rig = null;
        _binding = null;
        _body = null;
        _warnedLayers = _warnedStates = null;
        SystemSlot = -1;
        Velocity = DeltaPosition = Vector3.Zero;
    }

    /// <summary>Finds the bones again, puts them in their rest pose and restarts the controller from its defaults.</summary>
    public void Rebind()
    {
        _rig?.RestorePose();
        _restSource = _rig ?? _restSource;
        _rig = null;
        _binding = null;
    }

    private AnimatorBinding? _eventsPreparedFor;

    private AnimatorBinding? Bound()
    {
        var c = Controller;
        if (c is null) return _binding = null;
        if (_binding is null || !ReferenceEquals(_binding.Controller, c)) _binding = new AnimatorBinding(c, this);
        return _binding;
    }

    private HumanRig Rig() => _rig ??= new HumanRig(Transform, Avatar ?? Controller?.Avatar ?? Avatar.Default, _restSource);

    // ---- the animation pass ----

    /// <summary>Advances states, fires events, poses the bones, moves the character and runs the IK pass.</summary>
    internal void Tick(float dt)
    {
        var b = Bound();
        if (b is null)
        {
            Velocity = DeltaPosition = Vector3.Zero;
            if (!_warnedNoController) { _warnedNoController = true; World.Log.Warning($"Animator on {GameObject.Path} has no controller and plays nothing"); }
            return;
        }
        if (!ReferenceEquals(_eventsPreparedFor, b))
        {
            // on the first pass, once every component's Start has run and added what it adds
            _eventsPreparedFor = b;
            AnimationEventDispatch.Prepare(GameObject, b.Controller);
        }
        var rig = Rig();
        float step = dt * Speed;
        for (int i = 0; i < b.Layers.Length; i++) b.Layers[i].Step(step, b.Parameters, this);
        PoseSampler.Evaluate(b, rig);
        MoveRoot(b, dt);
        if (b.AnyIKPass)
        {
            for (int i = 0; i < b.Layers.Length; i++)
                if (b.Layers[i].Layer.IKPass) World.Lifecycle.RunIK(GameObject, i);
            if (rig.IK.Wanted) rig.IK.Solve();
            else rig.IK.Clear();   // hints set without goals must not carry into the next frame
        }
    }

    private void MoveRoot(AnimatorBinding b, float dt)
    {
        if (b.Layers.Length == 0 || !b.DrivesRoot) { Velocity = DeltaPosition = Vector3.Zero; return; }
        var layer = b.Layers[0];
        Vector3 local = Vector3.Zero;
        if (layer.Current.State >= 0)
        {
            float fade = layer.FadeWeight;
            local += RootVelocityOf(layer.Layer.States[layer.Current.State], b.Parameters) * (layer.InTransition ? 1f - fade : 1f);
            if (layer.InTransition) local += RootVelocityOf(layer.Layer.States[layer.Next.State], b.Parameters) * fade;
        }
        Vector3 world = Vector3.Transform(local * Speed, Transform.Rotation);
        Velocity = world;
        DeltaPosition = world * dt;
        if (!ApplyRootMotion) return;

        if (_body is null || _body.IsDestroyed) _body = GameObject.GetComponentInParent<Rigidbody>();
        if (_body is not null)
        {
            // physics keeps the vertical motion (gravity, jumps); the animation owns the horizontal
            if (_body.IsKinematic) _body.MovePosition(_body.Position + DeltaPosition);
            else _body.Velocity = new Vector3(world.X, _body.Velocity.Y, world.Z);
        }
        else if (DeltaPosition != Vector3.Zero) Transform.Position += DeltaPosition;
    }

    private static Vector3 RootVelocityOf(AnimatorState state, AnimatorParameters p)
    {
        var terms = state.RootVelocity;
        Vector3 v = Vector3.Zero;
        for (int i = 0; i < terms.Length; i++)
            v += terms[i].Parameter < 0 ? terms[i].Vector : terms[i].Vector * p.Value(terms[i].Parameter);
        return v;
    }

    void IStateEvents.Crossed(LayerPlayback layer, ref PlayingState s, float weight)
    {
        bool fresh = s.Fresh;
        s.Fresh = false;
        var state = layer.Layer.States[s.State];
        var motions = state.Motions;
        if (motions.Length == 0) return;
        var clip = motions[Heaviest(layer, state)].Clip;
        var events = clip.Events;
        if (events.Length == 0) return;
        float from = s.Previous, to = s.Time;
        if (to < from || (to == from && !fresh)) return;
        if (!clip.Loop) { FireBetween(clip, events, 0, from, to, fresh); return; }
        int k0 = (int)MathF.Floor(from), k1 = (int)MathF.Floor(to);
        if (k1 - k0 > 3) k0 = k1 - 3;   // a huge step fires a few passes, not thousands
        for (int k = k0; k <= k1; k++) FireBetween(clip, events, k, from, to, fresh);
    }

    private int Heaviest(LayerPlayback layer, AnimatorState state)
    {
        if (state.Motions.Length == 1) return 0;
        var w = layer.BlendWeights(state, _binding!.Parameters);
        int best = 0;
        for (int i = 1; i < w.Length; i++) if (w[i] > w[best]) best = i;
        return best;
    }

    private void FireBetween(AnimationClip clip, AnimationEvent[] events, int pass, float from, float to, bool fresh)
    {
        for (int i = 0; i < events.Length; i++)
        {
            float t = pass + events[i].Time;
            if (t > to) break;
            if (fresh ? t < from : t <= from) continue;
            if (!AnimationEventDispatch.Fire(GameObject, events[i], World.Log) && World.Animation.FirstMiss(clip.Name, events[i].FunctionName))
                World.Log.Warning($"Animation event \"{events[i].FunctionName}\" of clip \"{clip.Name}\" has no receiver on {GameObject.Path}");
        }
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) { if (Find(name, AnimatorControllerParameterType.Float) is var (b, i) && i >= 0) b.Parameters.Floats[i] = value; }
    public void SetFloat(int id, float value) { if (Find(id, AnimatorControllerParameterType.Float) is var (b, i) && i >= 0) b.Parameters.Floats[i] = value; }
    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float) is var (b, i) && i >= 0 ? b.Parameters.Floats[i] : 0f;
    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float) is var (b, i) && i >= 0 ? b.Parameters.Floats[i] : 0f;

    /// <summary>Moves a float toward a value with critically damped smoothing over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Find(name, AnimatorControllerParameterType.Float) is var (b, i) && i >= 0) b.Parameters.Damp(i, value, dampTime, deltaTime);
    }

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is var (b, i) && i >= 0) b.Parameters.Damp(i, value, dampTime, deltaTime);
    }

    public void SetInteger(string name, int value) { if (Find(name, AnimatorControllerParameterType.Int) is var (b, i) && i >= 0) b.Parameters.Ints[i] = value; }
    public void SetInteger(int id, int value) { if (Find(id, AnimatorControllerParameterType.Int) is var (b, i) && i >= 0) b.Parameters.Ints[i] = value; }
    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int) is var (b, i) && i >= 0 ? b.Parameters.Ints[i] : 0;
    public int GetInteger(int id) => Find(id, AnimatorControllerParameterType.Int) is var (b, i) && i >= 0 ? b.Parameters.Ints[i] : 0;

    public void SetBool(string name, bool value) { if (Find(name, AnimatorControllerParameterType.Bool) is var (b, i) && i >= 0) b.Parameters.Bools[i] = value; }
    public void SetBool(int id, bool value) { if (Find(id, AnimatorControllerParameterType.Bool) is var (b, i) && i >= 0) b.Parameters.Bools[i] = value; }
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool) is var (b, i) && i >= 0 && b.Parameters.Bools[i];
    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool) is var (b, i) && i >= 0 && b.Parameters.Bools[i];

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name) { if (Find(name, AnimatorControllerParameterType.Trigger) is var (b, i) && i >= 0) b.Parameters.Bools[i] = true; }
    public void SetTrigger(int id) { if (Find(id, AnimatorControllerParameterType.Trigger) is var (b, i) && i >= 0) b.Parameters.Bools[i] = true; }
    public void ResetTrigger(string name) { if (Find(name, AnimatorControllerParameterType.Trigger) is var (b, i) && i >= 0) b.Parameters.Bools[i] = false; }
    public void ResetTrigger(int id) { if (Find(id, AnimatorControllerParameterType.Trigger) is var (b, i) && i >= 0) b.Parameters.Bools[i] = false; }

    public bool HasParameter(string name) => Bound() is { } b && b.Controller.ParameterIndex(name) >= 0;

    private (AnimatorBinding, int) Find(string name, AnimatorControllerParameterType type)
    {
        var b = Bound();
        if (b is null) { WarnNoController(); return (null!, -1); }
        return (b, b.Parameters.Find(name, type));
    }

    private (AnimatorBinding, int) Find(int id, AnimatorControllerParameterType type)
    {
        var b = Bound();
        if (b is null) { WarnNoController(); return (null!, -1); }
        return (b, b.Parameters.Find(id, type));
    }

    private void WarnNoController()
    {
        if (_warnedNoController) return;
        _warnedNoController = true;
        World.Log.Warning($"Animator on {GameObject.Path} has no controller; its parameters and states are empty");
    }

    // ---- layers and states ----

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is { } l) l.Weight = MathX.Clamp01(weight);
    }

    public string GetLayerName(int layer) => Layer(layer)?.Layer.Name ?? "";

    public int GetLayerIndex(string name)
    {
        var b = Bound();
        if (b is null) return -1;
        for (int i = 0; i < b.Layers.Length; i++) if (b.Layers[i].Layer.Name == name) return i;
        return -1;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return l is null || l.Current.State < 0 ? default : Info(l, l.Current);
    }

    /// <summary>The state being faded into, or the empty info outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return l is null || !l.InTransition ? default : Info(l, l.Next);
    }

    public bool IsInTransition(int layer) => Layer(layer)?.InTransition ?? false;

    public bool HasState(int layer, int stateHash) => Layer(layer)?.Layer.FindState(stateHash) >= 0;

    private AnimatorStateInfo Info(LayerPlayback l, in PlayingState s)
    {
        var state = l.Layer.States[s.State];
        var p = _binding!.Parameters;
        float multiplier = state.SpeedParameter >= 0 ? p.Value(state.SpeedParameter) : 1f;
        bool loop = state.Motions.Length > 0 && state.Motions[0].Clip.Loop;
        return new AnimatorStateInfo(state, s.Time, l.LengthOf(s.State, p), multiplier, loop);
    }

    /// <summary>Fades to a state over a duration normalised to the current state's length, from the next update on.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(StringToHash(stateName), stateName, normalizedTransitionDuration, layer, normalizedTimeOffset, false);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(stateHash, null, normalizedTransitionDuration, layer, normalizedTimeOffset, false);

    /// <summary>Fades to a state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(StringToHash(stateName), stateName, seconds, layer, normalizedTimeOffset, true);

    /// <summary>Jumps to a state at a normalised time, from the next update on.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Request(StringToHash(stateName), stateName, 0f, layer, normalizedTime, false);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) =>
        Request(stateHash, null, 0f, layer, normalizedTime, false);

    private void Request(int hash, string? name, float duration, int layer, float offset, bool fixedDuration)
    {
        var b = Bound();
        if (b is null) { WarnNoController(); return; }
        if (layer >= b.Layers.Length) { Layer(layer); return; }
        for (int i = layer < 0 ? 0 : layer; i < (layer < 0 ? b.Layers.Length : layer + 1); i++)
        {
            int s = b.Layers[i].Layer.FindState(hash);
            if (s < 0) continue;
            b.Layers[i].Request(s, duration, offset, fixedDuration);
            return;
        }
        if ((_warnedStates ??= new()).Add(hash))
            World.Log.Warning($"Animator on {GameObject.Path}: state {(name is null ? hash.ToString() : "\"" + name + "\"")} not found{(layer >= 0 ? $" on layer {layer}" : "")}");
    }

    private LayerPlayback? Layer(int layer)
    {
        var b = Bound();
        if (b is null) { WarnNoController(); return null; }
        if ((uint)layer < (uint)b.Layers.Length) return b.Layers[layer];
        if ((_warnedLayers ??= new()).Add(layer))
            World.Log.Warning($"Animator on {GameObject.Path}: layer {layer} does not exist (controller \"{b.Controller.Name}\" has {b.Layers.Length})");
        return null;
    }

    // ---- bones and IK ----

    /// <summary>The transform of a humanoid bone, or null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone) =>
        (uint)bone < (uint)HumanRig.BoneCount ? Rig().Bones[(int)bone] : null;

    /// <summary>A bone by its humanoid name ("LeftHand"), else any transform of that name under the animator.</summary>
    public Transform? FindBone(string name) =>
        Enum.TryParse<HumanBodyBones>(name, out var bone) && bone != HumanBodyBones.LastBone ? GetBoneTransform(bone) : Transform.FindDeep(name);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => Rig().IK.Goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => Rig().IK.Goals[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => Rig().IK.Goals[(int)goal].PositionWeight = weight;
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => Rig().IK.Goals[(int)goal].RotationWeight = weight;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => Rig().IK.Goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => Rig().IK.Goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => Rig().IK.Goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => Rig().IK.Goals[(int)goal].RotationWeight;
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => Rig().IK.Hints[(int)hint].Position = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => Rig().IK.Hints[(int)hint].Weight = weight;
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => Rig().IK.Hints[(int)hint].Position;
    public float GetIKHintPositionWeight(AvatarIKHint hint) => Rig().IK.Hints[(int)hint].Weight;

    public void SetLookAtPosition(Vector3 position) => Rig().IK.LookAtPosition = position;

    /// <summary>How much the chest (body) and head turn toward the look-at point; clamp 0 turns freely, 1 not at all.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _ = eyesWeight;   // the rig has no eyes
        var ik = Rig().IK;
        ik.LookAtWeight = weight;
        ik.LookAtBody = bodyWeight;
        ik.LookAtHead = headWeight;
        ik.LookAtClamp = clampWeight;
    }
}
