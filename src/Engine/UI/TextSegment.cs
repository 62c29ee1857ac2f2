namespace Zonefall.Engine.UI;

/// <summary>A piece of one run placed on a line: characters [Start, Start + Length) of run <see cref="Run"/>.</summary>
public readonly record struct TextSegment(int Run, int Start, int Length, float X, float Y, float Width, float FontSize, int Line);
