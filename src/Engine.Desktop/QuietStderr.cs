using System.Runtime.InteropServices;

namespace Zonefall.Engine.Desktop;

/// <summary>Runs a native call with the process's standard error sent to nowhere, for libraries that print to it directly.</summary>
/// <remarks>
/// The sound libraries under raylib print a screenful of device errors when there is no sound card; the game logs one
/// warning of its own instead. Main thread only, at start-up: whatever else writes to standard error meanwhile is lost.
/// </remarks>
internal static partial class QuietStderr
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) { call(); return; }
        int saved = -1, nowhere = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            nowhere = Open("/dev/null", WriteOnly);
            if (saved >= 0 && nowhere >= 0) _ = Dup2(nowhere, StandardError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        try { call(); }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, StandardError);
                _ = Close(saved);
            }
            if (nowhere >= 0) _ = Close(nowhere);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
