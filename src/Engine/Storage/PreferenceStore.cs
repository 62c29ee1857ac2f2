namespace Zonefall.Engine.Storage;

/// <summary>Integer and float slots under text keys, committed to one file atomically.</summary>
/// <remarks>
/// A commit writes a fresh temporary file, flushes it to disk, renames it over the old one and syncs the folder, so
/// a crash or a power cut leaves the previous or the new commit. The store holds its folder's lock for its life:
/// a second store on the same folder, or one whose file could not be read, runs in memory and never writes.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private const string FileName = "prefs.bin";

    private readonly Dictionary<string, (bool IsFloat, int Bits)> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private readonly EngineLog _log;
    private FolderLock? _lock;
    private bool _refusalLogged;
    private int _groupDepth;
    private bool _commitHeld;

    private PreferenceStore(string? directory, EngineLog log) { _directory = directory; _log = log; }

    public string? FilePath => _directory is null ? null : System.IO.Path.Combine(_directory, FileName);

    /// <summary>Why commits are refused; null while they reach the disk (or for a store that lives in memory).</summary>
    public string? ReadOnlyReason { get; private set; }

    public static PreferenceStore InMemory(EngineLog log) => new(null, log);

    /// <summary>Opens the store in a folder and takes the folder's lock.</summary>
    /// <remarks>
    /// A damaged file is moved aside and the store starts empty; a file that cannot be read is left as it is and
    /// the store starts empty without ever writing; a folder locked by another copy is read but never written.
    /// </remarks>
    public static PreferenceStore Open(string directory, EngineLog log)
    {
        if (string.IsNullOrWhiteSpace(directory))
        {
            var memory = new PreferenceStore(null, log) { ReadOnlyReason = "no preference folder was given" };
            log.Error("Preferences: no folder was given; this run keeps its settings in memory and saves nothing");
            return memory;
        }
        var store = new PreferenceStore(System.IO.Path.GetFullPath(directory), log);
        store.TakeLock();
        store.Load();
        return store;
    }

    /// <summary>$XDG_CONFIG_HOME/zonefall, else ~/.config/zonefall; "" when neither names an absolute folder.</summary>
    public static string DefaultDirectory()
    {
        // a relative XDG_CONFIG_HOME is to be ignored, and an unset home must not turn into the working folder
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg)) return System.IO.Path.Combine(xdg, "zonefall");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.IsPathFullyQualified(home) ? System.IO.Path.Combine(home, ".config", "zonefall") : "";
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under a key; 0 (or the default) when missing or stored as a float that is not a whole number.</summary>
    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int v) ? v : defaultValue;

    /// <summary>The float under a key; 0 (or the default) when missing or stored as an integer a float cannot hold exactly.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out float v) ? v : defaultValue;

    /// <summary>Reads an integer; a float slot converts when it holds a whole number in range, else warns once and reads as absent.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var slot)) return false;
        if (!slot.IsFloat) { value = slot.Bits; return true; }
        float f = BitConverter.Int32BitsToSingle(slot.Bits);
        if (float.IsFinite(f) && MathF.Truncate(f) == f && f >= int.MinValue && f < 2147483648f)
        {
            value = (int)f;
            return true;
        }
        WarnWrongType(key, $"a float ({f.ToString(System.Globalization.CultureInfo.InvariantCulture)}) where a whole number belongs");
        return false;
    }

    /// <summary>Reads a float; an integer slot converts when a float holds it exactly, else warns once and reads as absent.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        if (!_values.TryGetValue(key, out var slot)) return false;
        if (slot.IsFloat) { value = BitConverter.Int32BitsToSingle(slot.Bits); return true; }
        float f = slot.Bits;
        if ((long)(double)f == slot.Bits)
        {
            value = f;
            return true;
        }
        WarnWrongType(key, $"the integer {slot.Bits}, which a float cannot hold exactly");
        return false;
    }

    private void WarnWrongType(string key, string what)
    {
        if (_warnedKeys.Add(key)) _log.Warning($"Preferences: \"{key}\" holds {what}; it is read as absent");
    }

    public void SetInt(string key, int value) { _values[key] = (false, value); _warnedKeys.Remove(key); }
    public void SetFloat(string key, float value) { _values[key] = (true, BitConverter.SingleToInt32Bits(value)); _warnedKeys.Remove(key); }
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Holds back commits until disposed, then commits once if any was asked for; groups nest.</summary>
    public CommitGroup Group()
    {
        _groupDepth++;
        return new CommitGroup(this);
    }

    /// <summary>An open group of commits; see <see cref="Group"/>.</summary>
    public readonly struct CommitGroup : IDisposable
    {
        private readonly PreferenceStore? _store;
        internal CommitGroup(PreferenceStore store) => _store = store;
        public void Dispose() => _store?.EndGroup();
    }

    private void EndGroup()
    {
        if (_groupDepth == 0) return;
        _groupDepth--;
        if (_groupDepth > 0 || !_commitHeld) return;
        _commitHeld = false;
        Save();
    }

    /// <summary>Commits the whole store to disk; a failure or a refusal is logged and the previous commit stays.</summary>
    /// <remarks>Inside a <see cref="Group"/> the commit waits for the group's end (and reports true).</remarks>
    public bool Save()
    {
        if (_groupDepth > 0)
        {
            _commitHeld = true;
            return true;
        }
        if (_directory is null && ReadOnlyReason is null) return true;
        if (ReadOnlyReason is not null)
        {
            if (!_refusalLogged) _log.Warning($"Preferences not saved: {ReadOnlyReason}");
            _refusalLogged = true;
            return false;
        }
        string path = FilePath!;
        byte[] data = PreferenceFile.Encode(_values);
        if (data.Length > PreferenceFile.MaxBytes)
        {
            _log.Error($"Preferences not saved to {path}: {data.Length} bytes is over the limit of {PreferenceFile.MaxBytes}; the previous commit stays");
            return false;
        }
        string? temp = null;
        try
        {
            temp = WriteTemporary(data);
            File.Move(temp, path, overwrite: true);
            temp = null;
            if (!DirectorySync.TrySync(_directory!)) _log.Warning($"Preferences: the folder {_directory} could not be synced after the commit");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot save preferences to {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    // A new name created exclusively: a planted link or a leftover at a fixed name can neither redirect nor block it.
    private string WriteTemporary(byte[] data)
    {
        string temp = FilePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(data);
            fs.Flush(flushToDisk: true);
            return temp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private void TakeLock()
    {
        try { Directory.CreateDirectory(_directory!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadOnlyReason = $"the folder {_directory} cannot be made ({e.Message})";
            _log.Error($"Preferences: {ReadOnlyReason}; this run saves nothing");
            return;
        }
        _lock = FolderLock.TryTake(_directory!, out string? whyNot, out bool heldElsewhere);
        if (_lock is not null) return;
        ReadOnlyReason = $"the preferences in {_directory}: {whyNot}";
        if (heldElsewhere) _log.Warning($"Preferences in {_directory} are in use by another copy of the game; this copy runs without saving");
        else _log.Error($"Preferences in {_directory}: {whyNot}; this run saves nothing");
    }

    private void Load()
    {
        string path = FilePath!;
        bool owner = _lock is not null;
        if (owner) RemoveLeftoverTemporaries();
        if (!File.Exists(path) && !Directory.Exists(path)) return;

        byte[] data;
        try
        {
            data = ReadBounded(path);
        }
        catch (InvalidDataException e)
        {
            Damaged(path, e.Message, owner);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not the same as damaged: the file may be fine and only closed to us, so it is never moved or written over
            _values.Clear();
            ReadOnlyReason ??= $"{path} cannot be read";
            _lock?.Dispose();
            _lock = null;
            _log.Error($"Preferences {path} cannot be read ({e.Message}); it is left as it is, this run uses first-run values and saves nothing");
            return;
        }
        if (!PreferenceFile.TryDecode(data, _values)) Damaged(path, "the file is damaged", owner);
    }

    private static byte[] ReadBounded(string path)
    {
        // sized before it is opened: a pipe or device in the file's place reads as empty here instead of blocking the open
        long size = new FileInfo(path).Length;
        if (size == 0) throw new InvalidDataException("the file is empty");
        if (size > PreferenceFile.MaxBytes) throw new InvalidDataException($"{size} bytes is over the limit of {PreferenceFile.MaxBytes}");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > PreferenceFile.MaxBytes) throw new InvalidDataException($"{fs.Length} bytes is over the limit of {PreferenceFile.MaxBytes}");
        var data = new byte[fs.Length];
        fs.ReadExactly(data);
        return data;
    }

    private void Damaged(string path, string why, bool owner)
    {
        _values.Clear();
        if (!owner)
        {
            _log.Warning($"Preferences {path} could not be read ({why}); left as it is; starting empty");
            return;
        }
        string aside = AsidePath(path);
        try { File.Move(path, aside, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move: " + e.Message + ")"; }
        _log.Warning($"Preferences {path} could not be read ({why}); moved to {aside}; starting empty");
    }

    private void RemoveLeftoverTemporaries()
    {
        try
        {
            foreach (var entry in new DirectoryInfo(_directory!).EnumerateFileSystemInfos(FileName + ".*tmp"))
            {
                // only plain files (or links, which go without touching what they point to); a folder is left alone
                if (entry is FileInfo) TryDelete(entry.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string AsidePath(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = stem;
        // never overwrite an earlier damaged file
        for (int n = 1; File.Exists(aside); n++) aside = stem + "-" + n;
        return aside;
    }

    /// <summary>Lets go of the folder's lock; the values stay readable.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
        ReadOnlyReason ??= _directory is null ? null : "the store was closed";
    }
}
