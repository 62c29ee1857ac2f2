using System.Collections;

namespace Zonefall.Engine;

/// <summary>Yield this from a timed sequence to wait seconds of game time; instances may be kept and reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
