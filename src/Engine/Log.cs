namespace Zonefall.Engine;

/// <summary>Log of the world that is running now (falls back to the console).</summary>
public static class Log
{
    private static readonly EngineLog Fallback = new();
    private static EngineLog L => World.Current?.Log ?? Fallback;

    public static void Info(string message) => L.Info(message);

    /// <summary>Writes a line formatted into the caller's buffer, without making a string of it.</summary>
    public static void Info(ReadOnlySpan<char> message) => L.Write(LogLevel.Info, message);
    public static void Warning(string message) => L.Warning(message);
    public static void Error(string message) => L.Error(message);
}
