using System.Numerics;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Conversions between our numerics types and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Absolute value per axis, with a floor so shapes never get a zero size.</summary>
    public static Vector3 SafeScale(Vector3 s) => Vector3.Max(Vector3.Abs(s), new Vector3(1e-4f));
}
