/*
 * Translates key, mouse and gamepad codes between the engine's input enums and raylib's. Keys go
 * both ways through two static tables: BuildKeys fills an array indexed by the engine key, and
 * BuildReverse inverts that array into the dictionary behind FromRaylib. Mouse buttons, pad
 * buttons and pad axes go one way, through switches. The tables are only read after
 * initialization, so a new key needs an entry in BuildKeys and its reverse lookup follows from
 * that.
 */
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;
using RMouse = Raylib_cs.MouseButton;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;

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

/// <summary>Raylib's device codes onto the input model's enums.</summary>
public static class KeyMap
{
    private static readonly RKey[] KeyToRaylib = BuildKeys();
    /// <summary>
    /// Must stay below KeyToRaylib: static initializers run in textual order, and BuildReverse
    /// would otherwise read a null array.
    /// </summary>
    private static readonly Dictionary<int, Key> RaylibToKey = BuildReverse();

    /// <summary>
    /// The cast to uint lets one comparison reject both ends: -1 becomes 4294967295 and fails the
    /// length test. A key that BuildKeys left unset also gives Null, the zero value of a new
    /// array's slots.
    /// </summary>
    public static RKey ToRaylib(Key key) => (uint)key < (uint)KeyToRaylib.Length ? KeyToRaylib[(int)key] : RKey.Null;

    /// <summary>Our key for a raylib key code, or <see cref="Key.None"/> for one we do not name.</summary>
    public static Key FromRaylib(int code) => RaylibToKey.TryGetValue(code, out var k) ? k : Key.None;

    /// <summary>
    /// An undefined value lands on Forward through the default arm instead of throwing.
    /// </summary>
    public static RMouse ToRaylib(MouseButton b) => b switch
    {
        MouseButton.Left => RMouse.Left,
        MouseButton.Right => RMouse.Right,
        MouseButton.Middle => RMouse.Middle,
        MouseButton.Back => RMouse.Back,
        _ => RMouse.Forward,
    };

    /// <summary>Raylib names pad buttons by side (right face down is A); triggers are read from their axes.</summary>
    public static RPad ToRaylib(GamepadButton b) => b switch
    {
        GamepadButton.A => RPad.RightFaceDown,
        GamepadButton.B => RPad.RightFaceRight,
        GamepadButton.X => RPad.RightFaceLeft,
        GamepadButton.Y => RPad.RightFaceUp,
        GamepadButton.LeftBumper => RPad.LeftTrigger1,
        GamepadButton.RightBumper => RPad.RightTrigger1,
        GamepadButton.LeftTrigger => RPad.LeftTrigger2,
        GamepadButton.RightTrigger => RPad.RightTrigger2,
        GamepadButton.Back => RPad.MiddleLeft,
        GamepadButton.Start => RPad.MiddleRight,
        GamepadButton.Guide => RPad.Middle,
        GamepadButton.LeftStick => RPad.LeftThumb,
        GamepadButton.RightStick => RPad.RightThumb,
        GamepadButton.DPadUp => RPad.LeftFaceUp,
        GamepadButton.DPadDown => RPad.LeftFaceDown,
        GamepadButton.DPadLeft => RPad.LeftFaceLeft,
        _ => RPad.LeftFaceRight,
    };

    /// <summary>
    /// The default arm serves RightTrigger and also takes undefined values, so a new axis needs its
    /// own arm above it.
    /// </summary>
    public static RAxis ToRaylib(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX => RAxis.LeftX,
        GamepadAxis.LeftY => RAxis.LeftY,
        GamepadAxis.RightX => RAxis.RightX,
        GamepadAxis.RightY => RAxis.RightY,
        GamepadAxis.LeftTrigger => RAxis.LeftTrigger,
        _ => RAxis.RightTrigger,
    };

    private static RKey[] BuildKeys()
    {
        // Sized by the number of Key values but indexed by their numeric value, so Key has to be
        // numbered from zero without gaps; a value at or past the count would throw while the
        // class initializes.
        var map = new RKey[Enum.GetValues<Key>().Length];
        // The four loops rely on both enums numbering these runs consecutively: i = 2 pairs Key.A
        // + 2 with raylib's 65 + 2 = 67, the code for C. Reordering Key inside a run would
        // silently mismatch keys.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = RKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = RKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = RKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Keypad0 + i] = RKey.Kp0 + i;
        void Set(Key k, RKey r) => map[(int)k] = r;
        Set(Key.Space, RKey.Space); Set(Key.Enter, RKey.Enter); Set(Key.Escape, RKey.Escape); Set(Key.Tab, RKey.Tab);
        Set(Key.Backspace, RKey.Backspace); Set(Key.Insert, RKey.Insert); Set(Key.Delete, RKey.Delete);
        Set(Key.Home, RKey.Home); Set(Key.End, RKey.End); Set(Key.PageUp, RKey.PageUp); Set(Key.PageDown, RKey.PageDown);
        Set(Key.Up, RKey.Up); Set(Key.Down, RKey.Down); Set(Key.Left, RKey.Left); Set(Key.Right, RKey.Right);
        Set(Key.LeftShift, RKey.LeftShift); Set(Key.RightShift, RKey.RightShift);
        Set(Key.LeftControl, RKey.LeftControl); Set(Key.RightControl, RKey.RightControl);
        Set(Key.LeftAlt, RKey.LeftAlt); Set(Key.RightAlt, RKey.RightAlt);
        Set(Key.LeftSuper, RKey.LeftSuper); Set(Key.RightSuper, RKey.RightSuper);
        Set(Key.CapsLock, RKey.CapsLock); Set(Key.Minus, RKey.Minus); Set(Key.Equal, RKey.Equal);
        Set(Key.LeftBracket, RKey.LeftBracket); Set(Key.RightBracket, RKey.RightBracket); Set(Key.Backslash, RKey.Backslash);
        Set(Key.Semicolon, RKey.Semicolon); Set(Key.Apostrophe, RKey.Apostrophe); Set(Key.Comma, RKey.Comma);
        Set(Key.Period, RKey.Period); Set(Key.Slash, RKey.Slash); Set(Key.Grave, RKey.Grave);
        Set(Key.KeypadEnter, RKey.KpEnter); Set(Key.KeypadPlus, RKey.KpAdd); Set(Key.KeypadMinus, RKey.KpSubtract);
        Set(Key.KeypadMultiply, RKey.KpMultiply); Set(Key.KeypadDivide, RKey.KpDivide); Set(Key.KeypadDecimal, RKey.KpDecimal);
        Set(Key.Pause, RKey.Pause); Set(Key.PrintScreen, RKey.PrintScreen);
        return map;
    }

    private static Dictionary<int, Key> BuildReverse()
    {
        var d = new Dictionary<int, Key>();
        // Slot 0 is left out of the reverse table, as are keys without a raylib code. If two keys
        // shared a code, the higher-numbered one would win, since the indexer overwrites.
        for (int i = 1; i < KeyToRaylib.Length; i++)
            if (KeyToRaylib[i] != RKey.Null) d[(int)KeyToRaylib[i]] = (Key)i;
        return d;
    }
}
