using System.Numerics;

namespace Zonefall.Engine;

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

/// <summary>Receives press, release and click; found by walking up from the graphic the pointer hit.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);

    /// <summary>The press ended, by release or because a drag took it over.</summary>
    void OnPointerUp(PointerEvent e);

    /// <summary>Press and release were both on this element.</summary>
    void OnPointerClick(PointerEvent e);
}

/// <summary>Receives pointer drags (sliders, scroll views).</summary>
public interface IPointerDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

/// <summary>Receives the wheel while the pointer is over the element.</summary>
public interface IPointerScrollHandler
{
    void OnScroll(PointerEvent e);
}
