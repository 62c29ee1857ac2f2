using System.Numerics;

namespace Zonefall.Engine.Input;

/// <summary>Virtual buttons and axes for this frame, fed by key, mouse and pad bindings, on-screen controls and scripts.</summary>
/// <remarks>
/// State is taken once at the start of each frame and stays the same for the whole frame, whatever the time scale.
/// Several sources of one axis combine by the largest magnitude; a button is held while any of its sources is.
/// </remarks>
public sealed class InputSystem
{
    private sealed class VirtualButton(string name)
    {
        public readonly string Name = name;
        public ButtonBinding? Binding;
        public ButtonState State;
        public bool TouchHeld, TouchPressed, ScriptHeld, ScriptPressed;
    }

    private sealed class VirtualAxis(string name)
    {
        public readonly string Name = name;
        public AxisBinding? Binding;
        public float KeyValue, Value, Raw, Touch, Script, Motion, Rate;
    }

    private readonly World _world;
    private readonly ButtonState[] _keys = new ButtonState[InputCodes.KeyCount];
    private readonly ButtonState[] _mouse = new ButtonState[InputCodes.MouseButtonCount];
    private readonly ButtonState[] _pad = new ButtonState[InputCodes.GamepadButtonCount];
    private readonly float[] _padAxes = new float[InputCodes.GamepadAxisCount];
    private readonly Dictionary<string, VirtualButton> _buttonsByName = new(StringComparer.Ordinal);
    private readonly List<VirtualButton> _buttons = new();
    private readonly Dictionary<string, VirtualAxis> _axesByName = new(StringComparer.Ordinal);
    private readonly List<VirtualAxis> _axes = new();
    private readonly List<IInputFeeder> _feeders = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Vector2 _mouseDelta;
    private bool _padConnected;
    private bool _pointerCaptured;

