namespace Zonefall.Packages.Ads;

/// <summary>A rectangle in screen fractions: 0,0 top-left, 1,1 bottom-right.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}
