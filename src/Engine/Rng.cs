/*
 * Forwards every call to the random source of the current world, and throws
 * InvalidOperationException when no world is current.
 */
using System.Numerics;

namespace Zonefall.Engine;

/// <summary>Random numbers of the world that is running now.</summary>
public static class Rng
{
    /// <summary>
    /// Looked up on each call and not stored, so the numbers follow whichever world is current at
    /// that moment.
    /// </summary>
    private static RandomSource R => World.Current?.Random ?? throw new InvalidOperationException("no world is running");

    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int RangeExclusive(int min, int max) => R.RangeExclusive(min, max);
    public static int RangeInclusive(int min, int max) => R.RangeInclusive(min, max);
    public static Vector2 InsideUnitCircle() => R.InsideUnitCircle();
    public static Vector3 InsideUnitSphere() => R.InsideUnitSphere();
    public static Vector3 OnUnitSphere() => R.OnUnitSphere();
}
