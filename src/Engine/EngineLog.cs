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
