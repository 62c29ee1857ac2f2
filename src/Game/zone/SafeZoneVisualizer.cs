namespace Zonefall.Game.Zone;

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

/// <summary>The ring of the current safe circle.</summary>
public class CurrentSafeZoneVisualizer : SafeZoneVisualizer
{
    protected override ZoneCircleBase CircleOf(Zone zone) => zone.CurrentSafeZone;
}

/// <summary>The ring of the circle the zone will shrink to.</summary>
public class NextSafeZoneVisualizer : SafeZoneVisualizer
{
    protected override ZoneCircleBase CircleOf(Zone zone) => zone.NextSafeZone;
}
