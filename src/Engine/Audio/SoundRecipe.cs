using System.Text.Json.Serialization;

namespace Zonefall.Engine;

public enum SoundLayerType { Tone, Noise }
public enum Waveform { Sine, Square, Saw, Triangle }
public enum NoiseColor { White, Pink, Brown }
public enum SweepShape { Exponential, Linear }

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

/// <summary>One voice of a recipe: a tone (optionally a run of notes) or a noise, with its own envelope and filters.</summary>
public sealed class SoundLayer
{
    public SoundLayerType Type { get; set; } = SoundLayerType.Tone;
    public Waveform Wave { get; set; } = Waveform.Sine;
    public NoiseColor Color { get; set; } = NoiseColor.White;
    public float Frequency { get; set; } = 440f;

    /// <summary>Frequency reached at the end of the layer (or of each note); null keeps it steady.</summary>
    public float? FrequencyEnd { get; set; }
    public SweepShape Sweep { get; set; } = SweepShape.Exponential;

    /// <summary>Square wave: part of each cycle spent high.</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>A tune: MIDI note numbers (69 is 440 Hz), 0 a rest; each lasts <see cref="NoteLength"/> and gets the envelope.</summary>
    public List<int>? Notes { get; set; }
    public float NoteLength { get; set; } = 0.25f;
    public float Start { get; set; }

    /// <summary>Null runs to the end of the recipe (or over all notes).</summary>
    public float? Duration { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>-1 left to 1 right, in stereo recipes.</summary>
    public float Pan { get; set; }
    public SoundEnvelope Envelope { get; set; } = new();
    public float LowPass { get; set; }
    public float HighPass { get; set; }

    /// <summary>Noise seed; null derives one from the layer's place, so a recipe always sounds the same.</summary>
    public uint? Seed { get; set; }
}

/// <summary>Attack, decay and release in seconds; sustain as a level from 0 to 1.</summary>
public sealed class SoundEnvelope
{
    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; }
    public float Sustain { get; set; } = 1f;
    public float Release { get; set; } = 0.02f;
}

/// <summary>The whole mix played again <see cref="Count"/> more times, every <see cref="Interval"/> seconds, each softer by <see cref="Decay"/>.</summary>
public sealed class SoundRepeat
{
    public int Count { get; set; } = 1;
    public float Interval { get; set; } = 0.25f;
    public float Decay { get; set; } = 1f;
}

/// <summary>Delayed copies of the mix, each <see cref="Feedback"/> times the one before.</summary>
public sealed class SoundEcho
{
    public float Delay { get; set; } = 0.15f;
    public float Feedback { get; set; } = 0.4f;
    public int Taps { get; set; } = 3;
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UseStringEnumConverter = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(SoundRecipe))]
internal sealed partial class SoundRecipeJson : JsonSerializerContext;
