using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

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
