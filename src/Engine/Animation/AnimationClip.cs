using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Keyframed bone rotations and positions, parameter curves and events, resampled to fixed frames at load.</summary>
/// <remarks>Rotations and positions are offsets from the rig's rest pose: local = rest × rotation, rest + position.</remarks>
public sealed class AnimationClip
{
    /// <summary>Frames per second of the resampled tracks.</summary>
    public const float SampleRate = 30f;

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length > 1e-4f ? length : 1e-4f;
        Loop = loop;
        FrameCount = Math.Max(2, (int)MathF.Ceiling(Length * SampleRate) + 1);
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public int FrameCount { get; }

    public RotationTrack[] Rotations { get; private set; } = [];
    public PositionTrack[] Positions { get; private set; } = [];
    public CurveTrack[] Curves { get; private set; } = [];

    /// <summary>Sorted by normalised time.</summary>
    public AnimationEvent[] Events { get; private set; } = [];

    /// <summary>Adds a rotation track from keys (seconds, offsets from rest); keys must be in time order.</summary>
    public void AddRotation(HumanBodyBones bone, ReadOnlySpan<float> times, ReadOnlySpan<Quaternion> keys)
    {
        var frames = Bake(times, keys, static (a, b, u) => Quaternion.Normalize(Quaternion.Slerp(a, b, u)));
        for (int f = 0; f < frames.Length; f++)
        {
            frames[f] = Quaternion.Normalize(frames[f]);
            // keep neighbouring frames in one hemisphere so the per-frame nlerp never takes the long way
            if (f > 0 && Quaternion.Dot(frames[f - 1], frames[f]) < 0) frames[f] = Negate(frames[f]);
        }
        Rotations = [.. Rotations, new RotationTrack(bone, frames)];
    }

    /// <summary>Adds a position track from keys (seconds, offsets from rest).</summary>
    public void AddPosition(HumanBodyBones bone, ReadOnlySpan<float> times, ReadOnlySpan<Vector3> keys) =>
        Positions = [.. Positions, new PositionTrack(bone, Bake(times, keys, static (a, b, u) => Vector3.Lerp(a, b, u)))];

    /// <summary>Adds a curve that writes a float parameter of the animator while the clip plays.</summary>
    public void AddCurve(string parameter, ReadOnlySpan<float> times, ReadOnlySpan<float> keys) =>
        Curves = [.. Curves, new CurveTrack(parameter, Bake(times, keys, static (a, b, u) => a + (b - a) * u))];

    // Samples keys at every frame of the clip: the last key holds after the end, keys between blend linearly.
    private T[] Bake<T>(ReadOnlySpan<float> times, ReadOnlySpan<T> keys, Func<T, T, float, T> blend)
    {
        var frames = new T[FrameCount];
        for (int f = 0; f < FrameCount; f++)
        {
            float t = TimeOfFrame(f);
            int k = KeyBefore(times, t);
            if (k >= times.Length - 1) frames[f] = keys[^1];
            else
            {
                float span = times[k + 1] - times[k];
                float u = span > 0 ? MathX.Clamp01((t - times[k]) / span) : 0f;
                frames[f] = blend(keys[k], keys[k + 1], u);
            }
        }
        return frames;
    }

    public void AddEvent(AnimationEvent e)
    {
        var list = new List<AnimationEvent>(Events) { e };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Events = list.ToArray();
    }

    /// <summary>Clip-local frame position for a normalised time: looping wraps, one-shot clamps.</summary>
    internal void Locate(float normalizedTime, out int frame, out float blend)
    {
        float n = Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);
        int last = FrameCount - 1;
        float f = n * last;
        frame = (int)f;
        if (frame >= last) { frame = last - 1; blend = 1f; return; }
        blend = f - frame;
    }

    // frames are spread evenly over the clip, the last one exactly at its end
    private float TimeOfFrame(int f) => f * Length / (FrameCount - 1);

    private static int KeyBefore(ReadOnlySpan<float> times, float t)
    {
        int k = 0;
        while (k + 1 < times.Length && times[k + 1] <= t) k++;
        return k;
    }

    internal static Quaternion Negate(Quaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);
}
