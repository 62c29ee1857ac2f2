using System.Text.Json;

namespace Zonefall.Engine.Input;

/// <summary>What feeds one virtual axis: a key pair (smoothed), mouse motion or wheel, a pad axis.</summary>
public sealed class AxisBinding
{
    public AxisBinding(string name) => Name = name;

    public string Name { get; }
    public List<Key> Negative { get; } = new();
    public List<Key> Positive { get; } = new();
    public MouseAxis? Mouse { get; set; }

    /// <summary>Axis units per pixel (or per wheel notch).</summary>
    public float MouseScale { get; set; } = 0.1f;
    public GamepadAxis? Gamepad { get; set; }
    public float GamepadScale { get; set; } = 1f;

    /// <summary>Pad input below this magnitude reads 0; the rest is stretched to 0..1.</summary>
    public float DeadZone { get; set; } = 0.19f;
    public bool Invert { get; set; }

    /// <summary>Units per second the key value moves toward a held key.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second the key value falls back to 0 when no key is held.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Pressing the opposite key jumps through 0 at once.</summary>
    public bool Snap { get; set; } = true;
}
