using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.TouchInput;

/// <summary>Base of the on-screen controls: an area of the screen that owns a pointer press begun inside it until release.</summary>
/// <remarks>Controls feed the input model at the start of each frame, so a press counts in the same frame it happens.</remarks>
public abstract class TouchControl : Behaviour, IInputFeeder
{
    private RectTransform? _rect;

    /// <summary>Top-left corner of the control's area in screen pixels (y down), used when the object has no UI layout.</summary>
    public Vector2 ScreenPosition;

    /// <summary>Size of the control's area in screen pixels.</summary>
    public Vector2 ScreenSize = new(100f, 100f);

    /// <summary>Supplies the area in screen pixels (x, y, width, height) instead of the object's UI layout or the fields above.</summary>
    public Func<Vector4>? AreaSource { get; set; }

    /// <summary>True while a press that began on this control lasts.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Where the current press began, in screen pixels.</summary>
    public Vector2 PressStart { get; private set; }

    /// <summary>The control's area now: x, y, width, height in screen pixels; empty while its canvas is not laid out.</summary>
    public Vector4 Area
    {
        get
        {
            if (AreaSource is { } source) return source();
            if (_rect is not null)
            {
                if (_rect.IsDestroyed || !_rect.IsLaidOut) return Vector4.Zero;
                var r = _rect.Rect;
                return new Vector4(r.X, r.Y, r.Width, r.Height);
            }
            return new Vector4(ScreenPosition, ScreenSize.X, ScreenSize.Y);
        }
    }

    public bool Contains(Vector2 point)
    {
        var a = Area;
        return point.X >= a.X && point.Y >= a.Y && point.X < a.X + a.Z && point.Y < a.Y + a.W;
    }

    void IInputFeeder.Feed(InputSystem input)
    {
        var p = input.PointerPosition;
        if (!IsPressed)
        {
            if (input.PointerDown && !input.PointerCaptured && Contains(p))
            {
                input.CapturePointer();
                IsPressed = true;
                PressStart = p;
                OnPress(input, p);
                // a tap that went down and up before this frame ends on the next one
                if (!input.PointerHeld) Release(input);
            }
            return;
        }
        if (input.PointerHeld && !input.PointerDown) OnDrag(input, p);
        else Release(input);
    }

    private void Release(InputSystem input)
    {
        IsPressed = false;
        OnRelease(input);
    }

    protected abstract void OnPress(InputSystem input, Vector2 pointer);
    protected virtual void OnDrag(InputSystem input, Vector2 pointer) { }
    protected abstract void OnRelease(InputSystem input);

    /// <summary>Runs once at creation; finds the object's UI layout, if it has one.</summary>
    protected override void Awake() => _rect = GetComponent<RectTransform>();

    /// <summary>Runs when the control is switched on; it starts feeding the input model.</summary>
    protected override void OnEnable()
    {
        _rect ??= GetComponent<RectTransform>();
        World.Input.AddFeeder(this);
    }

    /// <summary>Runs when the control is switched off or hidden; a press in progress is let go so nothing stays held.</summary>
    protected override void OnDisable()
    {
        var input = World.Input;
        input.RemoveFeeder(this);
        if (IsPressed) Release(input);
    }

    /// <summary>Runs on a copy made by Instantiate: the copy starts unpressed.</summary>
    protected override void OnCloned() { IsPressed = false; AreaSource = null; _rect = null; }
}
