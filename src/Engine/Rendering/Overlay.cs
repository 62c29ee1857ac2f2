namespace Zonefall.Engine;

/// <summary>Screen-space drawing requested in OnOverlay this frame. (Stub until the renderer lands.)</summary>
public sealed class Overlay
{
    internal void BeginFrame() { }
}
