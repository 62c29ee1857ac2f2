using System.Numerics;

namespace Zonefall.Engine.Audio;

/// <summary>The world's sounds: voices of sources and one-shots, the listener and the master volume.</summary>
/// <remarks>Play time is kept here in unscaled seconds, so sounds run on while the game is paused and a headless run can tell when a clip ends.</remarks>
public sealed class AudioSystem : IDisposable
{
    internal const int MaxVoices = 256;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public AudioSource? Owner;
        public bool IsMain;
        public float VolumeScale;
        public Vector3 Position;
        public float Volume, Pitch;
        public double Time;
        public bool Loop, Paused;
    }

    private readonly World _world;
    private Voice[] _voices = new Voice[32];
    private int _count;
    private int _nextId = 1;
    private readonly List<AudioListener> _listeners = new();
    private float _masterVolume = 1f, _sentMaster = -1f;
    private Vector3 _sentListenerPos = new(float.NaN);
    private Quaternion _sentListenerRot;
    private bool _warnedFull;

    internal AudioSystem(World world, IAudioBackend? backend)
    {
        _world = world;
        Backend = backend ?? new AudioRecorder();
    }

    /// <summary>Where voices go; the recorder unless the host gave a mixer.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>The backend as a recorder (the headless default), else null.</summary>
    public AudioRecorder? Recorder => Backend as AudioRecorder;

    /// <summary>Overall volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioMath.Gain(value);
    }

    /// <summary>The ear in use: the latest live listener, or null.</summary>
    public AudioListener? Listener => _listeners.Count == 0 ? null : _listeners[^1];

    /// <summary>Voices sounding now, sources and one-shots together.</summary>
    public int VoiceCount => _count;

    /// <summary>Plays a clip once at a world point, fully positional; it outlives whatever asked for it.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) { _world.Log.Warning("PlayClipAtPoint was given no clip"); return; }
        StartVoice(clip, null, false, 1f, new VoiceSettings(position, volume, 1f, false, 1f, 1f, 500f, 0f));
    }

    // ---- sources ----

    internal int StartVoice(AudioClip clip, AudioSource? owner, bool isMain, float volumeScale, in VoiceSettings settings)
    {
        if (_count == _voices.Length)
        {
            if (_voices.Length < MaxVoices) Array.Resize(ref _voices, _voices.Length * 2);
            else
            {
                if (!_warnedFull) { _world.Log.Warning($"More than {MaxVoices} sounds at once; the oldest one-shots are cut"); _warnedFull = true; }
                if (!StealOldestOneShot()) return 0;
            }
        }
        int id = _nextId++;
        _voices[_count++] = new Voice
        {
            Id = id, Clip = clip, Owner = owner, IsMain = isMain, VolumeScale = volumeScale,
            Position = settings.Position, Volume = settings.Volume, Pitch = settings.Pitch,
            Time = settings.StartTime, Loop = settings.Loop,
        };
        Backend.Start(id, clip, settings);
        return id;
    }

    private bool StealOldestOneShot()
    {
        int oldest = -1;
        for (int i = 0; i < _count; i++)
            if (!_voices[i].IsMain && (oldest < 0 || _voices[i].Id < _voices[oldest].Id)) oldest = i;
        if (oldest < 0) return false;
        EndAt(oldest);
        return true;
    }

    internal void StopVoice(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) EndAt(i);
    }

    /// <summary>Stops every voice of a source, its main clip and its one-shots.</summary>
    internal void StopAllOf(AudioSource source)
    {
        for (int i = _count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Owner, source)) EndAt(i);
    }

    internal void SetPaused(int id, bool paused)
    {
        int i = IndexOf(id);
        if (i < 0 || _voices[i].Paused == paused) return;
        _voices[i].Paused = paused;
        Backend.SetPaused(id, paused);
    }

    internal bool IsAlive(int id) => id != 0 && IndexOf(id) >= 0;

    internal bool IsPausedVoice(int id) { int i = IndexOf(id); return i >= 0 && _voices[i].Paused; }

    internal float TimeOf(int id) { int i = IndexOf(id); return i < 0 ? 0f : (float)_voices[i].Time; }

    internal bool HasOneShots(AudioSource source)
    {
        for (int i = 0; i < _count; i++)
            if (!_voices[i].IsMain && ReferenceEquals(_voices[i].Owner, source)) return true;
        return false;
    }

    private int IndexOf(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    private void EndAt(int i)
    {
        var v = _voices[i];
        _voices[i] = _voices[--_count];
        _voices[_count] = default;
        if (v.IsMain && v.Owner is not null && v.Owner.MainVoice == v.Id) v.Owner.MainVoice = 0;
        Backend.Stop(v.Id);
    }

    // ---- listener ----

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        if (_listeners.Count > 1) _world.Log.Warning($"{_listeners.Count} audio listeners are live; {listener.GameObject.Path} is the one heard");
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    // ---- the frame ----

    /// <summary>Runs after the late step: advances play time, ends finished clips, moves the listener and spatial sources.</summary>
    internal void Update()
    {
        if (_sentMaster != _masterVolume) { _sentMaster = _masterVolume; Backend.SetMasterVolume(_masterVolume); }
        if (Listener is { } ear && !ear.IsDestroyed)
        {
            var t = ear.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos != _sentListenerPos || rot != _sentListenerRot)
            {
                _sentListenerPos = pos; _sentListenerRot = rot;
                Backend.SetListener(pos, rot);
            }
        }

        float dt = _world.Time.UnscaledDeltaTime;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            var owner = v.Owner;
            if (owner is not null && owner.IsDestroyed) { EndAt(i); continue; }
            if (owner is not null && v.IsMain) v.Loop = owner.Loop;
            if (!v.Paused) v.Time += dt * Math.Max(v.Pitch, 0f);
            float length = v.Clip.Length;
            // half a sample of slack, so frame times that add up to the length in decimals end the clip on that frame
            if (v.Time + 0.5 / v.Clip.Frequency >= length)
            {
                if (!v.Loop || length <= 0f) { EndAt(i); continue; }
                v.Time %= length;
            }
            if (owner is null) continue;
            var pos = owner.Spatial > 0f ? owner.Transform.Position : v.Position;
            float volume = owner.Mute ? 0f : owner.Volume * v.VolumeScale;
            float pitch = owner.Pitch;
            if (pos != v.Position || volume != v.Volume || pitch != v.Pitch)
            {
                v.Position = pos; v.Volume = volume; v.Pitch = pitch;
                Backend.Update(v.Id, pos, volume, pitch);
            }
        }
        Backend.EndFrame();
    }

    public void Dispose()
    {
        while (_count > 0) EndAt(_count - 1);
        Backend.Dispose();
    }
}
