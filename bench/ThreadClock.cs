using System.Runtime.InteropServices;

namespace Zonefall.Bench;

/// <summary>CPU time of the calling thread: what the main thread did, whatever share of the machine it got.</summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of CPU the calling thread has used; 0 where the C library has no such clock.</summary>
    public static double Ms()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuTime, out var t) != 0) return 0;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }
}
