using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.IK;

/// <summary>Base of the solvers: a target point and how strongly the solution is blended over the animated pose.</summary>
[Serializable]
public abstract class IKSolver
{
    /// <summary>The point to reach, in world space.</summary>
    public Vector3 IKPosition;

    /// <summary>0 leaves the animated pose alone, 1 applies the whole solution.</summary>
    public float IKPositionWeight = 1f;

    /// <summary>Bends the bones once toward <see cref="IKPosition"/>; call after the animation has posed them.</summary>
    public void Update()
    {
        float w = MathX.Clamp01(IKPositionWeight);
        // a non-finite target (a lost enemy, a NaN aim point) leaves the animated pose as it is
        if (w <= 0f || !IsValid || !FiniteScan.IsFinite(IKPosition)) return;
        Solve(w);
    }

    /// <summary>True when the solver has the bones it needs.</summary>
    public abstract bool IsValid { get; }

    protected abstract void Solve(float weight);

    /// <summary>Takes back whatever part of <paramref name="bone"/>'s turn away from <paramref name="posed"/> (its local rotation before solving) exceeds <paramref name="maxDegrees"/>.</summary>
    protected static void LimitBend(Transform bone, Quaternion posed, float maxDegrees)
    {
        if (maxDegrees >= 180f) return;
        var bend = Quaternion.Inverse(posed) * bone.LocalRotation;
        if (MathX.Angle(Quaternion.Identity, bend) <= maxDegrees) return;
        bone.LocalRotation = Quaternion.Normalize(posed * MathX.RotateTowards(Quaternion.Identity, bend, MathF.Max(maxDegrees, 0f)));
    }

    /// <summary>Turns <paramref name="bone"/> in world space so that <paramref name="from"/> swings toward <paramref name="to"/> by <paramref name="amount"/>, at most <paramref name="maxDegrees"/>.</summary>
    protected static void Swing(Transform bone, Vector3 from, Vector3 to, float amount, float maxDegrees)
    {
        if (!(from.LengthSquared() >= 1e-10f) || !(to.LengthSquared() >= 1e-10f) || !FiniteScan.IsFinite(from) || !FiniteScan.IsFinite(to)) return;
        var full = MathX.FromToRotation(Vector3.Normalize(from), Vector3.Normalize(to));
        var part = Quaternion.Slerp(Quaternion.Identity, full, MathX.Clamp01(amount));
        if (maxDegrees < 180f) part = MathX.RotateTowards(Quaternion.Identity, part, maxDegrees);
        bone.Rotation = Quaternion.Normalize(part * bone.Rotation);
    }
}
