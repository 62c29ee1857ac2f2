/*
 * Renders a recipe offline into a block of interleaved float samples and wraps it in an AudioClip.
 * Each layer is drawn into a mono scratch buffer, filtered, then panned into a mix that is one
 * body long; that mix is filtered, stamped into the longer output once per repeat, and the result
 * is echoed, scaled and clamped. Validation comes first, because the length and render steps
 * divide and size arrays without checking again. No state is kept between calls, and the noise is
 * seeded from the recipe.
 */
using System.Text.Json;

namespace Zonefall.Engine.Audio;

/// <summary>Turns sound recipes into clips; the same recipe always gives the same samples.</summary>
public static class SoundSynth
{
    /// <summary>Longest sound a recipe may ask for, repeats and echo included.</summary>
    public const float MaxSeconds = 60f;

    private const int Rate = AudioClip.DefaultFrequency;

    /// <summary>Reads a recipe; a syntax error, an unknown field or a value out of range throws with the JSON path.</summary>
    public static SoundRecipe ParseRecipe(string json, string source)
    {
        SoundRecipe? recipe;
        try { recipe = JsonSerializer.Deserialize(json, SoundRecipeJson.Default.SoundRecipe); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: {e.Path ?? "$"}: {FirstLine(e.Message)}"); }
        // The JSON text "null" parses without error but gives no object.
        if (recipe is null) throw new InvalidDataException($"{source}: the recipe is empty");
        Validate(recipe, source);
        return recipe;
    }

    /// <summary>Parses and synthesises a recipe in one go.</summary>
    public static AudioClip FromJson(string json, string name, string? source = null) => Synthesize(ParseRecipe(json, source ?? name), name);

    public static AudioClip Synthesize(SoundRecipe recipe, string name)
    {
        // Repeated even after ParseRecipe, since a recipe can also be built or changed in code
        // before it gets here.
        Validate(recipe, name);
        int channels = recipe.Channels;
        float body = BodySeconds(recipe);
        float total = TotalSeconds(recipe, body);
        int frames = Math.Max(1, (int)MathF.Round(total * Rate));
        // Rounded apart from the total, so the body is capped at the output's length and kept to
        // at least one frame.
        int bodyFrames = Math.Min(frames, Math.Max(1, (int)MathF.Round(body * Rate)));

        var mix = new float[bodyFrames * channels];
        var scratch = new float[bodyFrames];
        for (int i = 0; i < recipe.Layers.Count; i++)
        {
            Array.Clear(scratch);
            var layer = recipe.Layers[i];
            RenderLayer(layer, i, body, scratch);
            AddPanned(scratch, mix, channels, layer.Pan);
        }
        // Done before the repeats and echo, so the copies carry the filtered sound and the filter
        // runs over one body only.
        Filter(mix, channels, recipe.LowPass, recipe.HighPass);

        var output = new float[frames * channels];
        AddShifted(mix, output, 0, 1f);
        if (recipe.Repeat is { Count: > 0 } rep)
        {
            float gain = 1f;
            for (int k = 1; k <= rep.Count; k++)
            {
                // Multiplied before use, so the first repeat is already softer: a Decay of 0.5
                // gives 0.5, then 0.25.
                gain *= rep.Decay;
                // Rounds to a whole frame before multiplying by channels; an odd offset in stereo
                // would swap left and right.
                AddShifted(mix, output, (int)MathF.Round(k * rep.Interval * Rate) * channels, gain);
            }
        }
        if (recipe.Echo is { Taps: > 0 } echo)
        {
            // Taps read this snapshot, repeats included. Reading from output while adding to it
            // would echo the earlier taps again and build up extra copies.
            var dry = (float[])output.Clone();
            float gain = 1f;
            for (int k = 1; k <= echo.Taps; k++)
            {
                gain *= echo.Feedback;
                AddShifted(dry, output, (int)MathF.Round(k * echo.Delay * Rate) * channels, gain);
            }
        }
        // Clamping waits until everything is summed, so layers may exceed full scale in between
        // and a low recipe volume can still bring them back into range.
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * recipe.Volume, -1f, 1f);
        return new AudioClip(name, output, channels, Rate);
    }

    // ---- lengths ----

    private static float LayerLength(SoundLayer l, float recipeDuration)
    {
        if (l.Duration is { } d) return d;
        if (l.Notes is { Count: > 0 } notes) return notes.Count * l.NoteLength;
        return Math.Max(recipeDuration - l.Start, 0f);
    }

