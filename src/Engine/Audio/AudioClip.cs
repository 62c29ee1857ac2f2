namespace Zonefall.Engine.Audio;

/// <summary>A sound in memory: 16-bit samples (interleaved when stereo) at a sample rate.</summary>
/// <remarks>Kept as 16-bit, what the sound device is given anyway: half the memory of floats for a game's sounds.</remarks>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;
    private const float Scale = 32768f;

    private readonly short[] _pcm;
    private float[]? _samples;

    /// <param name="samples">From -1 to 1 (held there); stored as 16-bit.</param>
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = DefaultFrequency)
        : this(name, ToPcm(samples), channels, frequency)
    {
    }

    public AudioClip(string name, short[] pcm, int channels = 1, int frequency = DefaultFrequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        if (pcm.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(pcm));
        Name = name;
        _pcm = pcm;
        Channels = channels;
        Frequency = frequency;
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsFinite(s) ? (short)Math.Clamp(MathF.Round(s * Scale), short.MinValue, short.MaxValue) : (short)0;
        }
        return pcm;
    }

    public string Name { get; }

    /// <summary>The 16-bit samples; left and right alternate when the clip is stereo.</summary>
    public ReadOnlySpan<short> Pcm => _pcm;

    /// <summary>Samples from -1 to 1, made from the 16-bit ones the first time they are asked for (tools and tests).</summary>
    public float[] Samples
    {
        get
        {
            if (_samples is null)
            {
                var f = new float[_pcm.Length];
                for (int i = 0; i < f.Length; i++) f[i] = _pcm[i] / Scale;
                _samples = f;
            }
            return _samples;
        }
    }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => _pcm.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>Whatever the sound backend keeps for this clip (an uploaded buffer); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch)";
}
