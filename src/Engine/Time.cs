/*
 * Forwards static time reads and writes to the clock of the current world, so values set here
 * belong to that world.
 */
namespace Zonefall.Engine;

/// <summary>Time of the world that is running now.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on each access, so it follows a change of world; throws when none is running.
    /// </summary>
    private static GameTime T => World.Current?.Time ?? throw new InvalidOperationException("no world is running");

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float time => T.Time;
    public static float UnscaledTime => (float)T.UnscaledTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static int FrameCount => T.FrameCount;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
