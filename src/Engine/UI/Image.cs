namespace Zonefall.Engine.UI;

/// <summary>A picture (or a plain tinted box when it has none), optionally filled part-way like a bar.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a solid box in <see cref="Graphic.Color"/>.</summary>
    public Texture2D? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Horizontal: Start is the left edge; vertical: Start is the bottom edge.</summary>
    public FillOrigin FillOrigin = FillOrigin.Start;

    private float _fillAmount = 1f;

    /// <summary>Shown part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the picture's width-to-height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>The part of <paramref name="rect"/> to draw and the matching texture region (0-1, y down).</summary>
    public void GetDrawRegion(Rect rect, out Rect screen, out Rect uv)
    {
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } tex && rect.Width > 0 && rect.Height > 0)
        {
            float aspect = tex.Width / (float)tex.Height;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }
        float f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal when FillOrigin == FillOrigin.Start:
                screen = rect with { Width = rect.Width * f };
                uv = new Rect(0, 0, f, 1);
                return;
            case FillMethod.Horizontal:
                screen = new Rect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height);
                uv = new Rect(1 - f, 0, f, 1);
                return;
            case FillMethod.Vertical when FillOrigin == FillOrigin.Start:
                screen = new Rect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f);
                uv = new Rect(0, 1 - f, 1, f);
                return;
            case FillMethod.Vertical:
                screen = rect with { Height = rect.Height * f };
                uv = new Rect(0, 0, 1, f);
                return;
            default:
                screen = rect;
                uv = new Rect(0, 0, 1, 1);
                return;
        }
    }
}
