namespace Zonefall.Engine.Desktop;

/// <summary>Picks the frame to show by the video clock, which starts when the first frame is shown.</summary>
/// <remarks>A late decoder makes the picture hold, then skip ahead: time is never stretched, so the movie lasts as long as it is.</remarks>
public sealed class MoviePacer
{
    private readonly double _frameRate;
    private double _start = double.NaN;
    private double _lastFrameAt = double.NaN;

    public MoviePacer(double frameRate) => _frameRate = frameRate > 0 && double.IsFinite(frameRate) ? frameRate : 30;

    /// <summary>Index of the frame on screen; -1 before the first.</summary>
    public int ShownIndex { get; private set; } = -1;

    /// <summary>Frames skipped because they came too late.</summary>
    public int Dropped { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Seconds of movie since the first frame, or 0 before it.</summary>
    public double Clock(double now) => double.IsNaN(_start) ? 0 : now - _start;

    /// <summary>True when a frame has been due for longer than <paramref name="timeout"/> seconds and the decoder neither gave it nor ended.</summary>
    public bool Stalled(double now, double timeout)
    {
        if (Finished || ShownIndex < 0) return false;
        double dueSince = _start + (ShownIndex + 1) / _frameRate;
        return now - Math.Max(dueSince, _lastFrameAt) > timeout;
    }

    /// <summary>Moves on to the frame due at <paramref name="now"/> (seconds, any origin); true when <paramref name="current"/> changed.</summary>
    public bool Advance(double now, IVideoFrames source, ref byte[]? current)
    {
        if (Finished) return false;
        if (ShownIndex < 0)
        {
            if (source.TryTake(out var first))
            {
                _start = now;
                _lastFrameAt = now;
                ShownIndex = 0;
                current = first;
                return true;
            }
            if (source.Ended) Finished = true;
            return false;
        }
        long due = (long)Math.Floor((now - _start) * _frameRate + 1e-9);
        bool changed = false;
        while (ShownIndex < due && source.TryTake(out var next))
        {
            if (current is not null) source.Recycle(current);
            if (changed) Dropped++;
            current = next;
            ShownIndex++;
            changed = true;
            _lastFrameAt = now;
        }
        // the last frame stays up for its own length before the movie ends
        if (ShownIndex < due && source.Ended)
        {
            if (!source.TryTake(out var late)) Finished = true;
            else
            {
                if (current is not null) source.Recycle(current);
                current = late;
                ShownIndex++;
                changed = true;
            }
        }
        return changed;
    }
}
