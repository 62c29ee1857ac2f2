namespace Zonefall.Bench;

/// <summary>Every named benchmark case; each one prints its figures as "name value" lines.</summary>
public static partial class BenchCases
{
    public static readonly Dictionary<string, Action> All = new(StringComparer.Ordinal)
    {
        ["frame-loop"] = FrameLoop.Run,
    };
}
