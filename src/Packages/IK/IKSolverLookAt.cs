using System.Numerics;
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

    protected override void Solve(float weight)
    {
        var h = head!;
        float clamp = 1f - MathX.Clamp01(clampWeight);
        int n = 0;
        for (int i = 0; i < spine.Length; i++) if (spine[i] is not null) n++;
        int k = 0;
        for (int i = 0; i < spine.Length; i++)
        {
            var bone = spine[i];
            if (bone is null) continue;
            k++;
            float share = weight * bodyWeight * k / (n + 1f) * Fade(h);
            var posed = bone.LocalRotation;
            Swing(bone, h.TransformDirection(headAxis), IKPosition - h.Position, share * clamp, 90f * clamp + 1f);
            LimitBend(bone, posed, maxBodyBend);
        }
        Swing(h, h.TransformDirection(headAxis), IKPosition - h.Position, weight * headWeight * Fade(h) * clamp, 90f * clamp + 1f);
    }

    // a target well behind the head is not worth wrenching the neck for
    private float Fade(Transform h)
    {
        float angle = MathX.Angle(h.TransformDirection(headAxis), IKPosition - h.Position);
        return angle <= 90f ? 1f : MathX.Clamp01((180f - angle) / 90f);
    }
}
