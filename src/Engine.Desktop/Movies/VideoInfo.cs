namespace Zonefall.Engine.Desktop;

/// <summary>Size and rate of a video stream.</summary>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate);
