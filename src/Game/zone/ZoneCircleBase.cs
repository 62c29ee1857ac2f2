namespace Zonefall.Game.Zones;

/// <summary>A circle on the level: centre in world coordinates and radius in world units.</summary>
public class ZoneCircleBase
{
    public Vector3 Position;
    public float Radius;

    public ZoneCircleBase() { }

    public ZoneCircleBase(Vector3 position, float radius)
    {
        Position = position;
        Radius = radius;
    }

    /// <summary>Copies another circle's values field by field; the two records stay separate.</summary>
    public void CopyFrom(ZoneCircleBase other)
    {
        Position = other.Position;
        Radius = other.Radius;
    }
}
