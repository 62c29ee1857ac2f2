using System.Numerics;

namespace Zonefall.Engine.Audio;

/// <summary>Where sounds go: the desktop mixer or the headless recorder.</summary>
/// <remarks>
/// Voice ids are unique for the life of the audio system, never reused. The engine tracks each voice's
/// play time itself and calls <see cref="Stop"/> when a clip that does not loop has ended, so a backend
/// may also free a finished voice on its own and must then ignore the later stop. All calls come from the main thread.
/// </remarks>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts playing a clip as a new voice.</summary>
    void Start(int voice, AudioClip clip, in VoiceSettings settings);

    /// <summary>Stops a voice for good; unknown or finished ids are ignored.</summary>
    void Stop(int voice);

    /// <summary>Holds or resumes a voice where it is.</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Moves a voice or changes its volume (as asked, uncapped) or pitch; sent only when one of them changed.</summary>
    void Update(int voice, Vector3 position, float volume, float pitch);

    /// <summary>Pose of the ear; sent every frame that it moved.</summary>
    void SetListener(Vector3 position, Quaternion rotation);

    /// <summary>Overall volume, 0 silent to 1 full.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Runs once every frame after the frame's voice calls (a mixer may restart its loops or stream here).</summary>
    void EndFrame() { }
}
