namespace Zonefall.Engine.Rendering;

/// <summary>The window as the game may set it: windowed or borderless full screen, and the wait for the screen's refresh.</summary>
/// <remarks>The desktop backend puts the window into the state asked; headless, the state is only kept.</remarks>
public interface IDisplay
{
    /// <summary>True for a borderless window over the whole screen, false for a window.</summary>
    bool Borderless { get; set; }

    /// <summary>True to wait for the screen's refresh before showing a frame.</summary>
    bool VSync { get; set; }
}

/// <summary>The display of a world without a window: it keeps what was asked.</summary>
public sealed class KeptDisplay : IDisplay
{
    public bool Borderless { get; set; }
    public bool VSync { get; set; }
}
