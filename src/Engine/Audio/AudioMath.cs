using System.Numerics;

namespace Zonefall.Engine.Audio;

/// <summary>Loudness rules shared by every backend, so the desktop mixer and the tests agree.</summary>
public static class AudioMath
{
    /// <summary>Volume as a mixer plays it: never below 0, never above full scale.</summary>
    public static float Gain(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Distance fall-off: full inside <paramref name="minDistance"/>, then min/d, held at its value beyond <paramref name="maxDistance"/>.</summary>
    public static float Rolloff(float distance, float minDistance, float maxDistance)
    {
        float min = Math.Max(minDistance, 1e-3f);
        float max = Math.Max(maxDistance, min);
        float d = Math.Clamp(distance, min, max);
        return min / d;
    }

    /// <summary>Final gain of a voice heard at a listener: capped volume, blended between flat and distance-faded.</summary>
    public static float Heard(in VoiceSettings voice, Vector3 listener, float masterVolume)
    {
        float rolloff = Rolloff(Vector3.Distance(voice.Position, listener), voice.MinDistance, voice.MaxDistance);
        float spatial = Math.Clamp(voice.Spatial, 0f, 1f);
        float blend = 1f + (rolloff - 1f) * spatial;
        return Gain(voice.Volume) * blend * Gain(masterVolume);
    }

    /// <summary>Left-right balance from -1 to 1 of a point as the listener hears it (spatial voices only).</summary>
    public static float Pan(Vector3 position, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var local = Vector3.Transform(position - listenerPosition, Quaternion.Inverse(listenerRotation));
        float len = local.Length();
        return len < 1e-4f ? 0f : Math.Clamp(local.X / len, -1f, 1f);
    }
}
