namespace Zonefall.Engine;

/// <summary>Canvases, layout and pointer events. (Stub until the UI layer lands.)</summary>
public sealed class UISystem
{
    private readonly World _world;

    internal UISystem(World world) => _world = world;

    /// <summary>Lays out canvases and delivers pointer presses, clicks and drags; runs before the physics steps.</summary>
    internal void Update() { _ = _world; }
}
