namespace Zonefall.Engine;

/// <summary>Where sounds go: the desktop mixer or the headless recorder.</summary>
public interface IAudioBackend
{
}

/// <summary>The world's sounds: clips, sources, one-shots and the listener. (Stub until the audio layer lands.)</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;

    internal AudioSystem(World world, IAudioBackend? backend) { _world = world; Backend = backend; }

    public IAudioBackend? Backend { get; }

    /// <summary>Runs after the late step: moves the listener and spatial sources.</summary>
    internal void Update() { _ = _world; }

    public void Dispose() { }
}
