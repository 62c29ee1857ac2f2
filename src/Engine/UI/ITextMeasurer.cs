namespace Zonefall.Engine;

/// <summary>Font metrics for laying out text; the desktop backend supplies the real font's.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a piece of text at a font size in pixels.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic);

    /// <summary>Distance in pixels from one line's top to the next at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Fixed-advance metrics for running headless: every character is half the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic) => text.Length * fontSize * (bold ? 0.55f : 0.5f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
