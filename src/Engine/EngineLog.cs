namespace Zonefall.Engine;

/// <summary>The engine's log: console, an optional file, and an optional capture list for tests.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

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
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Cannot open log file {path}: {e.Message}");
        }
    }

    /// <summary>The user's state directory for logs: $XDG_STATE_HOME/zonefall or ~/.local/state/zonefall.</summary>
    public static string DefaultDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return System.IO.Path.Combine(root, "zonefall");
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
            string line = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message;
            if (ToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        Written?.Invoke(entry);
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
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
