using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>The layout of a UI element inside its parent's rectangle: anchors, pivot, offset and size.</summary>
/// <remarks>
/// Fractions run from (0, 0) at the top-left to (1, 1) at the bottom-right, like screen pixels (y down).
/// <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/> are in canvas units (reference-resolution pixels);
/// <see cref="Rect"/> is the result in screen pixels, recomputed by the UI system each frame.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units, y down.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size beyond the span between the anchors, in canvas units; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Screen rectangle from the last layout pass.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Clip rectangle in force (a scroll viewport or mask above); equals the screen when nothing clips.</summary>
    public Rect ClipRect { get; internal set; }

    /// <summary>Canvas this element was laid out under in the last pass; null when it is not on a live canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Frame number of the last layout pass that reached this element.</summary>
    public int LaidOutFrame { get; internal set; } = -1;

    // Effective canvas-group state from the last pass.
    internal float GroupAlpha = 1f;
    internal bool GroupInteractable = true, GroupBlocksRaycasts = true;

    /// <summary>True when the last layout pass reached this element (it is on a live canvas and shown).</summary>
    public bool IsLaidOut => Canvas is not null && LaidOutFrame == World.UI.LayoutPass;

    /// <summary>Canvas-to-screen scale of the last pass (1 when not on a canvas).</summary>
    public float ScaleFactor => Canvas?.ScaleFactor ?? 1f;

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Places the element from a parent rectangle in screen pixels at a canvas scale.</summary>
    public Rect Compute(Rect parent, float scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X * scale, h = ay1 - ay0 + SizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * scale;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>Runs on a copy made by Instantiate; it is laid out afresh under its new parent.</summary>
    protected internal override void OnCloned()
    {
        Canvas = null;
        LaidOutFrame = -1;
    }
}
