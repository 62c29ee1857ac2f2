using System.Collections;

namespace Zonefall.Engine;

/// <summary>Yield this to wait seconds of real time, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
