namespace Zonefall.Engine.UI;

/// <summary>A stretch of text in one style; a null colour or size means the text widget's own.</summary>
public readonly record struct TextRun(string Text, bool Bold = false, bool Italic = false, Color? Color = null, float? Size = null)
{
    internal bool SameStyle(in TextRun o) => Bold == o.Bold && Italic == o.Italic && Color == o.Color && Size == o.Size;
}
