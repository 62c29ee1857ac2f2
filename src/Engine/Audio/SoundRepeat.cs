using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

/// <summary>The whole mix played again <see cref="Count"/> more times, every <see cref="Interval"/> seconds, each softer by <see cref="Decay"/>.</summary>
public sealed class SoundRepeat
{
    public int Count { get; set; } = 1;
    public float Interval { get; set; } = 0.25f;
    public float Decay { get; set; } = 1f;
}
