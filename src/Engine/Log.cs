namespace Zonefall.Engine;

/// <summary>Log of the world that is running now (falls back to the console).</summary>
public static class Log
{
    private static readonly EngineLog Fallback = new();
    private static EngineLog L => World.Current?.Log ?? Fallback;

    public static void Info(string message) => L.Info(message);
    public static void Warning(string message) => L.Warning(message);
    public static void Error(string message) => L.Error(message);
}
