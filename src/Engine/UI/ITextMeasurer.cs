namespace Zonefall.Engine.UI;

/// <summary>Font metrics for laying out text; the desktop backend supplies the real font's.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a piece of text at a font size in pixels.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic);

    /// <summary>Distance in pixels from one line's top to the next at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}
