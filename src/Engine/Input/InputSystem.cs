namespace Zonefall.Engine;

/// <summary>Virtual buttons and axes for this frame. (Stub until the input layer lands.)</summary>
public sealed class InputSystem
{
    private readonly World _world;

    internal InputSystem(World world) => _world = world;

    /// <summary>Latches this frame's device and scripted state; runs first in the frame.</summary>
    internal void BeginFrame() { _ = _world; }
}
