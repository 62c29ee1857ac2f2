/*
 * Checks the mapping from the engine's keys and pad buttons to raylib's codes, and for keys the
 * way back as well. One test walks the Key enum for shared codes and a clean round trip. Two keys
 * swapped with each other would still pass that, so the theories pin chosen pairs by hand.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

public class KeyMapTests
{
    [Fact]
    public void Every_named_key_has_its_own_raylib_code_and_comes_back_from_it()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>())
        {
            // None is what FromRaylib answers for a code it doesn't know, so it has no code of its
            // own to come back from.
            if (key == Key.None) continue;
            var code = KeyMap.ToRaylib(key);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, code);
            // Add gives false for a code already in the set, so the message names the later of the
            // two keys that share it.
            Assert.True(seen.Add(code), $"{key} shares {code}");
            Assert.Equal(key, KeyMap.FromRaylib((int)code));
        }
    }

    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Alpha7, Raylib_cs.KeyboardKey.Seven)]
    [InlineData(Key.F11, Raylib_cs.KeyboardKey.F11)]
    [InlineData(Key.Keypad3, Raylib_cs.KeyboardKey.Kp3)]
    [InlineData(Key.LeftShift, Raylib_cs.KeyboardKey.LeftShift)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    public void Keys_land_on_the_same_key(Key key, Raylib_cs.KeyboardKey code) => Assert.Equal(code, KeyMap.ToRaylib(key));

    [Fact]
    public void An_unknown_code_is_no_key() => Assert.Equal(Key.None, KeyMap.FromRaylib(100_000));

    [Theory]
    [InlineData(GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown)]
    [InlineData(GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp)]
    [InlineData(GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1)]
    [InlineData(GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight)]
    [InlineData(GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp)]
    public void Pad_buttons_map_by_position(GamepadButton b, Raylib_cs.GamepadButton code) => Assert.Equal(code, KeyMap.ToRaylib(b));
}
