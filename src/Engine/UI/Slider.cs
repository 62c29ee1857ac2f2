using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>A value between a minimum and a maximum, set from code or by pressing and dragging along the control.</summary>
public sealed class Slider : Selectable, IPointerDragHandler
{
    private float _min, _max = 1f, _value;
    private float _asked; // the last value asked for; until the slider wakes, limits set later re-clamp from it
    private bool _wholeNumbers;

    /// <summary>Stretched from the start to the value's position (the bar's fill).</summary>
    public RectTransform? FillRect;

    /// <summary>Moved to the value's position (the knob).</summary>
    public RectTransform? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Runs with the new value whenever it changes, from the pointer or from code.</summary>
    public GameEvent<float> OnValueChanged = new();

    public float MinValue
    {
        get => _min;
        set { if (float.IsFinite(value) && value != _min) { _min = value; Set(Awoken ? _value : _asked, true); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (float.IsFinite(value) && value != _max) { _max = value; Set(Awoken ? _value : _asked, true); } }
    }

    /// <summary>True rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { if (value != _wholeNumbers) { _wholeNumbers = value; Set(Awoken ? _value : _asked, true); } }
    }

    /// <summary>The value, kept between the limits (and whole when asked); a change runs <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        _asked = input;
        float v = Clamp(input);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Moves the fill's and the handle's anchors to the value.</summary>
    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Reversed) t = 1f - t;
        int axis = Vertical ? 1 : 0;
        if (FillRect is { IsDestroyed: false } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, t); else Set(ref max, axis, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            Set(ref min, axis, t);
            Set(ref max, axis, t);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float t)
    {
        if (axis == 0) v.X = t; else v.Y = t;
    }

    // The track the pointer moves along: the handle's parent, else the fill's parent, else the slider itself.
    private Rect Track()
    {
        if (HandleRect is { IsDestroyed: false } h && h.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } hp) return hp.Rect;
        if (FillRect is { IsDestroyed: false } f && f.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } fp) return fp.Rect;
        return RectTransform.Rect;
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = Track();
        float len = Vertical ? r.Height : r.Width;
        if (len <= 0) return;
        float t = Vertical ? (p.Y - r.Y) / len : (p.X - r.X) / len;
        t = Math.Clamp(t, 0f, 1f);
        // screen y grows downwards, so bottom-to-top and right-to-left both flip
        if (Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        NormalizedValue = t;
    }

    protected override void PointerDown(PointerEvent e) => SetFromPointer(e.Position);

    void IPointerDragHandler.OnBeginDrag(PointerEvent e) { }

    void IPointerDragHandler.OnDrag(PointerEvent e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    void IPointerDragHandler.OnEndDrag(PointerEvent e) { }

    /// <summary>Places the fill and handle for the current value when the slider appears.</summary>
    protected internal override void OnEnable() => UpdateVisuals();
}
