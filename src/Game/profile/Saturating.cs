using System.Globalization;

namespace Zonefall.Game.Profile;

/// <summary>Integer arithmetic for counts that must never wrap to negative.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A double made an integer, clamped to the integer range; NaN gives 0.</summary>
    public static int ToInt(double v) => double.IsNaN(v) ? 0 : (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue);
}
