namespace Zonefall.Engine.Input;

/// <summary>Held, went-down and went-up of one button over frames.</summary>
/// <remarks>
/// A tap that went down and up between two frames is held for one frame and goes up on the next, so every
/// press shows its down, held and up frames. A new tap while still held goes up now and down again on a later frame (a few are queued).
/// </remarks>
internal struct ButtonState
{
    private const int MaxQueued = 3;

    public bool Held, Down, Up;
    private int _queued;

    /// <param name="raw">Down at the moment of polling.</param>
    /// <param name="pressed">Went down at least once since the previous frame.</param>
    public void Step(bool raw, bool pressed)
    {
        if (!Held)
        {
            Up = false;
            bool go = raw || pressed || _queued > 0;
            // an older queued tap goes first; this frame's press then waits its turn
            if (_queued > 0 && !pressed) _queued--;
            Down = Held = go;
        }
        else
        {
            Down = false;
            if (raw) { Up = false; }
            else
            {
                Up = true;
                Held = false;
                if (pressed && _queued < MaxQueued) _queued++;
            }
        }
    }

    public void Reset() => this = default;
}
