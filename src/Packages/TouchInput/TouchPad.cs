using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.TouchInput;

/// <summary>An on-screen look area: dragging across it sets the look axes ("Mouse X", "Mouse Y") from the drag of each frame.</summary>
public sealed class TouchPad : TouchControl
{
    public string HorizontalAxisName = "Mouse X";
    public string VerticalAxisName = "Mouse Y";

    /// <summary>Axis units per pixel dragged in one frame.</summary>
    public float Sensitivity = 0.1f;

    private Vector2 _last;

    protected override void OnPress(InputSystem input, Vector2 pointer) { _last = pointer; Set(input, Vector2.Zero); }

    protected override void OnDrag(InputSystem input, Vector2 pointer)
    {
        var d = pointer - _last;
        _last = pointer;
        Set(input, new Vector2(d.X, -d.Y) * Sensitivity);
    }

    protected override void OnRelease(InputSystem input) => Set(input, Vector2.Zero);

    private void Set(InputSystem input, Vector2 v)
    {
        input.SetVirtualAxis(HorizontalAxisName, v.X);
        input.SetVirtualAxis(VerticalAxisName, v.Y);
    }
}
