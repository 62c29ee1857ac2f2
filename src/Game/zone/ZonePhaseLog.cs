namespace Zonefall.Game.Zones;

/// <summary>Logs each phase change of the zone; a listener of its events, bound in the scene like the rings.</summary>
/// <remarks>Lines are formatted into a buffer the listener keeps, so a phase change in play allocates nothing. Numbers
/// are in the player's format.</remarks>
public class ZonePhaseLog : Behaviour
{
    private Zone? _zone;
    private char[] _line = new char[128];

    /// <summary>Bound to the start of each waiting phase.</summary>
    public void Waiting(Timer timer)
    {
        var zone = ZoneOf();
        if (zone == null) return;
        int n;
        while (!_line.AsSpan().TryWrite($"Zone: waiting at step {zone.CurStep} for {timer.EndTime - timer.CurrentTime:0.#} s; circle radius {zone.CurrentSafeZone.Radius:0.#}, next radius {zone.NextSafeZone.Radius:0.#}", out n)) Grow();
        Log.Info(_line.AsSpan(0, n));
    }

    /// <summary>Bound to the start of each shrinking phase.</summary>
    public void Shrinking(Timer timer)
    {
        var zone = ZoneOf();
        if (zone == null) return;
        int n;
        while (!_line.AsSpan().TryWrite($"Zone: shrinking from step {zone.CurStep} over {timer.EndTime - timer.CurrentTime:0.#} s to radius {zone.NextSafeZone.Radius:0.#}", out n)) Grow();
        Log.Info(_line.AsSpan(0, n));
    }

    /// <summary>Bound to the end of the last shrink.</summary>
    public void Finished(Timer timer)
    {
        _ = timer;
        var zone = ZoneOf();
        if (zone == null) return;
        int n;
        while (!_line.AsSpan().TryWrite($"Zone: last circle reached at step {zone.CurStep}, radius {zone.CurrentSafeZone.Radius:0.#}", out n)) Grow();
        Log.Info(_line.AsSpan(0, n));
    }

    private void Grow() => _line = new char[_line.Length * 2];

    private Zone? ZoneOf() => _zone ??= FindObjectOfType<Zone>();
}
