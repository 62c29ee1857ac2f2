namespace Zonefall.Engine.Desktop;

/// <summary>Decoded frames of a video, filled by a background reader; frames are RGBA, rows from the top.</summary>
public interface IVideoFrames : IDisposable
{
    VideoInfo Info { get; }

    /// <summary>The next frame in order if one is decoded; hand it back with <see cref="Recycle"/> when shown.</summary>
    bool TryTake(out byte[] frame);

    void Recycle(byte[] frame);

    /// <summary>True once the reader will add no more frames (end of the file or an error).</summary>
    bool Ended { get; }

    /// <summary>Why the reader stopped early, or null.</summary>
    string? Error { get; }
}
