using System.Text.Json;

namespace Zonefall.Engine.Input;

/// <summary>What makes one virtual button held: keys, mouse buttons, pad buttons, a turn of the wheel.</summary>
public sealed class ButtonBinding
{
    public ButtonBinding(string name) => Name = name;

    public string Name { get; }
    public List<Key> Keys { get; } = new();
    public List<MouseButton> MouseButtons { get; } = new();
    public List<GamepadButton> GamepadButtons { get; } = new();

    /// <summary>A wheel notch counts as a tap of the button.</summary>
    public bool Wheel { get; set; }
}