    /// <summary>
    /// Open-ended layers get a recipe length of 0 here, so they count only up to their Start. With
    /// one layer lasting 0.5 s and an open one starting at 0.2 s, the body is 0.5 s, and
    /// RenderLayer later gives the open one the remaining 0.3 s.
    /// </summary>
    private static float BodySeconds(SoundRecipe r)
    {
        if (r.Duration is { } d) return d;
        float end = 0f;
        foreach (var l in r.Layers) end = Math.Max(end, l.Start + LayerLength(l, 0f));
        return end;
    }

    /// <summary>
    /// Leaves room for the last echo of the last repeat: a 1 s body with 2 repeats every 0.25 s and
    /// 3 taps of 0.15 s takes 1 + 0.5 + 0.45 = 1.95 s.
    /// </summary>
    private static float TotalSeconds(SoundRecipe r, float body)
    {
        float total = body;
        if (r.Repeat is { Count: > 0 } rep) total += rep.Count * rep.Interval;
        if (r.Echo is { Taps: > 0 } echo) total += echo.Taps * echo.Delay;
        return total;
    }

    // ---- layers ----

    private static void RenderLayer(SoundLayer l, int index, float body, float[] into)
    {
        int start = (int)MathF.Round(l.Start * Rate);
        float length = LayerLength(l, body);
        if (l.Type == SoundLayerType.Noise) { RenderNoise(l, index, start, length, into); }
        else if (l.Notes is { Count: > 0 } notes)
        {
            for (int n = 0; n < notes.Count; n++)
            {
                if (notes[n] == 0) continue;
                // Twelve semitones double the frequency: note 81 gives 440 * 2^(12/12) = 880 Hz.
                float f = 440f * MathF.Pow(2f, (notes[n] - 69) / 12f);
                // Computed from the note's index rather than by adding up rounded lengths, so
                // rounding errors don't pile up over a long tune.
                int noteStart = start + (int)MathF.Round(n * l.NoteLength * Rate);
                RenderTone(l, f, f * EndRatio(l), noteStart, l.NoteLength, into);
            }
        }
        else RenderTone(l, l.Frequency, l.FrequencyEnd ?? l.Frequency, start, length, into);
        // One pass over the whole mono buffer, so the filter's state carries on across notes and
        // rests.
        Filter(into, 1, l.LowPass, l.HighPass);
    }

    /// <summary>
    /// Turns the sweep into a ratio so that each note glides by the same musical interval: 440 to
    /// 220 Hz is 0.5, which takes an 880 Hz note down to 440.
    /// </summary>
    private static float EndRatio(SoundLayer l) => l.FrequencyEnd is { } end && l.Frequency > 0f ? end / l.Frequency : 1f;

    private static void RenderTone(SoundLayer l, float f0, float f1, int start, float seconds, float[] into)
    {
        int count = (int)MathF.Round(seconds * Rate);
        // Position in the cycle, from 0 up to 1, advanced by the current frequency on each sample.
        // Working it out as frequency times time would make the wave jump during a sweep.
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            // Whatever runs past the end of the body is cut off.
            if (at >= into.Length) break;
            float t = (float)i / Rate;
            // Reaches 1 on the last sample, so the sweep lands on its end frequency; a single
            // sample would otherwise divide by zero.
            float u = count > 1 ? (float)i / (count - 1) : 0f;
            // The exponential sweep covers equal ratios in equal times: 440 to 880 Hz passes about
            // 622 Hz halfway, where the linear one passes 660.
            float f = l.Sweep == SweepShape.Linear || f0 <= 0f || f1 <= 0f ? f0 + (f1 - f0) * u : f0 * MathF.Pow(f1 / f0, u);
            float p = (float)phase;
            float s = l.Wave switch
            {
                Waveform.Square => p < l.Duty ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            into[at] += s * l.Volume * Envelope(l.Envelope, t, seconds);
            phase += f / Rate;
            phase -= Math.Floor(phase);
        }
    }

