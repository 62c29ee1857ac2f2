namespace Zonefall.Game.Zones;

/// <summary>One step of the zone: its circle, the wait before it shrinks on and the time that shrink takes.</summary>
public class ZoneCircleInfo
{
    public ZoneCircleBase PositionAndRadius = new();

    /// <summary>Seconds of waiting once the current circle has reached this step.</summary>
    public float StartDelay;

    /// <summary>Seconds the shrink from this step's circle to the next one takes.</summary>
    public float ShrinkingTime;
}
