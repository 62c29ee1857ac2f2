using Raylib_cs;

namespace Zonefall.Engine.Desktop;

/// <summary>The window's mode and refresh wait, put into effect as they are set; F11 and Alt+Enter still toggle the mode by hand.</summary>
internal sealed class WindowDisplay : Zonefall.Engine.Rendering.IDisplay
{
    private bool _vsync;

    public bool Borderless
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Borderless) Raylib.ToggleBorderlessWindowed();
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (value == _vsync) return;
            _vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
