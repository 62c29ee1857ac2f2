using System.Numerics;
using System.Runtime.InteropServices;

namespace Zonefall.Engine.UI;

/// <summary>Lays out the live canvases, lists what to draw, and routes the pointer to the top-most element under it.</summary>
/// <remarks>
/// Layout runs at the start of each frame (before the pointer is routed) and again after the late step, so the
/// draw list shows this frame's changes and the next frame's hit tests match what was drawn.
/// </remarks>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _draw = new();
    private readonly List<HitTarget> _targets = new();
    private readonly List<ScrollRect> _scrolls = new();
    private readonly PointerRouter _router;
    private int _registrations;

    private readonly record struct HitTarget(RectTransform Node, Rect Area);

    internal UISystem(World world)
    {
        _world = world;
        _router = new PointerRouter(this, world);
        world.Input.PointerOverControls ??= IsOverUI;
    }

    /// <summary>Screen size in pixels; the host sets it from the window.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Font metrics for text layout; the desktop backend replaces the headless estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Counts layout passes; elements remember the pass that last reached them.</summary>
    public int LayoutPass { get; private set; }

    /// <summary>Graphics to draw this frame, back to front.</summary>
    public ReadOnlySpan<UIDrawItem> DrawList => CollectionsMarshal.AsSpan(_draw);

    public int DrawCount => _draw.Count;

    /// <summary>True when the pointer is over an element that stops it, so look and fire input can ignore it.</summary>
    public bool IsPointerOverUI => _router.OverUI;

    /// <summary>The element under the pointer at the start of this frame, or null.</summary>
    public RectTransform? PointerTarget => _router.Hovered;

    /// <summary>The pointer event of the current frame (also handed to handlers).</summary>
    public PointerEvent Pointer => _router.Event;

    /// <summary>Pointer travel in pixels after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Registration = ++_registrations;
        _canvases.Add(c);
        _stale = true;
    }

    internal void RemoveCanvas(Canvas c) { _canvases.Remove(c); _stale = true; }

    /// <summary>Lays out, then delivers this frame's pointer press, release, click, drag and wheel; runs before the physics steps.</summary>
    internal void Update()
    {
        // Last frame's late layout is what was drawn, so it serves this frame's pointer too, unless the pointer acts
        // (tests and hosts may change widgets between frames) or something was destroyed, loaded or resized since.
        var input = _world.Input;
        bool pointerActs = input.PointerDown || input.PointerHeld || input.PointerUp || input.Wheel != 0f
                           || input.PointerPosition != _router.LastPosition;
        bool drawnIsCurrent = !_stale && _lateFrame == _world.Time.FrameCount - 1 && _lateScreen == ScreenSize;
        if (pointerActs || !drawnIsCurrent) Layout();
        _router.Process();
    }

    private bool _stale = true;
    private int _lateFrame = -1;
    private Vector2 _lateScreen;

    /// <summary>Says that objects were destroyed or scenes swapped since the last layout.</summary>
    internal void MarkStale() => _stale = true;

    /// <summary>Lays out again after the late step so the draw list is current; runs before drawing.</summary>
    internal void LateLayout()
    {
        Layout();
        _stale = false;
        _lateFrame = _world.Time.FrameCount;
        _lateScreen = ScreenSize;
    }

    /// <summary>Recomputes every rectangle, the draw list and the hit list for the current screen size.</summary>
    public void Layout()
    {
        LayoutPass++;
        _draw.Clear();
        _targets.Clear();
        SortCanvases();
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            canvas.ScaleFactor = canvas.ScaleFor(ScreenSize);
            canvas.Rect = screen;
            _scrolls.Clear();
            Visit(canvas.GameObject, canvas, screen, screen, 1f, true, true, isRoot: true, forced: null);
        }
    }

    // Insertion sort: stable by registration, no allocation, nearly sorted already.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Registration < b.Registration;

    private void Visit(GameObject go, Canvas canvas, Rect parent, Rect clip, float alpha, bool interactable, bool blocks, bool isRoot, Rect? forced)
    {
        RectTransform? rt = null;
        CanvasGroup? group = null;
        VerticalLayoutGroup? stack = null;
        ScrollRect? scroll = null;
        bool mask = false, hasUI = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g: group = g; break;
                case Canvas nested when !isRoot && nested.Enabled: return; // laid out as a canvas of its own
                case RectMask m when m.Enabled: mask = true; break;
                case VerticalLayoutGroup v when v.Enabled: stack = v; hasUI = true; break;
                case ScrollRect s when s.Enabled: scroll = s; hasUI = true; break;
                case UIBehaviour: hasUI = true; break;
            }
        }
        if (rt is null && hasUI) rt = go.AddComponent<RectTransform>();

        float scale = canvas.ScaleFactor;
        Rect rect = isRoot ? parent : forced ?? (rt is null ? parent : rt.Compute(parent, scale));
        if (stack is not null && stack.FitContentHeight && !isRoot)
        {
            float h = stack.PreferredHeight() * scale;
            float pivot = rt?.Pivot.Y ?? 0f;
            rect = new Rect(rect.X, rect.Y + (rect.Height - h) * pivot, rect.Width, h);
        }
        bool isViewport = false;
        for (int k = 0; k < _scrolls.Count; k++)
        {
            var sc = _scrolls[k];
            if (rt is not null && ReferenceEquals(sc.Content, rt)) rect = sc.PlaceContent(rect, scale);
            if (rt is not null && ReferenceEquals(sc.Viewport, rt)) isViewport = true;
        }
        if (group is not null)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        if (rt is not null)
        {
            rt.Rect = rect;
            rt.ClipRect = clip;
            rt.Canvas = canvas;
            rt.LaidOutFrame = LayoutPass;
            rt.GroupAlpha = alpha;
            rt.GroupInteractable = interactable;
            rt.GroupBlocksRaycasts = blocks;
        }

        // controls first, so a graphic on the same object already knows its tint
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Selectable sel || sel.IsDestroyed || !sel.IsActiveAndEnabled) continue;
            var target = sel.TargetGraphic is { IsDestroyed: false } tg ? tg : FirstGraphic(comps);
            if (target is not null) { target.TintedBy = sel; target.TintPass = LayoutPass; }
            if (sel is Toggle t) { t.EnsureRegistered(); t.ApplyCheckmark(); }
            else if (sel is Slider s) s.UpdateVisuals();
        }
        bool targeted = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (g.RaycastTarget && blocks && rt is not null) { _targets.Add(new HitTarget(rt, Rect.Intersect(rect, clip))); targeted = true; }
            if (g.HiddenByToggle || alpha <= 0f || !rect.Overlaps(clip)) continue;
            var control = g.TintPass == LayoutPass ? g.TintedBy : null;
            var color = g.Color;
            if (control is not null) color *= control.StateTint;
            if (alpha < 1f) color = color with { A = color.A * alpha };
            _draw.Add(new UIDrawItem(g, rect, clip, color, canvas, control));
        }
        // an empty part of a scroll view still takes the wheel and drags
        if (scroll is not null && blocks && !targeted && rt is not null) _targets.Add(new HitTarget(rt, Rect.Intersect(rect, clip)));

        Rect childClip = clip;
        if (mask || isViewport || (scroll is not null && scroll.Viewport is null)) childClip = Rect.Intersect(clip, rect);
        if (scroll is not null) _scrolls.Add(scroll);

        var children = go.Transform.ChildList;
        float cursor = stack?.PaddingTop ?? 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            Rect? place = stack is not null ? stack.Place(rect, scale, child, ref cursor) : null;
            Visit(child, canvas, rect, childClip, alpha, interactable, blocks, false, place);
        }

        if (scroll is not null) _scrolls.RemoveAt(_scrolls.Count - 1);
    }

    private static Graphic? FirstGraphic(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && !g.IsDestroyed) return g;
        return null;
    }

    /// <summary>The top-most element that stops the pointer at a screen point, from the last layout pass.</summary>
    public RectTransform? HitTest(Vector2 screenPoint)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Area.Contains(screenPoint) && !t.Node.IsDestroyed && t.Node.GameObject.ActiveInHierarchy) return t.Node;
        }
        return null;
    }

    private bool IsOverUI(Vector2 p) => HitTest(p) is not null;
}
