/*
 * Plays one animator layer as a state machine with at most one cross-fade at a time. Each Step
 * applies a pending request, advances the current state and, during a fade, the next one, reports
 * the time spans covered, and looks for transitions only when no fade is running. Requests and
 * transitions both start their state through Begin, and Finish promotes the next state once a fade
 * ends. State times are normalised, so 1 is one full play, and they keep counting past 1.
 */
namespace Zonefall.Engine.Animation;

/// <summary>One layer's state machine for one animator: current and next state, cross-fade progress, requests.</summary>
internal sealed class LayerPlayback
{
    private readonly AnimatorControllerLayer _layer;
    /// <summary>
    /// Scratch buffer that BlendWeights refills on every call, also when called through LengthOf; a
    /// returned span must be used before the next such call. maxMotions must cover the state with
    /// the most motions.
    /// </summary>
    private readonly float[] _blend;

    public PlayingState Current;
    public PlayingState Next;
    public bool InTransition;
    public float FadeElapsed, FadeLength;
    public float Weight;

    private int _requestState = -1;
    private float _requestDuration, _requestOffset;
    private bool _requestFixed;

    public LayerPlayback(AnimatorControllerLayer layer, int maxMotions)
    {
        _layer = layer;
        _blend = new float[Math.Max(1, maxMotions)];
        Weight = layer.DefaultWeight;
        // State -1 means none, and Step does nothing for a layer in that condition.
        Current = new PlayingState(layer.States.Length > 0 ? layer.DefaultState : -1, 0f);
        Next.State = -1;
    }

    public AnimatorControllerLayer Layer => _layer;

    /// <summary>Weight of the next state in the cross-fade, 0 outside one.</summary>
    public float FadeWeight => InTransition ? (FadeLength <= 0 ? 1f : MathX.Clamp01(FadeElapsed / FadeLength)) : 0f;

    /// <summary>Asks for a state from the next update on: at once when duration is 0, else by a cross-fade.</summary>
    public void Request(int state, float duration, float offset, bool fixedDuration)
    {
        _requestState = state;
        _requestDuration = duration;
        _requestOffset = offset;
        _requestFixed = fixedDuration;
    }

    public int RequestedState => _requestState;

    /// <summary>Runs the layer for one frame: requests, time, transitions. Events fire through <paramref name="events"/>.</summary>
    public void Step(float dt, AnimatorParameters p, IStateEvents events)
    {
        if (Current.State < 0) return;
        ApplyRequest(p);

        Advance(ref Current, dt, p);
        // This weight is taken before FadeElapsed grows and the next state's after it: in the
        // first step of a 0.2 s fade with dt 0.05, they are 1 and 0.25.
        events.Crossed(this, ref Current, InTransition ? 1f - FadeWeight : 1f);
        if (InTransition)
        {
            Advance(ref Next, dt, p);
            FadeElapsed += dt;
            events.Crossed(this, ref Next, FadeWeight);
            if (FadeElapsed >= FadeLength) Finish();
        }
        // Transitions cannot interrupt a fade, but one that ended just above lets the new state be
        // tested in the same frame.
        if (!InTransition) Evaluate(p);
    }

