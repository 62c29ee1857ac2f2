/*
 * Times the audio update with 64 looping positional sources on the move and a one-shot started
 * every fourth frame. Run sets up the listener and sources and steps the world once; after that
 * its local Frame calls the audio system directly, 200 times untimed and 5000 times timed.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>The audio step with 64 moving positional sources playing looped clips plus a stream of one-shots at points.</summary>
public static class AudioVoices
{
    [BenchCase("audio-voices")]
    public static void Run()
    {
        const int sources = 64, warm = 200, measured = 5000;
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });
        var loop = SoundSynth.FromJson("""{ "layers": [ { "duration": 0.5 } ] }""", "loop");
        var shot = SoundSynth.FromJson("""{ "layers": [ { "type": "Noise", "duration": 0.1 } ] }""", "shot");
        new GameObject("Main Camera").AddComponent<AudioListener>();
        var movers = new Transform[sources];
        for (int i = 0; i < sources; i++)
        {
            var go = new GameObject("s" + i);
            movers[i] = go.Transform;
            var src = go.AddComponent<AudioSource>();
            src.Clip = loop; src.Loop = true; src.Spatial = 1f;
            src.Play();
        }
        world.Step(1f / 60f);
        var audio = world.Audio;
        long ticks = 0;
        void Frame(int f, bool timed)
        {
            // Moving the sources comes before the first timestamp, so it is left out of the time,
            // though the byte count spans the whole of Frame. Adding i inside the sine puts the
            // sources out of step with one another.
            for (int i = 0; i < sources; i++) movers[i].Position = new Vector3(MathF.Sin(f * 0.01f + i) * 10f, 0f, i);
            long t0 = Stopwatch.GetTimestamp();
            if (f % 4 == 0) audio.PlayClipAtPoint(shot, new Vector3(f % 50, 0, 0), 0.8f);
            audio.Update();
            if (timed) ticks += Stopwatch.GetTimestamp() - t0;
        }
        for (int f = 0; f < warm; f++) Frame(f, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < measured; f++) Frame(f, true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Stopwatch ticks have a platform-dependent length, hence the division by Frequency to get
        // microseconds.
        double us = ticks * 1e6 / Stopwatch.Frequency / measured;
        // Fewer voices than sources would mean the loops were not all playing and the time was too
        // low to compare, so the case fails instead of printing.
        if (audio.VoiceCount < sources) throw new InvalidOperationException($"only {audio.VoiceCount} voices were sounding");
        Console.WriteLine($"audio.us_per_frame_64_sources {us:F2}");
        Console.WriteLine($"audio.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }
}
