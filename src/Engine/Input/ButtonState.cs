namespace Zonefall.Engine;

/// <summary>Held, went-down and went-up of one button over frames.</summary>
/// <remarks>
/// A tap that went down and up between two frames is held for one frame and goes up on the next, so every
/// press shows its down, held and up frames. A new tap while still held goes up now and down again next frame.
/// </remarks>
internal struct ButtonState
{
    public bool Held, Down, Up;
    private bool _pending;

    /// <param name="raw">Down at the moment of polling.</param>
    /// <param name="pressed">Went down at least once since the previous frame.</param>
    public void Step(bool raw, bool pressed)
    {
        pressed |= _pending;
        _pending = false;
        if (!Held)
        {
            Up = false;
            Down = raw || pressed;
            Held = Down;
        }
        else
        {
            Down = false;
            if (raw) { Up = false; }
            else
            {
                Up = true;
                Held = false;
                if (pressed) _pending = true;
            }
        }
    }

    public void Reset() => this = default;
}
