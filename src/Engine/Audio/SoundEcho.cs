using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

/// <summary>Delayed copies of the mix, each <see cref="Feedback"/> times the one before.</summary>
public sealed class SoundEcho
{
    public float Delay { get; set; } = 0.15f;
    public float Feedback { get; set; } = 0.4f;
    public int Taps { get; set; } = 3;
}
