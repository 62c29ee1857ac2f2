using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>What the pointer did, handed to UI handlers; one instance is reused for every event.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the previous frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The graphic's object that the pointer hit, if any.</summary>
    public RectTransform? Hit { get; internal set; }
}
