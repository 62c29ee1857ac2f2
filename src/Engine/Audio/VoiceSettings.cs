using System.Numerics;

namespace Zonefall.Engine.Audio;

/// <summary>How one voice starts: where it sounds, how loud, how fast, and how it fades with distance.</summary>
/// <remarks>
/// <see cref="Volume"/> is the volume the game asked for (it may exceed 1: a shout "at volume 100");
/// a mixer plays <see cref="AudioMath.Gain"/> of it, which caps it at full scale.
/// </remarks>
public readonly record struct VoiceSettings(
    Vector3 Position,
    float Volume,
    float Pitch,
    bool Loop,
    float Spatial,
    float MinDistance,
    float MaxDistance,
    float StartTime);
