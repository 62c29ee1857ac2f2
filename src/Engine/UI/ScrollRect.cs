namespace Zonefall.Engine.UI;

/// <summary>A scroll view: a viewport that clips and a content rectangle moved vertically by the wheel and by dragging.</summary>
public sealed class ScrollRect : UIBehaviour, IPointerDragHandler, IPointerScrollHandler
{
    /// <summary>The moving list (usually with a <see cref="VerticalLayoutGroup"/>); its top starts at the viewport's top.</summary>
    public RectTransform? Content;

    /// <summary>The clipping window; null uses the scroll view's own rectangle.</summary>
    public RectTransform? Viewport;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity = 30f;

    /// <summary>False ignores the wheel and drags.</summary>
    public bool Vertical = true;

    public GameEvent<float> OnValueChanged = new();

    private float _offset;     // canvas units the content is scrolled up
    private float _range;      // how far it can scroll, from the last layout
    private float? _pendingNormalized;

    /// <summary>Canvas units the content is scrolled past the viewport's top.</summary>
    public float ScrollOffset => _offset;

    /// <summary>1 at the top of the list, 0 at its bottom; 1 when the list fits.</summary>
    public float VerticalNormalizedPosition
    {
        get => _range <= 0 ? 1f : 1f - _offset / _range;
        set
        {
            if (!float.IsFinite(value)) return;
            value = Math.Clamp(value, 0f, 1f);
            if (_range <= 0) { _pendingNormalized = value; return; }
            SetOffset((1f - value) * _range);
        }
    }

    internal RectTransform ClipArea => Viewport is { IsDestroyed: false } v ? v : RectTransform;

    /// <summary>Moves the content's laid-out rectangle by the scroll offset, clamped to what the viewport can show.</summary>
    internal Rect PlaceContent(Rect natural, float scale)
    {
        var view = ClipArea.Rect;
        _range = scale > 0 ? MathF.Max(0f, (natural.Height - view.Height) / scale) : 0f;
        if (_pendingNormalized is { } p && _range > 0) { _offset = (1f - p) * _range; _pendingNormalized = null; }
        _offset = Math.Clamp(_offset, 0f, _range);
        return natural with { Y = natural.Y - _offset * scale };
    }

    private void SetOffset(float offset)
    {
        offset = Math.Clamp(offset, 0f, _range);
        if (offset == _offset) return;
        _offset = offset;
        OnValueChanged.Invoke(VerticalNormalizedPosition);
    }

    private float Scale => RectTransform.ScaleFactor;

    void IPointerScrollHandler.OnScroll(PointerEvent e)
    {
        if (Vertical && e.Wheel != 0f) SetOffset(_offset - e.Wheel * ScrollSensitivity);
    }

    void IPointerDragHandler.OnBeginDrag(PointerEvent e) { }

    void IPointerDragHandler.OnDrag(PointerEvent e)
    {
        // the content follows the finger: dragging up scrolls further down the list
        if (Vertical && Scale > 0) SetOffset(_offset - e.Delta.Y / Scale);
    }

    void IPointerDragHandler.OnEndDrag(PointerEvent e) { }
}
