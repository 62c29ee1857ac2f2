using System.Collections;
using System.Numerics;

namespace Zonefall.Engine.Audio;

/// <summary>The silent backend: remembers every start and stop so tests can assert what was heard.</summary>
/// <remarks>Keeps the latest <c>capacity</c> events (older ones are dropped and counted), so a long headless run stays small.</remarks>
public sealed class AudioRecorder : IAudioBackend, IReadOnlyList<AudioEvent>
{
    private readonly AudioEvent[] _ring;
    private int _head, _count;
    // room for as many voices as the engine sounds at once, so a fight's gunfire never grows it
    private readonly Dictionary<int, AudioEvent> _playing = new(AudioSystem.MaxVoices);

    public AudioRecorder(int capacity = 4096) => _ring = new AudioEvent[Math.Max(capacity, 1)];

    /// <summary>Events kept, oldest first.</summary>
    public int Count => _count;

    public AudioEvent this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _ring[(_head + index) % _ring.Length];
        }
    }

    /// <summary>Events that fell out of the buffer.</summary>
    public long Dropped { get; private set; }

    public Vector3 ListenerPosition { get; private set; }
    public Quaternion ListenerRotation { get; private set; } = Quaternion.Identity;
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Voices started and not yet stopped, with their latest position and volume.</summary>
    public IReadOnlyCollection<AudioEvent> Playing => _playing.Values;

    public bool IsVoicePlaying(int voice) => _playing.ContainsKey(voice);

    /// <summary>Starts heard, optionally only of one clip, oldest first.</summary>
    public List<AudioEvent> Starts(string? clip = null)
    {
        var found = new List<AudioEvent>();
        for (int i = 0; i < _count; i++)
        {
            var e = this[i];
            if (e.Kind == AudioEventKind.Start && (clip is null || e.Clip == clip)) found.Add(e);
        }
        return found;
    }

    /// <summary>The latest start of a clip, or null if it was never heard.</summary>
    public AudioEvent? LastStart(string clip)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var e = this[i];
            if (e.Kind == AudioEventKind.Start && e.Clip == clip) return e;
        }
        return null;
    }

    /// <summary>Forgets the events so far; voices still playing stay known.</summary>
    public void Clear() { _head = 0; _count = 0; Dropped = 0; }

    void IAudioBackend.Start(int voice, AudioClip clip, in VoiceSettings s)
    {
        var e = new AudioEvent(AudioEventKind.Start, voice, clip.Name, s.Position, s.Volume, s.Pitch, s.Loop, s.Spatial);
        _playing[voice] = e;
        Add(e);
    }

    void IAudioBackend.Stop(int voice)
    {
        if (!_playing.Remove(voice, out var e)) return;
        Add(e with { Kind = AudioEventKind.Stop });
    }

    void IAudioBackend.SetPaused(int voice, bool paused) { }

    void IAudioBackend.Update(int voice, Vector3 position, float volume, float pitch)
    {
        if (_playing.TryGetValue(voice, out var e)) _playing[voice] = e with { Position = position, Volume = volume, Pitch = pitch };
    }

    void IAudioBackend.SetListener(Vector3 position, Quaternion rotation) { ListenerPosition = position; ListenerRotation = rotation; }

    void IAudioBackend.SetMasterVolume(float volume) => MasterVolume = volume;

    void IDisposable.Dispose() => _playing.Clear();

    private void Add(in AudioEvent e)
    {
        if (_count == _ring.Length)
        {
            _ring[_head] = e;
            _head = (_head + 1) % _ring.Length;
            Dropped++;
            return;
        }
        _ring[(_head + _count) % _ring.Length] = e;
        _count++;
    }

    public IEnumerator<AudioEvent> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
