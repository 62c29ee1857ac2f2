using System.Runtime.InteropServices;

namespace Zonefall.Engine.Storage;

/// <summary>Flushes a folder's entries to disk, so a rename just made survives a power cut.</summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;
    private const int DirectoryFlag = 0x10000; // O_DIRECTORY on Linux

    /// <summary>Syncs the folder; false when the system cannot (the rename is done either way).</summary>
    public static bool TrySync(string directory)
    {
        // Windows commits a rename's metadata with the file; only Unix systems need the folder synced
        if (OperatingSystem.IsWindows()) return true;
        int flags = OperatingSystem.IsLinux() ? ReadOnly | DirectoryFlag : ReadOnly;
        int fd = Open(directory, flags);
        if (fd < 0) return false;
        try { return Fsync(fd) == 0; }
        finally { _ = Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
