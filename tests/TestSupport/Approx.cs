namespace Zonefall.TestSupport;

/// <summary>Assertions and comparers for numbers that may differ by rounding.</summary>
public static class Approx
{
    public const float Tolerance = 1e-4f;

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Xunit.Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (within {tolerance})");

    public static void Equal(float expected, float actual, float tolerance = Tolerance) =>
        Xunit.Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (within {tolerance})");

    /// <summary>Rotations that turn by less than <paramref name="degrees"/> from each other; q and -q are the same turn.</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float degrees) =>
        Xunit.Assert.True(MathX.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} (within {degrees} degrees)");

    /// <summary>A comparer for Assert.Equal and collection assertions.</summary>
    public static IEqualityComparer<Vector3> Vectors(float tolerance = Tolerance) => new VectorComparer(tolerance);

    /// <summary>A comparer for Assert.Equal and collection assertions.</summary>
    public static IEqualityComparer<float> Floats(float tolerance = Tolerance) => new FloatComparer(tolerance);

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
