namespace Zonefall.Game.Zones;

/// <summary>The ring of the current safe circle.</summary>
public class CurrentSafeZoneVisualizer : SafeZoneVisualizer
{
    protected override ZoneCircleBase CircleOf(Zone zone) => zone.CurrentSafeZone;
}