    private static void RenderNoise(SoundLayer l, int index, int start, float seconds, float[] into)
    {
        // Mixing in the index gives layers without a seed different noise, so moving such a layer
        // within the list changes its samples.
        uint state = l.Seed ?? (uint)(0x9E3779B9u ^ (uint)(index + 1) * 2654435761u);
        // Shifts and XORs can never leave zero, so a zero state would give a constant instead of
        // noise.
        if (state == 0) state = 0x6D2B79F5u;
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        int count = (int)MathF.Round(seconds * Rate);
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= into.Length) break;
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            float s;
            switch (l.Color)
            {
                // Sums three smoothed copies of the white noise, slow to fast, plus a little of
                // the raw signal, so low frequencies weigh more.
                case NoiseColor.Pink:
                    b0 = 0.99765f * b0 + white * 0.0990460f;
                    b1 = 0.96300f * b1 + white * 0.2965164f;
                    b2 = 0.57000f * b2 + white * 1.0526913f;
                    s = (b0 + b1 + b2 + white * 0.1848f) * 0.25f;
                    break;
                // A running sum of white noise; the division pulls it back towards zero so that it
                // can't drift away.
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * white) / 1.02f;
                    s = brown * 3.5f;
                    break;
                default: s = white; break;
            }
            into[at] += s * l.Volume * Envelope(l.Envelope, (float)i / Rate, seconds);
        }
    }

    /// <summary>Level of an envelope at a time into a note of a given length; the release ends with the note.</summary>
    internal static float Envelope(SoundEnvelope e, float t, float length)
    {
        // For a 0.25 s note with a 0.02 s release, the fade starts at 0.23 s and is half done at
        // 0.24 s.
        float releaseAt = Math.Max(length - e.Release, 0f);
        // Fades from the level held when the release begins, so a note released during its attack
        // or decay doesn't jump. A release of 0 skips the division.
        return t < releaseAt ? Held(e, t) : Held(e, releaseAt) * (e.Release <= 0f ? 1f : Math.Max(0f, 1f - (t - releaseAt) / e.Release));
    }

    private static float Held(SoundEnvelope e, float t)
    {
        // With an attack of 0 this test fails at once, so there is no division by zero; the decay
        // test below works the same way. For attack 0.1, decay 0.2 and sustain 0.5, the level at
        // 0.2 s is 0.75.
        if (t < e.Attack) return t / e.Attack;
        t -= e.Attack;
        if (t < e.Decay) return 1f + (e.Sustain - 1f) * (t / e.Decay);
        return e.Sustain;
    }

    // ---- mixing ----

    private static void AddPanned(float[] mono, float[] mix, int channels, float pan)
    {
        if (channels == 1) { for (int i = 0; i < mono.Length; i++) mix[i] += mono[i]; return; }
        // Maps pan to an angle from 0 to 90 degrees, which keeps left² + right² constant. The
        // factor √2 makes both sides 1 at the centre, so a hard-panned layer plays at about 1.41
        // on its one side.
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float left = MathF.Cos(angle) * MathF.Sqrt(2f), right = MathF.Sin(angle) * MathF.Sqrt(2f);
        for (int i = 0; i < mono.Length; i++) { mix[2 * i] += mono[i] * left; mix[2 * i + 1] += mono[i] * right; }
    }

    private static void AddShifted(float[] from, float[] into, int offset, float gain)
    {
        // Drops the part of a copy that would pass the end; an offset beyond the buffer makes this
        // negative and the loop adds nothing.
        int n = Math.Min(from.Length, into.Length - offset);
        for (int i = 0; i < n; i++) into[offset + i] += from[i] * gain;
    }

    /// <summary>One-pole low- and high-pass per channel; a cut-off of 0 skips that filter.</summary>
    private static void Filter(float[] samples, int channels, float lowPass, float highPass)
    {
        for (int c = 0; c < channels; c++)
        {
            if (lowPass > 0f)
            {
                // Share of the gap to the input closed on each sample; it nears 1 as the cut-off
                // rises, letting more through. The state starts at zero for each channel, so the
                // two sides don't mix.
                float a = 1f - MathF.Exp(-2f * MathF.PI * lowPass / Rate), y = 0f;
                for (int i = c; i < samples.Length; i += channels) { y += a * (samples[i] - y); samples[i] = y; }
            }
            if (highPass > 0f)
            {
                // Tracks the lows as above and subtracts them, working on samples that have
                // already been low-passed when both filters are set.
                float a = 1f - MathF.Exp(-2f * MathF.PI * highPass / Rate), low = 0f;
                for (int i = c; i < samples.Length; i += channels) { low += a * (samples[i] - low); samples[i] -= low; }
            }
        }
    }

    // ---- checks ----

    private static void Validate(SoundRecipe r, string source)
    {
        // Stops at the first problem by throwing. The compiler can't tell that it never returns,
        // hence the ! after the null checks below.
        void Fail(string path, string what) => throw new InvalidDataException($"{source}: {path}: {what}");
        void NonNegative(float v, string path) { if (!float.IsFinite(v) || v < 0f) Fail(path, $"must be a number of at least 0, got {v}"); }

        if (r.Channels is not (1 or 2)) Fail("$.channels", $"must be 1 or 2, got {r.Channels}");
        if (r.Layers.Count == 0) Fail("$.layers", "a recipe needs at least one layer");
        if (r.Duration is { } d && (!float.IsFinite(d) || d <= 0f)) Fail("$.duration", $"must be above 0, got {d}");
        NonNegative(r.Volume, "$.volume");
        NonNegative(r.LowPass, "$.lowPass");
        NonNegative(r.HighPass, "$.highPass");
        for (int i = 0; i < r.Layers.Count; i++)
        {
            var l = r.Layers[i];
            string at = $"$.layers[{i}]";
            if (l is null) Fail(at, "a layer cannot be null");
            NonNegative(l!.Start, at + ".start");
            NonNegative(l.Volume, at + ".volume");
            NonNegative(l.LowPass, at + ".lowPass");
            NonNegative(l.HighPass, at + ".highPass");
            if (l.Duration is { } ld && (!float.IsFinite(ld) || ld <= 0f)) Fail(at + ".duration", $"must be above 0, got {ld}");
            // Noise layers ignore these fields, so odd values in them are accepted there.
            if (l.Type == SoundLayerType.Tone)
            {
                if (!float.IsFinite(l.Frequency) || l.Frequency <= 0f) Fail(at + ".frequency", $"must be above 0 Hz, got {l.Frequency}");
                if (l.FrequencyEnd is { } fe && (!float.IsFinite(fe) || fe <= 0f)) Fail(at + ".frequencyEnd", $"must be above 0 Hz, got {fe}");
                if (l.Duty is <= 0f or >= 1f || !float.IsFinite(l.Duty)) Fail(at + ".duty", $"must lie between 0 and 1, got {l.Duty}");
                if (l.Notes is { } notes)
                {
                    if (!float.IsFinite(l.NoteLength) || l.NoteLength <= 0f) Fail(at + ".noteLength", $"must be above 0, got {l.NoteLength}");
                    for (int n = 0; n < notes.Count; n++)
                        if (notes[n] is < 0 or > 127) Fail($"{at}.notes[{n}]", $"must be a MIDI note from 1 to 127 or 0 for a rest, got {notes[n]}");
                }
            }
            var e = l.Envelope;
            if (e is null) Fail(at + ".envelope", "cannot be null");
            NonNegative(e!.Attack, at + ".envelope.attack");
            NonNegative(e.Decay, at + ".envelope.decay");
            NonNegative(e.Release, at + ".envelope.release");
            if (!float.IsFinite(e.Sustain) || e.Sustain is < 0f or > 1f) Fail(at + ".envelope.sustain", $"must lie between 0 and 1, got {e.Sustain}");
        }
        if (r.Repeat is { } rep)
        {
            if (rep.Count < 0) Fail("$.repeat.count", $"must be at least 0, got {rep.Count}");
            if (!float.IsFinite(rep.Interval) || rep.Interval <= 0f) Fail("$.repeat.interval", $"must be above 0, got {rep.Interval}");
            NonNegative(rep.Decay, "$.repeat.decay");
        }
        if (r.Echo is { } echo)
        {
            if (echo.Taps < 0) Fail("$.echo.taps", $"must be at least 0, got {echo.Taps}");
            if (!float.IsFinite(echo.Delay) || echo.Delay <= 0f) Fail("$.echo.delay", $"must be above 0, got {echo.Delay}");
            NonNegative(echo.Feedback, "$.echo.feedback");
        }
        // Has to follow the field checks, as it reads the layers and adds up their times. The body
        // is 0 when no length is given and the layers all start at 0.
        float body = BodySeconds(r);
        if (body <= 0f) Fail("$.duration", "the sound has no length: give a duration, or layer durations or notes");
        float total = TotalSeconds(r, body);
        // Also bounds the memory Synthesize allocates, as its buffers are sized from this total.
        if (total > MaxSeconds) Fail("$", $"the sound would last {total:0.##} s, more than the {MaxSeconds} s allowed");
    }

    /// <summary>
    /// Keeps the error on one line; text without a line break comes back unchanged.
    /// </summary>
    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }
}