    internal InputSystem(World world)
    {
        _world = world;
        Scripted = new ScriptedInput(this);
        Bindings = new InputBindings();
        string? file = world.Assets.FullPath(Path.Combine("input", "bindings.json"));
        if (file is null) return;
        if (!File.Exists(file)) { world.Log.Warning($"No input bindings at {file}; only on-screen controls work"); return; }
        try { LoadBindings(InputBindings.Parse(File.ReadAllText(file), file, world.Log)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Cannot read the input bindings {file}: {e.Message}; only on-screen controls work");
        }
    }

    /// <summary>The window's keyboard, mouse and pad; null runs without one (headless).</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Input from code: always present, merged with the device.</summary>
    public ScriptedInput Scripted { get; }

    public InputBindings Bindings { get; private set; }

    /// <summary>Asks the window to capture the cursor for mouse look; the desktop backend honours it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The cursor was asked captured when this frame began, so this frame's pointer motion was made for looking.</summary>
    /// <remarks>The backend applies the request before it polls, and drops the jump of the pointer at each change.</remarks>
    public bool CursorLockedThisFrame { get; private set; }

    // ---- pointer, for the UI ----

    /// <summary>Pointer position in screen pixels from the top-left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    // While the cursor is captured for looking the pointer is hidden and its position means nothing: the primary
    // button then fires, and must not also press whatever on-screen control the hidden pointer happens to be over.

    /// <summary>The primary pointer button went down this frame (never while the cursor is captured).</summary>
    public bool PointerDown => !CursorLockedThisFrame && _mouse[(int)MouseButton.Left].Down;
    public bool PointerHeld => !CursorLockedThisFrame && _mouse[(int)MouseButton.Left].Held;
    public bool PointerUp => !CursorLockedThisFrame && _mouse[(int)MouseButton.Left].Up;

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>Pointer motion this frame in pixels, y down.</summary>
    public Vector2 MouseDelta => _mouseDelta;

    /// <summary>Tells whether a screen point lies on an on-screen widget; the UI sets it so that clicking a widget is not also a shot.</summary>
    public Func<Vector2, bool>? PointerOverControls { get; set; }

    /// <summary>True while the current pointer press began on an on-screen control; the primary mouse button then feeds no binding.</summary>
    public bool PointerCaptured => _pointerCaptured;

    /// <summary>Claims the press that went down this frame for an on-screen control (call from <see cref="IInputFeeder.Feed"/>).</summary>
    public void CapturePointer() { if (PointerDown) _pointerCaptured = true; }

    /// <summary>Replaces the binding table; button and axis states start afresh.</summary>
    public void LoadBindings(InputBindings bindings)
    {
        Bindings = bindings;
        for (int i = 0; i < _buttons.Count; i++) { _buttons[i].Binding = null; _buttons[i].State.Reset(); }
        for (int i = 0; i < _axes.Count; i++) { _axes[i].Binding = null; _axes[i].KeyValue = 0; }
        foreach (var b in bindings.Buttons.Values) ButtonNamed(b.Name).Binding = b;
        foreach (var a in bindings.Axes.Values) AxisNamed(a.Name).Binding = a;
    }

    // ---- reading ----

    /// <summary>True while the named button is held.</summary>
    public bool GetButton(string name) => Find(name) is { } b && b.State.Held;

    /// <summary>True on the one frame the named button went down.</summary>
    public bool GetButtonDown(string name) => Find(name) is { } b && b.State.Down;

    /// <summary>True on the one frame the named button went up.</summary>
    public bool GetButtonUp(string name) => Find(name) is { } b && b.State.Up;

    /// <summary>The named axis with key smoothing, mostly -1..1 (mouse motion may exceed it).</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    /// <summary>The named axis without key smoothing.</summary>
    public float GetAxisRaw(string name) => FindAxis(name)?.Raw ?? 0f;

    /// <summary>The pointer motion bound to the named axis this frame, in pixels (right and up positive, the binding's invert applied); 0 for an axis not bound to mouse motion.</summary>
    /// <remarks>A distance, not a rate: summed over frames it is the hand's motion whatever the frame rate.</remarks>
    public float GetAxisMotion(string name) => FindAxis(name)?.Motion ?? 0f;

    /// <summary>The named axis from its keys (smoothed), pad stick, on-screen controls and scripts, leaving out mouse motion: a rate that holds from frame to frame.</summary>
    public float GetAxisRate(string name) => FindAxis(name)?.Rate ?? 0f;

    public bool GetKey(Key key) => _keys[(int)key].Held;
    public bool GetKeyDown(Key key) => _keys[(int)key].Down;
    public bool GetKeyUp(Key key) => _keys[(int)key].Up;
    public bool GetMouseButton(MouseButton b) => _mouse[(int)b].Held;
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b].Down;
    public bool GetMouseButtonUp(MouseButton b) => _mouse[(int)b].Up;
    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b].Held;
    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b].Down;
    public bool GetGamepadButtonUp(GamepadButton b) => _pad[(int)b].Up;
    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>True when a button or axis of that name is bound or has been fed.</summary>
    public bool IsKnown(string name) => _buttonsByName.ContainsKey(name) || _axesByName.ContainsKey(name);

    // ---- on-screen controls ----

    /// <summary>Holds or lets go of a named button from an on-screen control; a press and release before the next frame still counts.</summary>
    public void SetVirtualButton(string name, bool held)
    {
        var b = ButtonNamed(name);
        if (held && !b.TouchHeld) b.TouchPressed = true;
        b.TouchHeld = held;
    }

    /// <summary>Sets a named axis from an on-screen control until changed; 0 leaves the axis to its other sources.</summary>
    public void SetVirtualAxis(string name, float value) => AxisNamed(name).Touch = float.IsFinite(value) ? value : 0f;

    /// <summary>Lets an on-screen control feed buttons and axes at the start of every frame.</summary>
    public void AddFeeder(IInputFeeder feeder) { if (!_feeders.Contains(feeder)) _feeders.Add(feeder); }

    public void RemoveFeeder(IInputFeeder feeder) => _feeders.Remove(feeder);

    internal void SetScriptedButton(string name, bool held)
    {
        var b = ButtonNamed(name);
        if (held && !b.ScriptHeld) b.ScriptPressed = true;
        b.ScriptHeld = held;
    }

    internal void SetScriptedAxis(string name, float value) => AxisNamed(name).Script = float.IsFinite(value) ? value : 0f;

    internal void ClearScripted()
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].ScriptHeld = false;
        for (int i = 0; i < _axes.Count; i++) _axes[i].Script = 0f;
    }

    // ---- the frame ----

    /// <summary>Latches this frame's device and scripted state; runs first in the frame.</summary>
    internal void BeginFrame()
    {
        var dev = Device;
        var scr = Scripted;
        CursorLockedThisFrame = CursorLocked;
        scr.RunSchedule(_world.Time.FrameCount);
        dev?.Poll();
        scr.Poll();
        _padConnected = scr.IsGamepadConnected || (dev?.IsGamepadConnected ?? false);

        for (int k = 0; k < _keys.Length; k++)
        {
            var key = (Key)k;
            bool raw = scr.IsKeyDown(key), pressed = scr.WasKeyPressed(key);
            if (dev is not null) { raw |= dev.IsKeyDown(key); pressed |= dev.WasKeyPressed(key); }
            _keys[k].Step(raw, pressed);
        }
        for (int m = 0; m < _mouse.Length; m++)
        {
            var b = (MouseButton)m;
            bool raw = scr.IsMouseButtonDown(b), pressed = scr.WasMouseButtonPressed(b);
            if (dev is not null) { raw |= dev.IsMouseButtonDown(b); pressed |= dev.WasMouseButtonPressed(b); }
            _mouse[m].Step(raw, pressed);
        }
        for (int p = 0; p < _pad.Length; p++)
        {
            var b = (GamepadButton)p;
            bool raw = scr.IsGamepadButtonDown(b), pressed = scr.WasGamepadButtonPressed(b);
            if (dev is not null && dev.IsGamepadConnected) { raw |= dev.IsGamepadButtonDown(b); pressed |= dev.WasGamepadButtonPressed(b); }
            _pad[p].Step(raw, pressed);
        }
        for (int a = 0; a < _padAxes.Length; a++)
        {
            float v = scr.GetGamepadAxis((GamepadAxis)a);
            if (dev is not null && dev.IsGamepadConnected) v = Largest(v, dev.GetGamepadAxis((GamepadAxis)a));
            _padAxes[a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }

        _mouseDelta = scr.MouseDelta + (dev?.MouseDelta ?? Vector2.Zero);
        if (!float.IsFinite(_mouseDelta.X) || !float.IsFinite(_mouseDelta.Y)) _mouseDelta = Vector2.Zero;
        float wheel = scr.WheelDelta + (dev?.WheelDelta ?? 0f);
        Wheel = float.IsFinite(wheel) ? wheel : 0f;
        if (scr.MousePosition is { } sp) PointerPosition = sp;
        else if (dev?.MousePosition is { } dp) PointerPosition = dp;

        // a new press starts free; a feeder may claim it, else the UI test below may
        if (PointerDown) _pointerCaptured = false;
        for (int i = 0; i < _feeders.Count; i++)
        {
            try { _feeders[i].Feed(this); }
            catch (Exception e) { _world.Log.Error($"On-screen control {_feeders[i]} failed: {e.GetType().Name}: {e.Message}"); }
        }
        UpdateCapture();

        for (int i = 0; i < _buttons.Count; i++) StepButton(_buttons[i]);
        float dt = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _axes.Count; i++) StepAxis(_axes[i], dt);
    }

    private void UpdateCapture()
    {
        if (CursorLockedThisFrame) { _pointerCaptured = false; return; }
        ref var left = ref _mouse[(int)MouseButton.Left];
        if (left.Down)
        {
            if (!_pointerCaptured && PointerOverControls is { } test)
            {
                try { _pointerCaptured = test(PointerPosition); }
                catch (Exception e) { _world.Log.Error($"Pointer test of the UI failed: {e.Message}"); }
            }
        }
        else if (!left.Held && !left.Up) _pointerCaptured = false;
    }

    private void StepButton(VirtualButton b)
    {
        bool raw = b.TouchHeld || b.ScriptHeld;
        bool pressed = b.TouchPressed || b.ScriptPressed;
        b.TouchPressed = b.ScriptPressed = false;
        if (b.Binding is { } bind)
        {
            var keys = bind.Keys;
            for (int i = 0; i < keys.Count; i++) { ref var s = ref _keys[(int)keys[i]]; raw |= s.Held; pressed |= s.Down; }
            var mouse = bind.MouseButtons;
            for (int i = 0; i < mouse.Count; i++)
            {
                if (_pointerCaptured && mouse[i] == MouseButton.Left) continue;
                ref var s = ref _mouse[(int)mouse[i]];
                raw |= s.Held; pressed |= s.Down;
            }
            var pad = bind.GamepadButtons;
            for (int i = 0; i < pad.Count; i++) { ref var s = ref _pad[(int)pad[i]]; raw |= s.Held; pressed |= s.Down; }
            if (bind.Wheel && Wheel != 0f) pressed = true;
        }
        b.State.Step(raw, pressed);
    }

    private void StepAxis(VirtualAxis a, float dt)
    {
        float value = Largest(a.Touch, a.Script), raw = value;
        float rate = value, motion = 0f;
        if (a.Binding is { } bind)
        {
            float keyRaw = (AnyHeld(bind.Positive) ? 1f : 0f) - (AnyHeld(bind.Negative) ? 1f : 0f);
            a.KeyValue = Smooth(a.KeyValue, keyRaw, bind, dt);
            float mouse = 0f, pad = 0f;
            if (bind.Mouse is { } m)
            {
                float pixels = m switch { MouseAxis.X => _mouseDelta.X, MouseAxis.Y => -_mouseDelta.Y, _ => 0f };
                motion = (bind.Invert ? -1f : 1f) * pixels;
                mouse = (m == MouseAxis.Wheel ? Wheel : pixels) * bind.MouseScale;
            }
            if (bind.Gamepad is { } g && _padConnected)
                pad = DeadZone(_padAxes[(int)g], bind.DeadZone) * bind.GamepadScale;
            float sign = bind.Invert ? -1f : 1f;
            value = Largest(value, sign * Largest(a.KeyValue, Largest(mouse, pad)));
            raw = Largest(raw, sign * Largest(keyRaw, Largest(mouse, pad)));
            rate = Largest(rate, sign * Largest(a.KeyValue, pad));
        }
        a.Value = value;
        a.Raw = raw;
        a.Rate = rate;
        a.Motion = motion;
    }

    private static float Smooth(float current, float target, AxisBinding bind, float dt)
    {
        if (target != 0f)
        {
            if (bind.Snap && current * target < 0f) current = 0f;
            return bind.Sensitivity <= 0f ? target : MoveTowards(current, target, bind.Sensitivity * dt);
        }
        return bind.Gravity <= 0f ? 0f : MoveTowards(current, 0f, bind.Gravity * dt);
    }

    private bool AnyHeld(List<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (_keys[(int)keys[i]].Held) return true;
        return false;
    }

    private static float DeadZone(float v, float dz)
    {
        float mag = Math.Abs(v);
        if (mag <= dz) return 0f;
        return Math.Sign(v) * Math.Min((mag - dz) / (1f - dz), 1f);
    }

    private static float MoveTowards(float current, float target, float maxDelta)
        => Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;

    private static float Largest(float a, float b) => Math.Abs(b) > Math.Abs(a) ? b : a;

    // ---- names ----

    private VirtualButton? Find(string name)
    {
        if (_buttonsByName.TryGetValue(name, out var b)) return b;
        WarnUnknown(name, "button");
        return null;
    }

    private VirtualAxis? FindAxis(string name)
    {
        if (_axesByName.TryGetValue(name, out var a)) return a;
        WarnUnknown(name, "axis");
        return null;
    }

    private void WarnUnknown(string name, string what)
    {
        if (_warned.Add(name)) _world.Log.Warning($"Input {what} \"{name}\" has no binding and no on-screen control; it reads as idle");
    }

    private VirtualButton ButtonNamed(string name)
    {
        if (!_buttonsByName.TryGetValue(name, out var b))
        {
            b = new VirtualButton(name);
            _buttonsByName[name] = b;
            _buttons.Add(b);
        }
        return b;
    }

    private VirtualAxis AxisNamed(string name)
    {
        if (!_axesByName.TryGetValue(name, out var a))
        {
            a = new VirtualAxis(name);
            _axesByName[name] = a;
            _axes.Add(a);
        }
        return a;
    }
}
