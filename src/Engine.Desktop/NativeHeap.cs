using System.Runtime.InteropServices;

namespace Zonefall.Engine.Desktop;

/// <summary>Tunes the C allocator the GL driver draws from.</summary>
/// <remarks>
/// A software GL driver allocates and frees frame-sized buffers on every draw. With the allocator's defaults each
/// free hands the pages back to the system and the next frame faults them in again, thousands of pages a frame.
/// Keeping freed memory in the process costs a little resident memory and saves that work.
/// </remarks>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Call once before the window opens; false where the C library has no such setting.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // blocks up to 32 MB come from the heap rather than their own mapping, and the heap's top is kept up to 256 MB
            bool ok = MallOpt(MmapThreshold, 32 << 20) == 1;
            ok &= MallOpt(TrimThreshold, 256 << 20) == 1;
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
