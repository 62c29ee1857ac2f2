using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.TouchInput;

/// <summary>An on-screen stick: dragging from its centre sets two named axes ("Horizontal", "Vertical") from -1 to 1.</summary>
public sealed class TouchJoystick : TouchControl
{
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";

    /// <summary>Drag distance in pixels that gives full deflection.</summary>
    public float MovementRange = 100f;

    /// <summary>Centre the stick where the press began instead of at the middle of its area.</summary>
    public bool FloatingCentre;

    /// <summary>Current deflection, inside the unit circle, y up; for drawing the knob.</summary>
    public Vector2 Value { get; private set; }

    public Vector2 Centre
    {
        get
        {
            if (FloatingCentre && IsPressed) return PressStart;
            var a = Area;
            return new Vector2(a.X + a.Z / 2f, a.Y + a.W / 2f);
        }
    }

    protected override void OnPress(InputSystem input, Vector2 pointer) => Apply(input, pointer);

    protected override void OnDrag(InputSystem input, Vector2 pointer) => Apply(input, pointer);

    protected override void OnRelease(InputSystem input)
    {
        Value = Vector2.Zero;
        input.SetVirtualAxis(HorizontalAxisName, 0f);
        input.SetVirtualAxis(VerticalAxisName, 0f);
    }

    private void Apply(InputSystem input, Vector2 pointer)
    {
        var d = (pointer - Centre) / Math.Max(MovementRange, 1f);
        var v = new Vector2(d.X, -d.Y);
        float len = v.Length();
        if (len > 1f) v /= len;
        Value = v;
        input.SetVirtualAxis(HorizontalAxisName, v.X);
        input.SetVirtualAxis(VerticalAxisName, v.Y);
    }
}
