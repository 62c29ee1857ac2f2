namespace Zonefall.Engine.Tests.Audio;

/// <summary>A headless world whose sounds go to the recorder, stepped at 50 frames a second.</summary>
public sealed class AudioFixture : IDisposable
{
    public const float Dt = 0.02f;

    public AudioFixture()
    {
        Log = new EngineLog { ToConsole = false }.Capture();
        World = TestWorld.Create(log: Log);
    }

    public World World { get; }
    public EngineLog Log { get; }
    public AudioRecorder Heard => World.Audio.Recorder!;

    /// <summary>A silent clip of a given length.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.DefaultFrequency)]);

    public AudioSource Source(string name, AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject(name);
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = playOnAwake;
        src.Clip = clip;
        return src;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(Dt); }

    public void Dispose() => World.Dispose();
}
