namespace Zonefall.Game.Zones;

/// <summary>Logs each phase change of the zone; a listener of its events, bound in the scene like the rings.</summary>
public class ZonePhaseLog : Behaviour
{
    private Zone? _zone;

    /// <summary>Bound to the start of each waiting phase.</summary>
    public void Waiting(Timer timer)
    {
        var zone = ZoneOf();
        if (zone == null) return;
        Log.Info($"Zone: waiting at step {zone.CurStep} for {timer.EndTime - timer.CurrentTime:0.#} s; circle radius {zone.CurrentSafeZone.Radius:0.#}, next radius {zone.NextSafeZone.Radius:0.#}");
    }

    /// <summary>Bound to the start of each shrinking phase.</summary>
    public void Shrinking(Timer timer)
    {
        var zone = ZoneOf();
        if (zone == null) return;
        Log.Info($"Zone: shrinking from step {zone.CurStep} over {timer.EndTime - timer.CurrentTime:0.#} s to radius {zone.NextSafeZone.Radius:0.#}");
    }

    /// <summary>Bound to the end of the last shrink.</summary>
    public void Finished(Timer timer)
    {
        _ = timer;
        var zone = ZoneOf();
        if (zone == null) return;
        Log.Info($"Zone: last circle reached at step {zone.CurStep}, radius {zone.CurrentSafeZone.Radius:0.#}");
    }

    private Zone? ZoneOf() => _zone ??= FindObjectOfType<Zone>();
}
