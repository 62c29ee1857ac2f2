using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>One drawing request of the overlay pass; screen pixels from the top left.</summary>
public struct OverlayCommand
{
    public OverlayCommandKind Kind;
    public Texture2D? Texture;
    /// <summary>x, y, width, height for textures and rectangles; x, y is the top left of a text.</summary>
    public Vector4 Rect;
    /// <summary>Line end points.</summary>
    public Vector2 From, To;
    /// <summary>Line width or text size in pixels.</summary>
    public float Size;
    public Color Color;
    public string? Text;
}
