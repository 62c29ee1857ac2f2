using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Zonefall.Engine;

/// <summary>The engine's log: console, an optional file, and an optional capture list for tests.</summary>
/// <remarks>A message repeated (the same level and text) is written the first time, then as a count once per
/// <see cref="RepeatWindowSeconds"/> while it goes on, so an error raised every frame cannot drown the log. The file is
/// capped at <see cref="MaxFileBytes"/>: beyond it the file becomes its ".1" copy (replacing the one before) and a
/// fresh file begins. The capture list and <see cref="Written"/> see every entry.</remarks>
public sealed class EngineLog : IDisposable
{
    public const double RepeatWindowSeconds = 10;

    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileBytes;
    // Messages are told apart by a 64-bit hash of their level and text, so a line formatted into a caller's buffer is
    // counted without being turned into a string; the text is kept only once a message repeats, for a count written
    // when the table is flushed. Sized once, the table never grows.
    private readonly Dictionary<ulong, Repeat> _repeats = new(MaxTracked + 1);

    private struct Repeat
    {
        public double WindowStart;
        public int Count;
        public LogLevel Level;
        public string? Text;
    }

    // the line being written: stamp, level and message, composed here so writing it allocates nothing
    private char[] _line = new char[256];

    /// <summary>Seconds on a steady clock; tests replace it.</summary>
    public Func<double> Clock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Size at which the log file is rotated.</summary>
    public long MaxFileBytes { get; set; } = 8L * 1024 * 1024;

    // distinct messages tracked for repeats; past this, the oldest counts are written out and forgotten
    private const int MaxTracked = 512;

    public bool ToConsole { get; set; } = true;

    /// <summary>Entries kept in memory when capture is on (tests read them).</summary>
    public List<LogEntry>? Captured { get; private set; }

    public event Action<LogEntry>? Written;

    public EngineLog Capture() { Captured = new List<LogEntry>(); return this; }

    /// <summary>Also writes to a file, creating its directory; a failure is reported and the console goes on.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            lock (_gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
                _filePath = path;
                _fileBytes = stream.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Cannot open log file {path}: {e.Message}");
        }
    }

    /// <summary>The user's state directory for logs: $XDG_STATE_HOME/zonefall or ~/.local/state/zonefall.</summary>
    public static string DefaultDirectory()
    {
        // a relative XDG_STATE_HOME is ignored; without a home the log stays on the console, never in the working folder
        string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg)) return System.IO.Path.Combine(xdg, "zonefall");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.IsPathFullyQualified(home) ? System.IO.Path.Combine(home, ".local", "state", "zonefall") : "";
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            Captured?.Add(entry);
            if (!Repeated(level, message, message)) Emit(level, message);
        }
        Written?.Invoke(entry);
    }

    /// <summary>Writes a message formatted into the caller's buffer; no text is made of it unless a capture or a
    /// listener wants one, so a line a game writes in play allocates nothing.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (Captured is not null || Written is not null) { Write(level, message.ToString()); return; }
        lock (_gate)
        {
            if (!Repeated(level, message, null)) Emit(level, message);
        }
    }

    /// <summary>Counts a message seen within the window of its first writing; writes the count when the window is over.</summary>
    private bool Repeated(LogLevel level, ReadOnlySpan<char> message, string? text)
    {
        double now = Clock();
        ulong key = Key(level, message);
        ref var r = ref CollectionsMarshal.GetValueRefOrNullRef(_repeats, key);
        if (Unsafe.IsNullRef(ref r))
        {
            if (_repeats.Count >= MaxTracked) FlushRepeats();
            _repeats[key] = new Repeat { WindowStart = now, Level = level };
            return false;
        }
        if (now - r.WindowStart < RepeatWindowSeconds)
        {
            if (r.Count++ == 0) r.Text ??= text ?? message.ToString();
            return true;
        }
        // the window is over: a message quiet all through it is written again in full; else its count goes out with
        // this one, which opens the next window
        if (r.Count == 0) { r.WindowStart = now; return false; }
        int count = r.Count + 1;
        double seconds = now - r.WindowStart;
        r.Count = 0;
        r.WindowStart = now;
        EmitRepeat(level, message, count, seconds);
        return true;
    }

    private static ulong Key(LogLevel level, ReadOnlySpan<char> message)
    {
        ulong h = 14695981039346656037UL ^ (ulong)level;
        for (int i = 0; i < message.Length; i++) { h ^= message[i]; h *= 1099511628211UL; }
        return h;
    }

    // a count line goes out once a window at most, so it may make its text
    private void EmitRepeat(LogLevel level, ReadOnlySpan<char> message, int count, double seconds)
    {
        int cut = message.IndexOf('\n');
        var head = cut < 0 ? message : message[..cut];
        Emit(level, $"{head} \u2026 repeated {count} times in the last {Math.Max(1, (int)Math.Round(seconds))} s");
    }

    private void FlushRepeats()
    {
        double now = Clock();
        foreach (var r in _repeats.Values)
            if (r.Count > 0 && r.Text is not null) EmitRepeat(r.Level, r.Text, r.Count, Math.Min(now - r.WindowStart, RepeatWindowSeconds));
        _repeats.Clear();
    }

    private void Emit(LogLevel level, string message) => Emit(level, message.AsSpan());

    private void Emit(LogLevel level, ReadOnlySpan<char> message)
    {
        ReadOnlySpan<char> prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        Span<char> stamp = stackalloc char[64];
        int stampLength = 0;
        if (_file is not null && !DateTime.Now.TryFormat(stamp, out stampLength, "yyyy-MM-dd HH:mm:ss.fff")) stampLength = 0;
        // the file's line is the stamp, a space and the console's line
        int start = _file is not null ? stampLength + 1 : 0;
        int length = prefix.Length + message.Length;
        if (_line.Length < start + length) _line = new char[Math.Max(start + length, 2 * _line.Length)];
        var buffer = _line.AsSpan();
        stamp[..stampLength].CopyTo(buffer);
        if (start > 0) buffer[start - 1] = ' ';
        prefix.CopyTo(buffer[start..]);
        message.CopyTo(buffer[(start + prefix.Length)..]);
        var line = buffer.Slice(start, length);
        if (ToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        if (_file is null) return;
        var stamped = buffer[..(start + length)];
        long bytes = Encoding.UTF8.GetByteCount(stamped) + 1;
        if (_fileBytes + bytes > MaxFileBytes && _fileBytes > 0) Rotate();
        if (_file is null) return;
        try
        {
            _file.WriteLine(stamped);
            _fileBytes += bytes;
        }
        catch (IOException)
        {
            // a full disk or a vanished folder ends the file, not the game
            _file.Dispose();
            _file = null;
        }
    }

    /// <summary>Moves the full file to its ".1" copy and starts a fresh one; if that fails, the file is closed.</summary>
    private void Rotate()
    {
        var path = _filePath!;
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            _fileBytes = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (ToConsole) Console.Error.WriteLine($"[warn] Cannot rotate log file {path}: {e.Message}; the file log stops");
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            if (Captured is null) return false;
            foreach (var e in Captured) if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            FlushRepeats();
            _file?.Dispose();
            _file = null;
        }
    }
}
