using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

/// <summary>Attack, decay and release in seconds; sustain as a level from 0 to 1.</summary>
public sealed class SoundEnvelope
{
    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; }
    public float Sustain { get; set; } = 1f;
    public float Release { get; set; } = 0.02f;
}
