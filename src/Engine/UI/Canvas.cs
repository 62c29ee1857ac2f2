using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>A screen-space UI root: its object's children are laid out over the whole screen, scaled from a reference resolution.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The screen size the layout was authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the screen width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>False keeps one canvas unit per screen pixel whatever the screen size.</summary>
    public bool ScaleWithScreenSize = true;

    /// <summary>Higher orders are drawn over and hit before lower ones.</summary>
    public int SortOrder;

    internal int Registration;

    /// <summary>Screen pixels per canvas unit in the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The whole screen in pixels, as of the last layout pass.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Screen pixels per canvas unit for a screen size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (!ScaleWithScreenSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screen.X / ReferenceResolution.X), lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Registers the canvas for layout when it becomes live.</summary>
    protected internal override void OnEnable() => World.UI.AddCanvas(this);

    /// <summary>Takes the canvas out of layout when it is hidden, switched off or destroyed.</summary>
    protected internal override void OnDisable() => World.UI.RemoveCanvas(this);
}
