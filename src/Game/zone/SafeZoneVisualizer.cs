namespace Zonefall.Game.Zones;

/// <summary>Places its object on one of the zone's circles, scaled to its diameter; a listener of the zone's events.</summary>
public abstract class SafeZoneVisualizer : Behaviour
{
    private Zone? _zone;

    /// <summary>The circle this ring follows.</summary>
    protected abstract ZoneCircleBase CircleOf(Zone zone);

    /// <summary>Moves the ring to the circle's centre and scales it to twice its radius on every axis.</summary>
    public void UpdateZone(Timer timer)
    {
        _ = timer;
        if (_zone == null) _zone = FindObjectOfType<Zone>();
        if (_zone == null) return;
        var circle = CircleOf(_zone!);
        Transform.Position = circle.Position;
        float d = 2f * circle.Radius;
        Transform.LocalScale = new Vector3(d, d, d);
    }
}
