namespace Zonefall.Engine.Storage;

/// <summary>An exclusive hold on a preference folder, so two copies of the game never commit over each other.</summary>
/// <remarks>
/// The lock is an advisory lock on "prefs.lock", taken by opening it unshared; the system drops it when the holder
/// exits, however it exits, so a killed copy leaves no stale lock behind.
/// </remarks>
internal sealed class FolderLock : IDisposable
{
    public const string FileName = "prefs.lock";
    private FileStream? _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock, or gives null and why not: held by another copy, or the folder cannot be written.</summary>
    public static FolderLock? TryTake(string directory, out string? whyNot, out bool heldElsewhere)
    {
        whyNot = null;
        heldElsewhere = false;
        string path = System.IO.Path.Combine(directory, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new FolderLock(stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldElsewhere = true;
            whyNot = "they are in use by another copy of the game";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whyNot = $"the lock {path} cannot be taken ({e.Message})";
        }
        return null;
    }

    // EWOULDBLOCK from the unshared open, or the sharing violation's code on Windows
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 11 or 32 or 33;

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
