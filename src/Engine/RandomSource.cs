using System.Numerics;

namespace Zonefall.Engine;

/// <summary>The game's one seedable source of random numbers.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed) { Seed = seed; _random = new Random(seed); }
    public RandomSource() : this(Environment.TickCount) { }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Float in [0, 1], both bounds included.</summary>
    public float Value => (float)((double)(uint)_random.NextInt64(0, 1L << 32) / uint.MaxValue);

    /// <summary>Float in [min, max], both bounds included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Integer in [min, max): the upper bound is not drawn (min when the range is empty).</summary>
    public int RangeExclusive(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Integer in [min, max], both bounds included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : (int)_random.NextInt64(min, (long)max + 1);

    public Vector2 InsideUnitCircle()
    {
        float a = Range(0, MathF.PI * 2), r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1, 1), a = Range(0, MathF.PI * 2), r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);
}
