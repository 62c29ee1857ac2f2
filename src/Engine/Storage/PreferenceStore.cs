using System.Buffers.Binary;
using System.Text;

namespace Zonefall.Engine.Storage;

/// <summary>Integer and float slots under text keys, committed to one file atomically.</summary>
/// <remarks>
/// File: "ZFPREFS1", entry count, then per entry a kind byte (1 int, 2 float), the key as length-prefixed UTF-8 and
/// four little-endian bytes, and a CRC-32 of everything before it. A commit writes a temporary file, flushes it to
/// disk and renames it over the old one, so a crash leaves the previous or the new commit.
/// </remarks>
public sealed class PreferenceStore
{
    private const string FileName = "prefs.bin";
    private static readonly byte[] Magic = "ZFPREFS1"u8.ToArray();

    private readonly Dictionary<string, (bool IsFloat, int Bits)> _values = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private readonly EngineLog _log;

    private PreferenceStore(string? directory, EngineLog log) { _directory = directory; _log = log; }

    public string? FilePath => _directory is null ? null : System.IO.Path.Combine(_directory, FileName);

    public static PreferenceStore InMemory(EngineLog log) => new(null, log);

    /// <summary>Opens the store in a folder; a file that cannot be read is moved aside and the store starts empty.</summary>
    public static PreferenceStore Open(string directory, EngineLog log)
    {
        var store = new PreferenceStore(directory, log);
        store.Load();
        return store;
    }

    /// <summary>$XDG_CONFIG_HOME/zonefall, else ~/.config/zonefall.</summary>
    public static string DefaultDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "zonefall");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under a key; 0 (or the default) when missing, a float slot reads as its truncation.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? (v.IsFloat ? (int)BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) ? (v.IsFloat ? BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : defaultValue;

    public void SetInt(string key, int value) => _values[key] = (false, value);
    public void SetFloat(string key, float value) => _values[key] = (true, BitConverter.SingleToInt32Bits(value));
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Commits the whole store to disk; a failure is logged and the previous commit stays.</summary>
    public bool Save()
    {
        if (_directory is null) return true;
        string path = FilePath!;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_directory);
            byte[] data = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot save preferences to {path}: {e.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        ms.Write(Magic);
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, _values.Count);
        ms.Write(four);
        foreach (var (key, (isFloat, bits)) in _values)
        {
            ms.WriteByte(isFloat ? (byte)2 : (byte)1);
            byte[] k = Encoding.UTF8.GetBytes(key);
            BinaryPrimitives.WriteInt32LittleEndian(four, k.Length);
            ms.Write(four);
            ms.Write(k);
            BinaryPrimitives.WriteInt32LittleEndian(four, bits);
            ms.Write(four);
        }
        uint crc = Crc32Shim.Compute(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(four, crc);
        ms.Write(four);
        return ms.ToArray();
    }

    private void Load()
    {
        string path = FilePath!;
        try { File.Delete(path + ".tmp"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!File.Exists(path)) return;
        try
        {
            byte[] data = File.ReadAllBytes(path);
            if (!TryParse(data)) throw new InvalidDataException("the file is damaged");
        }
        catch (Exception e)
        {
            // whatever the damage, the game starts with an empty store and the old file is kept for a look
            _values.Clear();
            string aside = AsidePath(path);
            try { File.Move(path, aside, overwrite: false); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { aside = "(could not move: " + e2.Message + ")"; }
            _log.Warning($"Preferences {path} could not be read ({e.Message}); moved to {aside}; starting empty");
        }
    }

    private static string AsidePath(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = stem;
        // never overwrite an earlier damaged file
        for (int n = 1; File.Exists(aside); n++) aside = stem + "-" + n;
        return aside;
    }

    private bool TryParse(ReadOnlySpan<byte> data)
    {
        if (data.Length < Magic.Length + 8 || !data[..Magic.Length].SequenceEqual(Magic)) return false;
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (Crc32Shim.Compute(data[..^4]) != stored) return false;
        int pos = Magic.Length;
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[pos..]);
        pos += 4;
        var body = data[..^4];
        for (int i = 0; i < count; i++)
        {
            if (pos + 5 > body.Length) return false;
            byte kind = body[pos++];
            int len = BinaryPrimitives.ReadInt32LittleEndian(body[pos..]);
            pos += 4;
            if (kind is not (1 or 2) || len < 0 || (long)pos + len + 4 > body.Length) return false;
            string key = Encoding.UTF8.GetString(body.Slice(pos, len));
            pos += len;
            int bits = BinaryPrimitives.ReadInt32LittleEndian(body[pos..]);
            pos += 4;
            _values[key] = (kind == 2, bits);
        }
        return pos == body.Length;
    }
}
