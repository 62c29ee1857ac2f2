using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

/// <summary>A synthesised sound as content/sounds/NAME.json describes it: layers mixed, then filtered, repeated and echoed.</summary>
/// <remarks>Times are seconds, frequencies hertz, volumes linear (1 full). A filter cut-off of 0 leaves the filter out.</remarks>
public sealed class SoundRecipe
{
    /// <summary>Length before repeats and echo; null is the end of the latest layer.</summary>
    public float? Duration { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>1 mono, 2 stereo (layers may then be panned).</summary>
    public int Channels { get; set; } = 1;
    public float LowPass { get; set; }
    public float HighPass { get; set; }
    public List<SoundLayer> Layers { get; set; } = new();
    public SoundRepeat? Repeat { get; set; }
    public SoundEcho? Echo { get; set; }
}
