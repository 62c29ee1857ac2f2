/*
 * Passes static calls on to the InputSystem of World.Current, looked up afresh on each use, so
 * nothing is kept here between worlds. Reading any member while no world is current throws
 * InvalidOperationException. InputSystem.BeginFrame latches the values, so repeated reads in one
 * frame agree.
 */
using System.Numerics;

namespace Zonefall.Engine.Input;

/// <summary>Input of the world that is running now.</summary>
public static class Input
{
    private static InputSystem I => (World.Current ?? throw new InvalidOperationException("no world is running")).Input;

    public static bool GetButton(string name) => I.GetButton(name);
    public static bool GetButtonDown(string name) => I.GetButtonDown(name);
    public static bool GetButtonUp(string name) => I.GetButtonUp(name);
    public static float GetAxis(string name) => I.GetAxis(name);
    public static float GetAxisRaw(string name) => I.GetAxisRaw(name);
    public static float GetAxisMotion(string name) => I.GetAxisMotion(name);
    public static float GetAxisRate(string name) => I.GetAxisRate(name);
    public static bool GetKey(Key key) => I.GetKey(key);
    public static bool GetKeyDown(Key key) => I.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => I.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => I.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => I.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => I.GetMouseButtonUp(b);

    /// <summary>Pointer position in screen pixels from the top-left, y down.</summary>
    public static Vector2 MousePosition => I.PointerPosition;
    public static float MouseScrollDelta => I.Wheel;

    /// <summary>
    /// Setting this is only a request: CursorLockedThisFrame copies it at the next BeginFrame, so
    /// the two can differ for the rest of the current frame.
    /// </summary>
    public static bool CursorLocked { get => I.CursorLocked; set => I.CursorLocked = value; }
    public static bool CursorLockedThisFrame => I.CursorLockedThisFrame;
}
