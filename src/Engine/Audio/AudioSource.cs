using System.Numerics;

namespace Zonefall.Engine.Audio;

/// <summary>A sound emitter on an object: one clip played, looped, paused or stopped, plus one-shots over it.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;

    /// <summary>0 silent, 1 full; larger values are kept but a mixer caps what it plays.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;

    /// <summary>0 flat (the same everywhere), 1 fully positional.</summary>
    public float Spatial;

    /// <summary>Distance within which a positional sound is at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Distance beyond which a positional sound fades no further.</summary>
    public float MaxDistance = 500f;
    public bool Mute;

    internal int MainVoice;
    private bool _warnedNoClip;

    /// <summary>True while the clip (or a one-shot) is sounding and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (IsDestroyed || GameObject.IsDestroyed) return false;
            var audio = World.Audio;
            return (audio.IsAlive(MainVoice) && !audio.IsPausedVoice(MainVoice)) || audio.HasOneShots(this);
        }
    }

    /// <summary>Seconds into the clip; setting it while playing jumps there.</summary>
    public float Time
    {
        get => MainVoice == 0 ? 0f : World.Audio.TimeOf(MainVoice);
        set
        {
            if (Clip is null || MainVoice == 0) return;
            bool paused = World.Audio.IsPausedVoice(MainVoice);
            StartMain(Math.Clamp(value, 0f, Clip.Length));
            if (paused) World.Audio.SetPaused(MainVoice, true);
        }
    }

    /// <summary>Puts <paramref name="clip"/> on the source and plays it; with no clip the source is left silent.</summary>
    public void Play(AudioClip? clip)
    {
        Clip = clip;
        if (clip is not null) Play();
    }

    /// <summary>Plays the clip from the start (again, if it was playing).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            if (!_warnedNoClip) { World.Log.Warning($"AudioSource on {GameObject.Path} was asked to play without a clip"); _warnedNoClip = true; }
            return;
        }
        if (!IsActiveAndEnabled) { World.Log.Warning($"AudioSource on {GameObject.Path} cannot play while it is switched off or hidden"); return; }
        StartMain(0f);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsDestroyed) return;
        World.Audio.StopAllOf(this);
        MainVoice = 0;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause() { if (MainVoice != 0) World.Audio.SetPaused(MainVoice, true); }

    public void UnPause() { if (MainVoice != 0) World.Audio.SetPaused(MainVoice, false); }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) { World.Log.Warning($"PlayOneShot on {GameObject.Path} was given no clip"); return; }
        if (!IsActiveAndEnabled) { World.Log.Warning($"AudioSource on {GameObject.Path} cannot play while it is switched off or hidden"); return; }
        World.Audio.StartVoice(clip, this, false, volumeScale, Settings(Mute ? 0f : Volume * volumeScale, false, 0f));
    }

    /// <summary>Plays a clip once at a world point in the running world.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
        => (World.Current ?? throw new InvalidOperationException("no world is running")).Audio.PlayClipAtPoint(clip, position, volume);

    private void StartMain(float startTime)
    {
        var audio = World.Audio;
        if (MainVoice != 0) audio.StopVoice(MainVoice);
        MainVoice = audio.StartVoice(Clip!, this, true, 1f, Settings(Mute ? 0f : Volume, Loop, startTime));
    }

    private VoiceSettings Settings(float volume, bool loop, float startTime)
        => new(Transform.Position, volume, Pitch, loop, Math.Clamp(Spatial, 0f, 1f), MinDistance, MaxDistance, startTime);

    /// <summary>Runs each time the source is switched on; plays the clip when <see cref="PlayOnAwake"/> is set.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) StartMain(0f);
    }

    /// <summary>Runs when the source is switched off, hidden or destroyed; its sounds stop.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Runs on a copy made by Instantiate: the copy starts silent.</summary>
    protected internal override void OnCloned() { MainVoice = 0; _warnedNoClip = false; }
}
