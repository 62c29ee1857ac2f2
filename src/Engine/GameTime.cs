namespace Zonefall.Engine;

/// <summary>Frame and game time of one world.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the last frame (the fixed step inside physics steps).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time in seconds; stands still while the time scale is 0.</summary>
    public double TimeAsDouble { get; internal set; }
    public float Time => (float)TimeAsDouble;
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims for; -1 leaves it to the display.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Longest frame counted, so a stall does not become a leap.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame; time beyond them is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; internal set; }
}
