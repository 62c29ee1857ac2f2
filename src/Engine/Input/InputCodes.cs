/*
 * Counts enum members to size InputSystem's state arrays, which are indexed by enum value, so
 * values must run from 0 without gaps.
 */
namespace Zonefall.Engine.Input;

internal static class InputCodes
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;
}
