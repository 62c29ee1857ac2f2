/*
 * Runs one pointer pass per Process call: it reads the world's input, asks UISystem.HitTest what
 * lies under the pointer, and updates hover before it handles the button. A press then moves
 * through Press, Move and Release, which share the state flags and the two handlers found when the
 * button went down, so later events go to those handlers even when the pointer has left them.
 * Handler calls go through Guard, and the one Event instance is refilled on each pass.
 */
using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>Turns the input model's pointer into press, release, click, drag and wheel calls on UI handlers.</summary>
internal sealed class PointerRouter
{
    private readonly UISystem _ui;
    private readonly World _world;
    private Vector2 _last;
    /// <summary>
    /// _pressCancelled marks a press that has already ended without a click, so Release skips both
    /// its release and its click call.
    /// </summary>
    private bool _pressing, _dragging, _pressCancelled;
    private IPointerPressHandler? _press;
    private IPointerDragHandler? _drag;
    private Selectable? _hoveredControl;

    public PointerRouter(UISystem ui, World world)
    {
        _ui = ui;
        _world = world;
    }

    public PointerEvent Event { get; } = new();
    public bool OverUI { get; private set; }
    public RectTransform? Hovered { get; private set; }

    /// <summary>Where the pointer was at the last pass.</summary>
    internal Vector2 LastPosition => _last;

    public void Process()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        var e = Event;
        e.Delta = pos - _last;
        e.Position = pos;
        e.Wheel = input.Wheel;
        _last = pos;

        var hit = _ui.HitTest(pos);
        e.Hit = hit;
        Hovered = hit;
        OverUI = hit is not null;
        // Only the nearest press handler is considered, so one that is not a Selectable leaves no
        // control hovered.
        SetHover(hit is null ? null : FindUp<IPointerPressHandler>(hit) as Selectable);

        // Down and up can both be set in one pass; Press then runs before Release, so a very quick
        // tap still clicks.
        if (input.PointerDown) Press(hit, e);
        else if (_pressing && input.PointerHeld) Move(e);
        if (input.PointerUp && _pressing) Release(hit, e);
        // a press the pointer can no longer finish (the cursor was captured meanwhile) ends without a click
        else if (_pressing && !input.PointerHeld && !input.PointerDown)
        {
            // Set first so that Release only ends a running drag and resets the state; the press
            // handler is told on the next line instead.
            _pressCancelled = true;
            if (_press is not null && Alive(_press)) Guard(_press, "release", static (h, ev) => h.OnPointerUp(ev), e);
            Release(null, e);
        }
        if (e.Wheel != 0f && hit is not null && FindUp<IPointerScrollHandler>(hit) is { } scroll)
            Guard(scroll, "scroll", static (h, ev) => h.OnScroll(ev), e);
    }

    private void Press(RectTransform? hit, PointerEvent e)
    {
        if (_pressing) Release(hit, e); // a lost release: finish the old press first
        _pressing = true;
        _pressCancelled = false;
        _dragging = false;
        e.PressPosition = e.Position;
        // The two searches are separate and can stop at different objects: over a button in a
        // scroll view, the button gets the press and the ScrollRect the drag.
        _press = hit is null ? null : FindUp<IPointerPressHandler>(hit);
        _drag = hit is null ? null : FindUp<IPointerDragHandler>(hit);
        if (_press is not null) Guard(_press, "press", static (h, ev) => h.OnPointerDown(ev), e);
        // a control that is both (a slider) drags from the first touch
        if (_drag is not null && ReferenceEquals(_drag, _press)) BeginDrag(e);
    }

    private void Move(PointerEvent e)
    {
        if (_drag is null || !Alive(_drag)) return;
        if (!_dragging)
        {
            // Distance is measured from the press point, not the last frame, so a slow drag still
            // adds up to the threshold.
            if (Vector2.Distance(e.Position, e.PressPosition) < _ui.DragThreshold) return;
            if (_press is not null && !ReferenceEquals(_press, _drag))
            {
                // the drag takes the press over: a button in a scrolling list is not clicked
                _pressCancelled = true;
                if (Alive(_press)) Guard(_press, "release", static (h, ev) => h.OnPointerUp(ev), e);
            }
            // The first drag call carries all the motion since the press, so the content catches
            // up with the pointer. With a press at y 100, the pointer now at 112 and a frame delta
            // of 4, OnDrag sees 12; the 4 is then put back for later handlers in this pass.
            var delta = e.Delta;
            e.Delta = e.Position - e.PressPosition;
            BeginDrag(e);
            Guard(_drag, "drag", static (h, ev) => h.OnDrag(ev), e);
            e.Delta = delta;
            return;
        }
        if (e.Delta != Vector2.Zero) Guard(_drag, "drag", static (h, ev) => h.OnDrag(ev), e);
    }

    private void BeginDrag(PointerEvent e)
    {
        _dragging = true;
        Guard(_drag!, "drag", static (h, ev) => h.OnBeginDrag(ev), e);
    }

    private void Release(RectTransform? hit, PointerEvent e)
    {
        if (_dragging && _drag is not null && Alive(_drag)) Guard(_drag, "drag", static (h, ev) => h.OnEndDrag(ev), e);
        if (_press is not null && !_pressCancelled && Alive(_press))
        {
            Guard(_press, "release", static (h, ev) => h.OnPointerUp(ev), e);
            // Checked again because OnPointerUp may have disabled or destroyed the control. The
            // hit may be a child, such as a button's label, since Contains walks up from it.
            if (hit is not null && Contains(hit, _press) && Alive(_press))
                Guard(_press, "click", static (h, ev) => h.OnPointerClick(ev), e);
        }
        _pressing = _dragging = _pressCancelled = false;
        _press = null;
        _drag = null;
    }

    private void SetHover(Selectable? s)
    {
        if (ReferenceEquals(s, _hoveredControl)) return;
        // A destroyed control is left untouched and simply forgotten.
        if (_hoveredControl is not null && !_hoveredControl.IsDestroyed) _hoveredControl.IsHovered = false;
        _hoveredControl = s;
        if (s is not null) s.IsHovered = true;
    }

    private static bool Alive(object handler) => handler is not Component c || (!c.IsDestroyed && c.IsActiveAndEnabled);

    /// <summary>First live handler of a kind at or above the hit element, up to its canvas.</summary>
    private static T? FindUp<T>(RectTransform hit) where T : class
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && !comps[i].IsDestroyed && comps[i].IsActiveAndEnabled) return h;
            // The canvas object's own components are searched before the walk stops; without a
            // canvas it runs to the root.
            if (ReferenceEquals(t.GameObject, hit.Canvas?.GameObject)) break;
        }
        return null;
    }

    private static bool Contains(RectTransform hit, object handler)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++) if (ReferenceEquals(comps[i], handler)) return true;
        }
        return false;
    }

    /// <summary>
    /// Logs a handler's exception instead of letting it escape, so the caller still finishes its
    /// state changes. Handler and event are passed as arguments, which lets the callers use static
    /// lambdas that capture nothing.
    /// </summary>
    private void Guard<T>(T handler, string what, Action<T, PointerEvent> call, PointerEvent e)
    {
        try { call(handler, e); }
        catch (Exception ex)
        {
            string where = handler is Component c && !c.IsDestroyed ? c.ToString() : handler?.GetType().Name ?? "?";
            _world.Log.Error($"UI {what} handler {where} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
