using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Zonefall";

    /// <summary>Quit after this many frames (movie screens not counted).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame here as PNG before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Caps the frame rate the game asks for (null: no cap).</summary>
    public int? MaxFrameRate { get; set; }

    /// <summary>Steps every frame by this many seconds instead of the wall clock (recording).</summary>
    public float? FixedDeltaTime { get; set; }
}
