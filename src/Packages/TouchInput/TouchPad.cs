using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.TouchInput;

/// <summary>An on-screen look area: dragging across it sets the look axes ("Mouse X", "Mouse Y") from the speed of the drag.</summary>
/// <remarks>The axes are rates, like a stick's: the drag of a frame over the drag of a 60th of a second, so the turn a reader
/// makes of rate x frame time follows the finger the same at any frame rate.</remarks>
public sealed class TouchPad : TouchControl
{
    public string HorizontalAxisName = "Mouse X";
    public string VerticalAxisName = "Mouse Y";

    /// <summary>Axis units per pixel dragged in a 60th of a second.</summary>
    public float Sensitivity = 0.1f;

    private Vector2 _last;

    protected override void OnPress(InputSystem input, Vector2 pointer) { _last = pointer; Set(input, Vector2.Zero); }

    protected override void OnDrag(InputSystem input, Vector2 pointer)
    {
        var d = pointer - _last;
        _last = pointer;
        float frames = Time.UnscaledDeltaTime * 60f;
        Set(input, frames > 0f ? new Vector2(d.X, -d.Y) * (Sensitivity / frames) : Vector2.Zero);
    }

    protected override void OnRelease(InputSystem input) => Set(input, Vector2.Zero);

    private void Set(InputSystem input, Vector2 v)
    {
        input.SetVirtualAxis(HorizontalAxisName, v.X);
        input.SetVirtualAxis(VerticalAxisName, v.Y);
    }
}
