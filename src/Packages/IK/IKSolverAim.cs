using System.Numerics;
using System.Runtime.CompilerServices;
using Zonefall.Engine;

namespace Zonefall.Packages.IK;

/// <summary>Turns a chain of bones (root first) so that an axis of the aimed transform points at the target.</summary>
[Serializable]
public sealed class IKSolverAim : IKSolver
{
    /// <summary>The aimed transform, for example a weapon's muzzle.</summary>
    public Transform? transform;

    /// <summary>The aimed transform's local axis that should point at the target.</summary>
    public Vector3 axis = MathX.Forward;

    /// <summary>The bones that bend, from the root of the chain to its end.</summary>
    public Transform?[] bones = [];

    /// <summary>Passes over the chain per update; more passes close the last degrees.</summary>
    public int maxIterations = 3;

    /// <summary>Largest turn of one bone in one pass, in degrees.</summary>
    public float maxBoneAngle = 45f;

    /// <summary>Largest turn of one bone away from its animated pose over a whole update, in degrees, so no single joint folds.</summary>
    public float maxBoneBend = 35f;

    private Quaternion[] _posed = [];

    public override bool IsValid
    {
        get
        {
            if (transform is null || bones.Length == 0) return false;
            for (int i = 0; i < bones.Length; i++) if (bones[i] is null) return false;
            return true;
        }
    }

    /// <summary>Angle in degrees between the aimed axis and the line to the target.</summary>
    public float AngleToTarget => transform is null ? 0f : MathX.Angle(transform.TransformDirection(axis), IKPosition - transform.Position);

    /// <summary>Sizes the solver's scratch for its bones, so the first solve in a fight allocates nothing.</summary>
    public void Prepare()
    {
        if (_posed.Length != bones.Length) _posed = new Quaternion[bones.Length];
        _chain.Reserve(bones.Length);
    }

    // solved for every aiming bot every frame: compiled optimised at once, rather than unoptimised and then instrumented
    // through the first seconds of a fight
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Solve(float weight)
    {
        var chain = _chain;
        Prepare();
        chain.Load(bones, transform!);
        int n = chain.Count;
        for (int i = 0; i < n; i++) _posed[i] = chain.LocalRotation(i);
        for (int pass = 0; pass < Math.Max(1, maxIterations); pass++)
        {
            for (int i = 0; i < n; i++)
            {
                // later bones take a larger share, so the bend spreads up the chain instead of kinking at the root
                float share = weight * (i + 1) / n;
                Vector3 pivot = chain.Position(i);
                Vector3 end = chain.EndPosition;
                Vector3 along = chain.EndDirection(axis);
                // aim the axis line through the target: compare directions as seen from the bone
                Vector3 axisPoint = end + along * MathF.Max(Vector3.Distance(end, IKPosition), 0.01f);
                chain.Swing(i, axisPoint - pivot, IKPosition - pivot, share, maxBoneAngle);
                chain.LimitBend(i, _posed[i], maxBoneBend);
            }
        }
        chain.Apply();
    }

    private readonly BoneChain _chain = new();
}
