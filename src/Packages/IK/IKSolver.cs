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
}
