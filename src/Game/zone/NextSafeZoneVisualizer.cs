namespace Zonefall.Game.Zones;

/// <summary>The ring of the circle the zone will shrink to.</summary>
public class NextSafeZoneVisualizer : SafeZoneVisualizer
{
    protected override ZoneCircleBase CircleOf(Zone zone) => zone.NextSafeZone;
}