    private void ApplyRequest(AnimatorParameters p)
    {
        int target = _requestState;
        if (target < 0) return;
        _requestState = -1;
        if (InTransition && Next.State == target && _requestDuration > 0) return;   // already fading there
        // A request does interrupt a fade: the incoming state becomes current at once and the new
        // fade starts from it.
        if (InTransition) Finish();
        float length = _requestFixed ? _requestDuration : _requestDuration * LengthOf(Current.State, p);
        Begin(target, length, _requestOffset);
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and within each list the first that
    /// passes wins.
    /// </summary>
    private void Evaluate(AnimatorParameters p)
    {
        var any = _layer.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination == Current.State && !t.CanTransitionToSelf) continue;
            if (Passes(t, p)) { Take(t, p); return; }
        }
        var own = _layer.States[Current.State].Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], p)) { Take(own[i], p); return; }
    }

    private bool Passes(AnimatorTransition t, AnimatorParameters p)
    {
        // Time is not wrapped, so an exit time of 1 holds from the end of the first play onward,
        // not once per loop.
        if (t.HasExitTime && Current.Time < t.ExitTime) return false;
        var cs = t.Conditions;
        for (int i = 0; i < cs.Length; i++) if (!p.Holds(cs[i])) return false;
        return true;
    }

    private void Take(AnimatorTransition t, AnimatorParameters p)
    {
        // Consume gets the conditions of the taken transition alone; those merely tested are left
        // untouched.
        p.Consume(t.Conditions);
        // A relative duration is a share of the source state's length: 0.25 of a 2 s state fades
        // for 0.5 s.
        float length = t.FixedDuration ? t.Duration : t.Duration * LengthOf(Current.State, p);
        Begin(t.Destination, length, t.Offset);
    }

    private void Begin(int state, float seconds, float offset)
    {
        if (seconds <= 0f)
        {
            Current = new PlayingState(state, offset);
            InTransition = false;
            Next.State = -1;
            return;
        }
        Next = new PlayingState(state, offset);
        InTransition = true;
        FadeElapsed = 0f;
        FadeLength = seconds;
    }

    private void Finish()
    {
        // The next state keeps the time it gained during the fade, so its motion continues without
        // a jump.
        Current = Next;
        Next.State = -1;
        InTransition = false;
        FadeElapsed = FadeLength = 0f;
    }

    private void Advance(ref PlayingState s, float dt, AnimatorParameters p)
    {
        var state = _layer.States[s.State];
        float rate = state.Speed;
        if (state.SpeedParameter >= 0) rate *= p.Value(state.SpeedParameter);
        float length = LengthOf(s.State, p);
        // Previous and Time together give the span that Crossed reports, so Previous must be saved
        // first.
        s.Previous = s.Time;
        // With dt 0.1, rate 2 and length 0.5 s, time grows by 0.4.
        s.Time += dt * rate / length;
    }

    /// <summary>Seconds of a state at speed 1: its clip's length, or the blend-weighted lengths of its motions.</summary>
    public float LengthOf(int stateIndex, AnimatorParameters p)
    {
        var state = _layer.States[stateIndex];
        var motions = state.Motions;
        // A state without motions counts as one second long, which also keeps it away from
        // BlendWeights, where at least one motion is required.
        if (motions.Length == 0) return 1f;
        if (motions.Length == 1) return motions[0].Clip.Length;
        var w = BlendWeights(state, p);
        float length = 0f;
        for (int i = 0; i < motions.Length; i++) length += w[i] * motions[i].Clip.Length;
        return length > 1e-4f ? length : motions[0].Clip.Length;
    }

    /// <summary>Weights of a state's motions for the current blend-parameter value (1D, between neighbouring thresholds).</summary>
    public ReadOnlySpan<float> BlendWeights(AnimatorState state, AnimatorParameters p)
    {
        var motions = state.Motions;
        var w = _blend.AsSpan(0, motions.Length);
        w.Clear();
        if (motions.Length == 1 || state.BlendParameter < 0) { w[0] = 1f; return w; }
        float v = p.Value(state.BlendParameter);
        if (float.IsNaN(v) || v <= motions[0].Threshold) { w[0] = 1f; return w; }
        int last = motions.Length - 1;
        if (v >= motions[last].Threshold) { w[last] = 1f; return w; }
        // Thresholds must ascend. With thresholds 1 and 2 and a value of 1.25, u is 0.25 and the
        // weights are 0.75 and 0.25.
        for (int i = 0; i < last; i++)
        {
            float a = motions[i].Threshold, b = motions[i + 1].Threshold;
            if (v < a || v > b) continue;
            float u = b > a ? (v - a) / (b - a) : 0f;
            w[i] = 1f - u;
            w[i + 1] = u;
            break;
        }
        return w;
    }
}
