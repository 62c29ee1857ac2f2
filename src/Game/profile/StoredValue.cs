using System.Globalization;

namespace Zonefall.Game.Profile;

/// <summary>One stored number of the profile: its key, its slot type, its first-run value and the range that makes sense.</summary>
/// <param name="FirstRun">What a fresh install holds, and what a non-finite stored float is replaced by.</param>
/// <param name="Max">Upper bound; <paramref name="MaxNow"/>, when given, supplies it from the running engine instead.</param>
public sealed record StoredValue(string Key, bool IsFloat, float FirstRun, double Min, double Max, Func<double>? MaxNow = null)
{
    public double UpperBound => MaxNow?.Invoke() ?? Max;
}
