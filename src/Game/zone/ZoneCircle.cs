namespace Zonefall.Game.Zones;

/// <summary>Marks a candidate circle in the level: the object's position is the centre.</summary>
public class ZoneCircle : Component
{
    public float Radius;
}
