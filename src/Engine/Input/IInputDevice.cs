using System.Numerics;

namespace Zonefall.Engine.Input;

/// <summary>Raw device state for one frame, as a window backend (or a script) reports it.</summary>
/// <remarks>
/// "Pressed" means went down at least once since the previous <see cref="Poll"/>, even if it is up again by now:
/// a key pressed and released between two frames must still be reported, so read the key queue, not only the key states.
/// Positions are screen pixels from the top-left corner, y down.
/// </remarks>
public interface IInputDevice
{
    /// <summary>Takes the state for the frame about to run; the queries below answer from it until the next poll.</summary>
    void Poll();

    bool IsKeyDown(Key key);
    bool WasKeyPressed(Key key);

    bool IsMouseButtonDown(MouseButton button);
    bool WasMouseButtonPressed(MouseButton button);

    /// <summary>Pointer position in screen pixels; null when the device has no pointer.</summary>
    Vector2? MousePosition { get; }

    /// <summary>Pointer motion since the previous poll, in pixels (y down).</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel notches since the previous poll, positive away from the user.</summary>
    float WheelDelta { get; }

    bool IsGamepadConnected { get; }
    bool IsGamepadButtonDown(GamepadButton button);
    bool WasGamepadButtonPressed(GamepadButton button);
    float GetGamepadAxis(GamepadAxis axis);
}
