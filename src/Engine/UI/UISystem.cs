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
            Visit(canvas.GameObject, VisitContext.Root(canvas, screen));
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

    // What a parent hands down to all its children during layout; a stack's place for one child goes beside it, so the
    // context is made once per parent rather than copied for every child.
    private readonly record struct VisitContext(Canvas Canvas, Rect Parent, Rect Clip, float Alpha, bool Interactable, bool BlocksRaycasts, bool IsRoot)
    {
        public static VisitContext Root(Canvas canvas, Rect screen) => new(canvas, screen, screen, 1f, true, true, true);
    }

    // The layout parts one object holds.
    private struct NodeParts
    {
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public VerticalLayoutGroup? Stack;
        public ScrollRect? Scroll;
        public bool Mask, HasUI, NestedCanvas;
    }

    private void Visit(GameObject go, in VisitContext ctx, Rect? forced = null)
    {
        var parts = GatherParts(go, ctx.IsRoot);
        if (parts.NestedCanvas) return; // laid out as a canvas of its own
        if (parts.Rect is null && parts.HasUI) parts.Rect = go.AddComponent<RectTransform>();

        Rect rect = PlaceRect(parts, ctx, forced, out bool isViewport);
        // most objects have no group: they read their parent's context where it lies
        VisitContext grouped = default;
        scoped ref readonly VisitContext inner = ref ctx;
        if (parts.Group is not null)
        {
            grouped = ApplyGroup(parts.Group, ctx);
            inner = ref grouped;
        }
        StoreLayout(parts.Rect, rect, inner);

        var comps = go.ComponentList;
        TintControls(comps);
        bool targeted = ListGraphics(comps, parts.Rect, rect, inner);
        // an empty part of a scroll view still takes the wheel and drags
        if (parts.Scroll is not null && inner.BlocksRaycasts && !targeted && parts.Rect is not null)
            _targets.Add(new HitTarget(parts.Rect, Rect.Intersect(rect, inner.Clip)));

        Rect childClip = inner.Clip;
        if (parts.Mask || isViewport || (parts.Scroll is not null && parts.Scroll.Viewport is null)) childClip = Rect.Intersect(inner.Clip, rect);
        VisitChildren(go, parts, inner with { Parent = rect, Clip = childClip, IsRoot = false });
    }

    private static NodeParts GatherParts(GameObject go, bool isRoot)
    {
        var parts = new NodeParts();
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r: parts.Rect = r; break;
                case CanvasGroup g: parts.Group = g; break;
                case Canvas nested when !isRoot && nested.Enabled: parts.NestedCanvas = true; return parts;
                case RectMask m when m.Enabled: parts.Mask = true; break;
                case VerticalLayoutGroup v when v.Enabled: parts.Stack = v; parts.HasUI = true; break;
                case ScrollRect s when s.Enabled: parts.Scroll = s; parts.HasUI = true; break;
                case UIBehaviour: parts.HasUI = true; break;
            }
        }
        return parts;
    }

    // the object's rectangle: its anchors in the parent, a stack's place or fitted height, a scroll view's content offset
    private Rect PlaceRect(in NodeParts parts, in VisitContext ctx, Rect? forced, out bool isViewport)
    {
        var rt = parts.Rect;
        float scale = ctx.Canvas.ScaleFactor;
        Rect rect = ctx.IsRoot ? ctx.Parent : forced ?? (rt is null ? ctx.Parent : rt.Compute(ctx.Parent, scale));
        if (parts.Stack is { FitContentHeight: true } stack && !ctx.IsRoot)
        {
            float h = stack.PreferredHeight() * scale;
            float pivot = rt?.Pivot.Y ?? 0f;
            rect = new Rect(rect.X, rect.Y + (rect.Height - h) * pivot, rect.Width, h);
        }
        isViewport = false;
        if (rt is null) return rect;
        for (int k = 0; k < _scrolls.Count; k++)
        {
            var sc = _scrolls[k];
            if (ReferenceEquals(sc.Content, rt)) rect = sc.PlaceContent(rect, scale);
            if (ReferenceEquals(sc.Viewport, rt)) isViewport = true;
        }
        return rect;
    }

    private static VisitContext ApplyGroup(CanvasGroup group, in VisitContext ctx)
    {
        return ctx with
        {
            Alpha = ctx.Alpha * Math.Clamp(group.Alpha, 0f, 1f),
            Interactable = ctx.Interactable && group.Interactable,
            BlocksRaycasts = ctx.BlocksRaycasts && group.BlocksRaycasts,
        };
    }

    private void StoreLayout(RectTransform? rt, Rect rect, in VisitContext ctx)
    {
        if (rt is null) return;
        rt.Rect = rect;
        rt.ClipRect = ctx.Clip;
        rt.Canvas = ctx.Canvas;
        rt.LaidOutFrame = LayoutPass;
        rt.GroupAlpha = ctx.Alpha;
        rt.GroupInteractable = ctx.Interactable;
        rt.GroupBlocksRaycasts = ctx.BlocksRaycasts;
    }

    // controls first, so a graphic on the same object already knows its tint
    private void TintControls(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Selectable sel || sel.IsDestroyed || !sel.IsActiveAndEnabled) continue;
            var target = sel.TargetGraphic is { IsDestroyed: false } tg ? tg : FirstGraphic(comps);
            if (target is not null) { target.TintedBy = sel; target.TintPass = LayoutPass; }
            if (sel is Toggle t) { t.EnsureRegistered(); t.ApplyCheckmark(); }
            else if (sel is Slider s) s.UpdateVisuals();
        }
    }

    // adds the object's graphics to the draw list and its pointer targets to the hit list; true when one stops the pointer
    private bool ListGraphics(List<Component> comps, RectTransform? rt, Rect rect, in VisitContext ctx)
    {
        bool targeted = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (g.RaycastTarget && ctx.BlocksRaycasts && rt is not null) { _targets.Add(new HitTarget(rt, Rect.Intersect(rect, ctx.Clip))); targeted = true; }
            if (g.HiddenByToggle || ctx.Alpha <= 0f || !rect.Overlaps(ctx.Clip)) continue;
            var control = g.TintPass == LayoutPass ? g.TintedBy : null;
            var color = g.Color;
            if (control is not null) color *= control.StateTint;
            if (ctx.Alpha < 1f) color = color with { A = color.A * ctx.Alpha };
            _draw.Add(new UIDrawItem(g, rect, ctx.Clip, color, ctx.Canvas, control));
        }
        return targeted;
    }

    private void VisitChildren(GameObject go, in NodeParts parts, in VisitContext childCtx)
    {
        if (parts.Scroll is not null) _scrolls.Add(parts.Scroll);
        var children = go.Transform.ChildList;
        var stack = parts.Stack;
        float scale = childCtx.Canvas.ScaleFactor;
        float cursor = stack?.PaddingTop ?? 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            Rect? place = stack is not null ? stack.Place(childCtx.Parent, scale, child, ref cursor) : null;
            Visit(child, childCtx, place);
        }
        if (parts.Scroll is not null) _scrolls.RemoveAt(_scrolls.Count - 1);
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
