/*
 * Pins down what SoundSynth makes of JSON sound recipes. Most tests pass a recipe through FromJson
 * and measure the finished clip: its length, its channel count, or the shape of its samples.
 * Envelope is checked alone with hand-computed levels, and ParseRecipe is fed faulty recipes to
 * check the error text. Cycles and SteepestStep at the end turn raw samples into numbers that can
 * be compared, standing in for pitch and for sharpness of edges. The tests share no mutable state
 * and can run in any order.
 */
namespace Zonefall.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Mixes two noise colours, a swept tone, a filter and an echo, so the repeatability test also
    /// covers the random parts of the synth.
    /// </summary>
    private const string Gunshot = """
    { "volume": 0.9,
      "layers": [
        { "type": "Noise", "color": "Pink", "duration": 0.25, "envelope": { "attack": 0.001, "decay": 0.06, "sustain": 0.25, "release": 0.15 }, "lowPass": 4000 },
        { "type": "Noise", "color": "Brown", "duration": 0.2 },
        { "type": "Tone", "wave": "Triangle", "frequency": 140, "frequencyEnd": 45, "duration": 0.2 } ],
      "echo": { "delay": 0.09, "feedback": 0.3, "taps": 2 } }
    """;

    [Fact]
    public void The_same_recipe_always_gives_the_same_samples()
    {
        var a = SoundSynth.FromJson(Gunshot, "shot");
        var b = SoundSynth.FromJson(Gunshot, "shot");
        Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples));
        // Two silent clips would also be equal, so at least one sample has to be non-zero.
        Assert.Contains(a.Samples, s => s != 0f);
    }

    /// <summary>
    /// Each recipe mutes a different one of two otherwise equal noise layers, so one clip carries
    /// only the first layer's noise and the other only the second's. If both layers drew from the
    /// same seed, the clips would match sample for sample.
    /// </summary>
    [Fact]
    public void Two_noise_layers_of_one_recipe_do_not_share_a_seed()
    {
        var clip = SoundSynth.FromJson("""{ "layers": [ { "type": "Noise", "duration": 0.1 }, { "type": "Noise", "duration": 0.1, "volume": 0 } ] }""", "n");
        var twin = SoundSynth.FromJson("""{ "layers": [ { "type": "Noise", "duration": 0.1, "volume": 0 }, { "type": "Noise", "duration": 0.1 } ] }""", "n");
        Assert.False(clip.Samples.AsSpan().SequenceEqual(twin.Samples));
    }

    /// <summary>
    /// Without a "duration" the length follows from the content. Layers end at start plus duration
    /// (0.1 + 0.3 = 0.4), notes add up with the 0 taking a slot too (4 x 0.125 = 0.5), repeats come
    /// on top of the first play (0.1 + 2 x 0.15 = 0.4), and each echo tap adds one delay (0.1 + 3 x
    /// 0.1 = 0.4).
    /// </summary>
    [Theory]
    [InlineData("""{ "duration": 0.5, "layers": [ { "frequency": 300 } ] }""", 0.5f, 1)]
    [InlineData("""{ "layers": [ { "duration": 0.2 }, { "start": 0.1, "duration": 0.3 } ] }""", 0.4f, 1)]
    [InlineData("""{ "layers": [ { "notes": [60, 0, 64, 67], "noteLength": 0.125 } ] }""", 0.5f, 1)]
    [InlineData("""{ "layers": [ { "duration": 0.1 } ], "repeat": { "count": 2, "interval": 0.15 } }""", 0.4f, 1)]
    [InlineData("""{ "layers": [ { "duration": 0.1 } ], "echo": { "delay": 0.1, "taps": 3 } }""", 0.4f, 1)]
    [InlineData("""{ "channels": 2, "layers": [ { "duration": 0.25, "pan": -1 } ] }""", 0.25f, 2)]
    public void A_clip_lasts_what_its_recipe_says(string json, float seconds, int channels)
    {
        var clip = SoundSynth.FromJson(json, "c");
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(channels, clip.Channels);
        // Samples holds a value per channel for each frame: 0.25 s in stereo is 11025 frames and
        // 22050 values.
        Assert.Equal((int)MathF.Round(seconds * 44100) * channels, clip.Samples.Length);
    }

    [Theory]
    [InlineData("Sine")]
    [InlineData("Square")]
    [InlineData("Saw")]
    [InlineData("Triangle")]
    public void A_tone_sounds_at_its_frequency(string wave)
    {
        // 441 Hz divides 44100 evenly, giving 100 samples per cycle and 441 cycles in the one
        // second. Attack and release are zero so that the envelope does not shape the ends.
        var clip = SoundSynth.FromJson($$"""{ "layers": [ { "wave": "{{wave}}", "frequency": 441, "duration": 1, "envelope": { "attack": 0, "release": 0 } } ] }""", "t");
        // The range leaves room for a cycle lost at either end, as a wave that starts at zero has
        // no rising crossing there.
        Assert.InRange(Cycles(clip.Samples, 0, clip.Samples.Length), 439, 443);
    }

    [Fact]
    public void A_falling_sweep_ends_lower_than_it_starts()
    {
        var clip = SoundSynth.FromJson("""{ "layers": [ { "frequency": 800, "frequencyEnd": 200, "duration": 1, "envelope": { "attack": 0, "release": 0 } } ] }""", "s");
        // A tenth of the clip is 0.1 s, in which a steady 800 Hz would give 80 cycles and a steady
        // 200 Hz 20. The sweep moves on within each window, so the counts land a little below 80
        // and a little above 20.
        int tenth = clip.Samples.Length / 10;
        Assert.InRange(Cycles(clip.Samples, 0, tenth), 70, 80);
        Assert.InRange(Cycles(clip.Samples, clip.Samples.Length - tenth, clip.Samples.Length), 20, 23);
    }

    [Fact]
    public void A_panned_layer_sounds_only_on_its_side()
    {
        var clip = SoundSynth.FromJson("""{ "channels": 2, "layers": [ { "duration": 0.1, "pan": 1 } ] }""", "p");
        float left = 0, right = 0;
        // Stereo samples are interleaved, left at even indexes and right at odd ones.
        for (int i = 0; i < clip.Samples.Length; i += 2) { left += Math.Abs(clip.Samples[i]); right += Math.Abs(clip.Samples[i + 1]); }
        // The comparison is strict, so a clip silent on both sides fails as well.
        Assert.True(left < 1e-3f * right);
    }

    /// <summary>
    /// A square wave jumps between its extremes from one sample to the next. The filter has to
    /// spread that jump over many samples, which shows as a largest step under a tenth of the
    /// unfiltered one.
    /// </summary>
    [Fact]
    public void A_low_pass_filter_takes_the_edge_off_a_square_wave()
    {
        const string raw = """{ "layers": [ { "wave": "Square", "frequency": 200, "duration": 0.5, "volume": 0.5 } ] }""";
        const string soft = """{ "layers": [ { "wave": "Square", "frequency": 200, "duration": 0.5, "volume": 0.5, "lowPass": 300 } ] }""";
        Assert.True(SteepestStep(SoundSynth.FromJson(soft, "s").Samples) < 0.1f * SteepestStep(SoundSynth.FromJson(raw, "r").Samples));
    }

    [Fact]
    public void Loud_mixes_are_clipped_to_full_scale()
    {
        // The gains multiply to 4 x 3 = 12 for each layer, far beyond full scale even before the
        // two are summed.
        var clip = SoundSynth.FromJson("""{ "volume": 4, "layers": [ { "type": "Noise", "duration": 0.2, "volume": 3 }, { "duration": 0.2, "volume": 3 } ] }""", "loud");
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.75f)]  // half way down the decay toward 0.5
    [InlineData(0.5f, 0.5f)]    // sustained
    [InlineData(0.9f, 0.25f)]   // half way through the release
    [InlineData(1f, 0f)]
    public void The_envelope_rises_decays_holds_and_releases(float t, float level)
    {
        // With a length of 1 s the release begins at 1 - 0.2 = 0.8. At 0.15 the decay is half
        // done, 1 - 0.5 x 0.5 = 0.75, and at 0.9 half of the release has gone, 0.5 x 0.5 = 0.25.
        var e = new SoundEnvelope { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f };
        Assert.Equal(level, SoundSynth.Envelope(e, t, 1f), 3);
    }

    /// <summary>
    /// Covers unknown keys, unknown enum names, values out of range, recipes with no length or too
    /// much of it, and JSON that breaks off. The expected text is the JSON path, the reason, or
    /// both, so rewording a message or renaming a key breaks these rows.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "freq": 300, "duration": 1 } ] }""", "$.layers[0].freq")]
    [InlineData("""{ "layers": [ { "wave": "Noisy", "duration": 1 } ] }""", "$.layers[0].wave")]
    [InlineData("""{ "layers": [] }""", "$.layers: a recipe needs at least one layer")]
    [InlineData("""{ "channels": 6, "layers": [ { "duration": 1 } ] }""", "$.channels: must be 1 or 2")]
    [InlineData("""{ "duration": -1, "layers": [ { } ] }""", "$.duration: must be above 0")]
    [InlineData("""{ "layers": [ { } ] }""", "the sound has no length")]
    [InlineData("""{ "layers": [ { "frequency": 0, "duration": 1 } ] }""", "$.layers[0].frequency: must be above 0 Hz")]
    [InlineData("""{ "layers": [ { "notes": [60, 200] } ] }""", "$.layers[0].notes[1]")]
    [InlineData("""{ "layers": [ { "duration": 1, "envelope": { "sustain": 2 } } ] }""", "$.layers[0].envelope.sustain")]
    [InlineData("""{ "layers": [ { "duration": 1000 } ] }""", "more than the 60 s allowed")]
    [InlineData("""{ "layers": [ { "duration": 1 } ], "echo": { "delay": 0, "taps": 3 } }""", "$.echo.delay")]
    [InlineData("""{ "layers": [ { "duration": 1 } ] """, "sounds/bad.json: $")]
    public void A_bad_recipe_is_refused_naming_the_file_and_the_place(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundSynth.ParseRecipe(json, "sounds/bad.json"));
        Assert.StartsWith("sounds/bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Counts rising zero crossings in [from, to). The earlier sample must be strictly below zero,
    /// so a sample of exactly zero is counted once, on arrival, and not again on leaving.
    /// </summary>
    private static int Cycles(float[] s, int from, int to)
    {
        int up = 0;
        for (int i = from + 1; i < to; i++) if (s[i - 1] < 0f && s[i] >= 0f) up++;
        return up;
    }

    /// <summary>
    /// Compares neighbouring values, which makes sense for mono clips only; in stereo it would
    /// compare left with right. Gives 0 for fewer than two samples.
    /// </summary>
    private static float SteepestStep(float[] s)
    {
        float most = 0;
        for (int i = 1; i < s.Length; i++) most = Math.Max(most, Math.Abs(s[i] - s[i - 1]));
        return most;
    }
}
