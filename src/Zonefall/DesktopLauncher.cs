using Zonefall.Engine;
using Zonefall.Engine.Desktop;

namespace Zonefall;

/// <summary>Runs a world in the desktop window with the host options.</summary>
public static class DesktopLauncher
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    public static int Run(World world, HostOptions options)
    {
        using var host = DesktopHost.Open(world, new DesktopOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, MaxFrameRate = options.MaxFrameRate }, out string? whyNot);
        if (host is null)
        {
            Console.Error.WriteLine("zonefall: " + whyNot);
            return NoDisplayExitCode;
        }
        return host.Run();
    }

    /// <summary>Sound output for a windowed run: raylib's mixer, or the silent recorder without a device.</summary>
    public static IAudioBackend CreateAudio(EngineLog log) => RaylibAudio.Create(log);
}
