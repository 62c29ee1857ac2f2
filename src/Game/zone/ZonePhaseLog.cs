namespace Zonefall.Game.Zones;

/// <summary>Logs each phase change of the zone; a listener of its events, bound in the scene like the rings.</summary>
/// <remarks>Lines are written piece by piece into a buffer the listener keeps (an interpolated number boxes in code
/// that runs this seldom), so a phase change in play allocates nothing. Numbers are in the player's format.</remarks>
public class ZonePhaseLog : Behaviour
{
    private Zone? _zone;
    private char[] _line = new char[128];
    private int _length;
    private bool _fits;

    /// <summary>Bound to the start of each waiting phase.</summary>
    public void Waiting(Timer timer)
    {
        var zone = ZoneOf();
        if (zone == null) return;
        do
        {
            Begin();
            Put("Zone: waiting at step "); Put(zone.CurStep); Put(" for "); Put(timer.EndTime - timer.CurrentTime);
            Put(" s; circle radius "); Put(zone.CurrentSafeZone.Radius); Put(", next radius "); Put(zone.NextSafeZone.Radius);
        } while (!Written());
    }

    /// <summary>Bound to the start of each shrinking phase.</summary>
    public void Shrinking(Timer timer)
    {
        var zone = ZoneOf();
        if (zone == null) return;
        do
        {
            Begin();
            Put("Zone: shrinking from step "); Put(zone.CurStep); Put(" over "); Put(timer.EndTime - timer.CurrentTime);
            Put(" s to radius "); Put(zone.NextSafeZone.Radius);
        } while (!Written());
    }

    /// <summary>Bound to the end of the last shrink.</summary>
    public void Finished(Timer timer)
    {
        _ = timer;
        var zone = ZoneOf();
        if (zone == null) return;
        do
        {
            Begin();
            Put("Zone: last circle reached at step "); Put(zone.CurStep); Put(", radius "); Put(zone.CurrentSafeZone.Radius);
        } while (!Written());
    }

    private void Begin()
    {
        _length = 0;
        _fits = true;
    }

    private void Put(ReadOnlySpan<char> text)
    {
        if (_fits && text.TryCopyTo(_line.AsSpan(_length))) _length += text.Length;
        else _fits = false;
    }

    private void Put(int value)
    {
        if (_fits && value.TryFormat(_line.AsSpan(_length), out int written)) _length += written;
        else _fits = false;
    }

    private void Put(float value)
    {
        if (_fits && value.TryFormat(_line.AsSpan(_length), out int written, "0.#")) _length += written;
        else _fits = false;
    }

    // logs the line when it fitted; otherwise doubles the buffer for another try
    private bool Written()
    {
        if (!_fits)
        {
            _line = new char[_line.Length * 2];
            return false;
        }
        Log.Info(_line.AsSpan(0, _length));
        return true;
    }

    private Zone? ZoneOf() => _zone ??= FindObjectOfType<Zone>();
}
