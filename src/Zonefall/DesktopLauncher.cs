using Zonefall.Engine;

namespace Zonefall;

/// <summary>Runs a world in a desktop window. (Stub until the desktop backend lands.)</summary>
public static class DesktopLauncher
{
    public static int Run(World world, HostOptions options)
    {
        world.Log.Error("The desktop window is not built yet; run with --headless");
        _ = options;
        return 1;
    }
}
