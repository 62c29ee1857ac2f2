using System.Numerics;

namespace Zonefall.Engine.Input;

/// <summary>Input driven by code, for tests and the headless host: keys, mouse and pad through the bindings, or buttons and axes by name.</summary>
/// <remarks>Every call takes effect at the start of the next frame. A tap goes down and up before that frame, like a quick key press.</remarks>
public sealed class ScriptedInput : IInputDevice
{
    private readonly InputSystem _input;
    private readonly bool[] _keyDown = new bool[InputCodes.KeyCount], _keyPressed = new bool[InputCodes.KeyCount], _keyLatched = new bool[InputCodes.KeyCount];
    private readonly bool[] _mouseDown = new bool[InputCodes.MouseButtonCount], _mousePressed = new bool[InputCodes.MouseButtonCount], _mouseLatched = new bool[InputCodes.MouseButtonCount];
    private readonly bool[] _padDown = new bool[InputCodes.GamepadButtonCount], _padPressed = new bool[InputCodes.GamepadButtonCount], _padLatched = new bool[InputCodes.GamepadButtonCount];
    private readonly float[] _padAxes = new float[InputCodes.GamepadAxisCount];
    private Vector2 _pendingDelta, _delta;
    private float _pendingWheel, _wheel;
    private Vector2? _pointer;
    private readonly List<(int Frame, Action<ScriptedInput> Step)> _schedule = new();

    internal ScriptedInput(InputSystem input) => _input = input;

    // ---- device level, read through the bindings ----

    public void PressKey(Key key) { if (!_keyDown[(int)key]) _keyPressed[(int)key] = true; _keyDown[(int)key] = true; }
    public void ReleaseKey(Key key) => _keyDown[(int)key] = false;
    public void TapKey(Key key) => _keyPressed[(int)key] = true;

    public void PressMouse(MouseButton b) { if (!_mouseDown[(int)b]) _mousePressed[(int)b] = true; _mouseDown[(int)b] = true; }
    public void ReleaseMouse(MouseButton b) => _mouseDown[(int)b] = false;
    public void TapMouse(MouseButton b) => _mousePressed[(int)b] = true;

    public void PressGamepad(GamepadButton b) { IsGamepadConnected = true; if (!_padDown[(int)b]) _padPressed[(int)b] = true; _padDown[(int)b] = true; }
    public void ReleaseGamepad(GamepadButton b) => _padDown[(int)b] = false;
    public void TapGamepad(GamepadButton b) { IsGamepadConnected = true; _padPressed[(int)b] = true; }

    /// <summary>Holds a pad axis at a value until changed (sticks -1..1, y up; triggers 0..1).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) { IsGamepadConnected = true; _padAxes[(int)axis] = value; }

    /// <summary>Adds pointer motion in pixels (y down) to the next frame.</summary>
    public void MoveMouse(float dx, float dy) => _pendingDelta += new Vector2(dx, dy);

    /// <summary>Adds wheel notches to the next frame.</summary>
    public void Scroll(float notches) => _pendingWheel += notches;

    /// <summary>Puts the pointer at a screen position (pixels, y down) until moved again.</summary>
    public void SetPointer(Vector2 position) => _pointer = position;

    // ---- name level ----

    public void PressButton(string name) => _input.SetScriptedButton(name, true);
    public void ReleaseButton(string name) => _input.SetScriptedButton(name, false);

    /// <summary>Presses and releases a named button before the next frame.</summary>
    public void TapButton(string name) { _input.SetScriptedButton(name, true); _input.SetScriptedButton(name, false); }

    /// <summary>Holds a named axis at a value until changed; 0 lets the bindings speak again.</summary>
    public void SetAxis(string name, float value) => _input.SetScriptedAxis(name, value);

    /// <summary>Runs a step at the start of the frame whose <see cref="GameTime.FrameCount"/> is <paramref name="frame"/>.</summary>
    public void At(int frame, Action<ScriptedInput> step) => _schedule.Add((frame, step));

    /// <summary>Lets go of everything held and clears the axes.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keyDown); Array.Clear(_mouseDown); Array.Clear(_padDown); Array.Clear(_padAxes);
        _input.ClearScripted();
    }

    internal void RunSchedule(int frame)
    {
        for (int i = 0; i < _schedule.Count; i++)
        {
            if (_schedule[i].Frame != frame) continue;
            var step = _schedule[i].Step;
            _schedule.RemoveAt(i--);
            step(this);
        }
    }

    // ---- IInputDevice ----

    public void Poll()
    {
        Latch(_keyPressed, _keyLatched);
        Latch(_mousePressed, _mouseLatched);
        Latch(_padPressed, _padLatched);
        _delta = _pendingDelta; _pendingDelta = default;
        _wheel = _pendingWheel; _pendingWheel = 0;
    }

    private static void Latch(bool[] pending, bool[] latched)
    {
        Array.Copy(pending, latched, pending.Length);
        Array.Clear(pending);
    }

    public bool IsKeyDown(Key key) => _keyDown[(int)key];
    public bool WasKeyPressed(Key key) => _keyLatched[(int)key];
    public bool IsMouseButtonDown(MouseButton button) => _mouseDown[(int)button];
    public bool WasMouseButtonPressed(MouseButton button) => _mouseLatched[(int)button];
    public Vector2? MousePosition => _pointer;
    public Vector2 MouseDelta => _delta;
    public float WheelDelta => _wheel;
    public bool IsGamepadConnected { get; set; }
    public bool IsGamepadButtonDown(GamepadButton button) => _padDown[(int)button];
    public bool WasGamepadButtonPressed(GamepadButton button) => _padLatched[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];
}
