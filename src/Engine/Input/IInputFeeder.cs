namespace Zonefall.Engine.Input;

/// <summary>An on-screen control that sets virtual buttons or axes from the pointer at the start of each frame.</summary>
public interface IInputFeeder
{
    /// <summary>Runs in the input step after the pointer is read and before buttons and axes are latched, so its changes count this frame.</summary>
    void Feed(InputSystem input);
}
