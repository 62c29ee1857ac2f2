using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>Keyboard, mouse and the first gamepad read from raylib once per frame.</summary>
/// <remarks>Presses come from raylib's key queue as well as its key states, so a tap shorter than a frame still counts.</remarks>
public sealed class RaylibInput : IInputDevice
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] AllMouse = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] AllPad = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();

    private readonly bool[] _keyDown = new bool[AllKeys.Length];
    private readonly bool[] _keyPressed = new bool[AllKeys.Length];
    private readonly bool[] _mouseDown = new bool[AllMouse.Length];
    private readonly bool[] _mousePressed = new bool[AllMouse.Length];
    private readonly bool[] _padDown = new bool[AllPad.Length];
    private readonly bool[] _padPressed = new bool[AllPad.Length];
    private readonly float[] _axes = new float[AllAxes.Length];
    private bool _firstPoll = true;
    private readonly bool[] _keyIgnored = new bool[AllKeys.Length];
    private readonly bool[] _mouseIgnored = new bool[AllMouse.Length];

    public Vector2? MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float WheelDelta { get; private set; }
    public bool IsGamepadConnected { get; private set; }

    /// <summary>Characters typed since the last poll, in order (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    private readonly System.Text.StringBuilder _typed = new();

    public void Poll()
    {
        Array.Clear(_keyPressed);
        for (int i = 1; i < AllKeys.Length; i++)
        {
            var rk = KeyMap.ToRaylib(AllKeys[i]);
            if (rk == KeyboardKey.Null) continue;
            _keyDown[i] = Raylib.IsKeyDown(rk);
            if (Raylib.IsKeyPressed(rk)) _keyPressed[i] = true;
        }
        Mask(_keyDown, _keyPressed, _keyIgnored);
        // the queue holds every press since the last frame, even ones already released
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = KeyMap.FromRaylib(code);
            if (k != Key.None) _keyPressed[(int)k] = true;
        }
        _typed.Clear();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is > 0 and < 0x110000) _typed.Append(char.ConvertFromUtf32(ch));
        if (_typed.Length > 0 || TypedText.Length > 0) TypedText = _typed.ToString();

        for (int i = 0; i < AllMouse.Length; i++)
        {
            var b = KeyMap.ToRaylib(AllMouse[i]);
            _mouseDown[i] = Raylib.IsMouseButtonDown(b);
            _mousePressed[i] = Raylib.IsMouseButtonPressed(b);
        }
        Mask(_mouseDown, _mousePressed, _mouseIgnored);
        MousePosition = Raylib.GetMousePosition();
        // the first delta measures from wherever the pointer was before the window opened: drop it
        MouseDelta = _firstPoll ? Vector2.Zero : Raylib.GetMouseDelta();
        WheelDelta = Raylib.GetMouseWheelMove();
        _firstPoll = false;

        IsGamepadConnected = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < AllPad.Length; i++)
        {
            if (!IsGamepadConnected) { _padDown[i] = _padPressed[i] = false; continue; }
            var b = KeyMap.ToRaylib(AllPad[i]);
            _padDown[i] = Raylib.IsGamepadButtonDown(0, b);
            _padPressed[i] = Raylib.IsGamepadButtonPressed(0, b);
        }
        for (int i = 0; i < AllAxes.Length; i++)
        {
            if (!IsGamepadConnected) { _axes[i] = 0; continue; }
            float v = Raylib.GetGamepadAxisMovement(0, KeyMap.ToRaylib(AllAxes[i]));
            // raylib's sticks read y down and triggers from -1; ours read y up and triggers from 0
            _axes[i] = AllAxes[i] switch
            {
                GamepadAxis.LeftY or GamepadAxis.RightY => -v,
                GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => (v + 1f) * 0.5f,
                _ => v,
            };
        }
    }

    /// <summary>Reads every key and mouse button now held as up until it is let go, and forgets the presses queued so far.</summary>
    /// <remarks>For a press the window used itself (skipping a movie), which the game must not see as its own.</remarks>
    public void IgnoreWhileHeld()
    {
        for (int i = 1; i < AllKeys.Length; i++)
        {
            var rk = KeyMap.ToRaylib(AllKeys[i]);
            if (rk != KeyboardKey.Null && Raylib.IsKeyDown(rk)) _keyIgnored[i] = true;
        }
        for (int i = 0; i < AllMouse.Length; i++)
            if (Raylib.IsMouseButtonDown(KeyMap.ToRaylib(AllMouse[i]))) _mouseIgnored[i] = true;
        while (Raylib.GetKeyPressed() != 0) { }
    }

    /// <summary>Reads the keys and mouse buttons that went down at the last poll as up until let go, and forgets the queued presses.</summary>
    /// <remarks>For the first frame of a new scene: what was pressed while it was being built was meant for the screen before it.
    /// Keys held from before keep working.</remarks>
    public void IgnoreNewPresses()
    {
        for (int i = 1; i < AllKeys.Length; i++)
        {
            var rk = KeyMap.ToRaylib(AllKeys[i]);
            if (rk != KeyboardKey.Null && Raylib.IsKeyPressed(rk)) _keyIgnored[i] = true;
        }
        for (int i = 0; i < AllMouse.Length; i++)
            if (Raylib.IsMouseButtonPressed(KeyMap.ToRaylib(AllMouse[i]))) _mouseIgnored[i] = true;
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
    }

    internal static void Mask(bool[] down, bool[] pressed, bool[] ignored)
    {
        for (int i = 0; i < ignored.Length; i++)
        {
            if (!ignored[i]) continue;
            if (!down[i]) ignored[i] = false;
            down[i] = false;
            pressed[i] = false;
        }
    }

    /// <summary>Forgets the next mouse delta, as after the cursor was captured or released (the pointer jumps).</summary>
    public void SkipNextDelta() => _firstPoll = true;

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keyDown.Length && _keyDown[(int)key];
    public bool WasKeyPressed(Key key) => (uint)key < (uint)_keyPressed.Length && _keyPressed[(int)key];
    public bool IsMouseButtonDown(MouseButton button) => _mouseDown[(int)button];
    public bool WasMouseButtonPressed(MouseButton button) => _mousePressed[(int)button];
    public bool IsGamepadButtonDown(GamepadButton button) => _padDown[(int)button];
    public bool WasGamepadButtonPressed(GamepadButton button) => _padPressed[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];
}
