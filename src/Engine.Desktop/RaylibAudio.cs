using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>Sound output through raylib's mixer: one sound per clip, an alias per voice, gain and pan from the listener.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private sealed class Voice
    {
        public Sound Alias;
        public VoiceSettings Settings;
        public bool Paused;
    }

    // sized for the engine's voice limit and recycled, so a sound played in a fight allocates nothing here
    private readonly Dictionary<int, Voice> _voices = new(256);
    private readonly Stack<Voice> _free = new();
    private readonly List<Sound> _clipSounds = new();
    private Vector3 _listener;
    private Quaternion _listenerRotation = Quaternion.Identity;
    private float _master = 1f;

    private RaylibAudio() { }

    /// <summary>Opens the sound device; without one, the silent recorder takes every sound instead.</summary>
    public static IAudioBackend Create(EngineLog log)
    {
        try
        {
            // without a sound card the device libraries print their errors to the console: the warning below says it once
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            QuietStderr.Run(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
            log.Warning("No sound device is ready; the game runs silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Sound output is not available ({e.Message}); the game runs silent");
        }
        return new AudioRecorder();
    }

    public void Start(int voice, AudioClip clip, in VoiceSettings settings)
    {
        var sound = SoundOf(clip);
        if (sound.FrameCount == 0) return;
        var alias = Raylib.LoadSoundAlias(sound);
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Alias = alias;
        v.Settings = settings;
        v.Paused = false;
        _voices[voice] = v;
        Apply(v);
        Raylib.PlaySound(alias);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.Alias = default;
        _free.Push(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
    }

    public void Update(int voice, Vector3 position, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Settings = v.Settings with { Position = position, Volume = volume, Pitch = pitch };
        Apply(v);
        // raylib has no looping for sounds: a looping voice that ran out starts over
        if (v.Settings.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        _listener = position;
        _listenerRotation = rotation;
        foreach (var v in _voices.Values)
        {
            Apply(v);
            if (v.Settings.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    public void SetMasterVolume(float volume)
    {
        _master = AudioMath.Gain(volume);
        foreach (var v in _voices.Values) Apply(v);
    }

    private void Apply(Voice v)
    {
        ref readonly var s = ref v.Settings;
        Raylib.SetSoundVolume(v.Alias, AudioMath.Heard(s, _listener, _master));
        Raylib.SetSoundPitch(v.Alias, s.Pitch > 0 && float.IsFinite(s.Pitch) ? s.Pitch : 1f);
        float pan = s.Spatial > 0 ? AudioMath.Pan(s.Position, _listener, _listenerRotation) * Math.Clamp(s.Spatial, 0f, 1f) : 0f;
        // raylib's balance runs from 1 (left) through 0.5 (centre) to 0 (right)
        Raylib.SetSoundPan(v.Alias, 0.5f - pan * 0.5f);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Sound cached) return cached;
        Sound sound = default;
        if (clip.Pcm.Length > 0)
        {
            fixed (short* p = clip.Pcm)
            {
                var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            _clipSounds.Add(sound);
        }
        clip.BackendHandle = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var s in _clipSounds) Raylib.UnloadSound(s);
        _clipSounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
