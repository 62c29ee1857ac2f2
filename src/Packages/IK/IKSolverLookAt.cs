using System.Numerics;
using System.Runtime.CompilerServices;
using Zonefall.Engine;

namespace Zonefall.Packages.IK;

/// <summary>Turns the spine partly and the head fully so that the head's forward looks at the target, within a clamp.</summary>
[Serializable]
public sealed class IKSolverLookAt : IKSolver
{
    public Transform? head;

    /// <summary>Spine bones from the hips up, each taking part of <see cref="bodyWeight"/>.</summary>
    public Transform?[] spine = [];

    /// <summary>The head's local axis that looks.</summary>
    public Vector3 headAxis = MathX.Forward;

    public float bodyWeight = 0.5f;

    /// <summary>Largest turn of one spine bone away from its pose before solving, in degrees; the head turns on its own clamp.</summary>
    public float maxBodyBend = 15f;
    public float headWeight = 1f;

    /// <summary>0 turns as far as needed; 1 does not turn at all. Beyond 90 degrees behind, the turn fades out.</summary>
    public float clampWeight = 0.5f;

    public override bool IsValid => head is not null;

    /// <summary>Sizes the solver's scratch for its bones, so the first solve in a fight allocates nothing.</summary>
    public void Prepare()
    {
        if (_bones.Length != spine.Length + 1) _bones = new Transform?[spine.Length + 1];
        _chain.Reserve(_bones.Length);
    }

    // solved for every aiming bot every frame: compiled optimised at once, rather than unoptimised and then instrumented
    // through the first seconds of a fight
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Solve(float weight)
    {
        var chain = _chain;
        var h = head!;
        Prepare();
        spine.AsSpan().CopyTo(_bones);
        _bones[spine.Length] = h;
        chain.Load(_bones, h);
        float clamp = 1f - MathX.Clamp01(clampWeight);
        int n = chain.Count - 1;
        for (int k = 0; k < n; k++)
        {
            float share = weight * bodyWeight * (k + 1) / (n + 1f) * Fade(chain);
            var posed = chain.LocalRotation(k);
            chain.Swing(k, chain.EndDirection(headAxis), IKPosition - chain.EndPosition, share * clamp, 90f * clamp + 1f);
            chain.LimitBend(k, posed, maxBodyBend);
        }
        chain.Swing(n, chain.EndDirection(headAxis), IKPosition - chain.EndPosition, weight * headWeight * Fade(chain) * clamp, 90f * clamp + 1f);
        chain.Apply();
    }

    // spine bones then the head, which the chain turns last
    private Transform?[] _bones = [];
    private readonly BoneChain _chain = new();

    // a target well behind the head is not worth wrenching the neck for
    private float Fade(BoneChain chain)
    {
        var looks = chain.EndDirection(headAxis);
        var to = IKPosition - chain.EndPosition;
        // ahead of the head: within 90 degrees without working out the angle
        if (Vector3.Dot(looks, to) >= 0f) return 1f;
        float angle = MathX.Angle(looks, to);
        return angle <= 90f ? 1f : MathX.Clamp01((180f - angle) / 90f);
    }
}
