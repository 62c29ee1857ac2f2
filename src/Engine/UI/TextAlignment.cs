namespace Zonefall.Engine.UI;

/// <summary>Where text sits in its rectangle; the value is row * 3 + column.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
