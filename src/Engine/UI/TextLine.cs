namespace Zonefall.Engine.UI;

/// <summary>One laid-out line: its segments, top, height and width in screen pixels.</summary>
public readonly record struct TextLine(int FirstSegment, int SegmentCount, float Y, float Height, float Width);
