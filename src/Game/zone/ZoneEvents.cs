namespace Zonefall.Game.Zones;

/// <summary>The zone's five events, in the order they are declared.</summary>
public class ZoneEvents
{
    public ZoneEvent? AreaIsShrinking;
    public ZoneEvent? WaitingForShrinking;
    public ZoneEvent? AreaStartShrinking;
    public ZoneEvent? StartWaitingForShrinking;
    public ZoneEvent? EndOfLastStep;
}
