using System.Numerics;

namespace Zonefall.Engine;

/// <summary>IK goals, hints and look-at set during the IK pass, and the solver that bends the limbs toward them.</summary>
/// <remarks>Weights are cleared after each solve: a goal holds only for the frame in which OnAnimatorIK set it.</remarks>
internal sealed class IKRig
{
    public struct Goal { public Vector3 Position; public Quaternion Rotation; public float PositionWeight, RotationWeight; }
    public struct Hint { public Vector3 Position; public float Weight; }

    public readonly Goal[] Goals = new Goal[4];
    public readonly Hint[] Hints = new Hint[4];
    public Vector3 LookAtPosition;
    public float LookAtWeight, LookAtBody, LookAtHead = 1f, LookAtClamp = 0.5f;

    private readonly Transform?[] _bones;
    private readonly Vector3 _headForward, _chestForward;   // the character's forward in each bone's frame at rest

    public IKRig(Transform root, Transform?[] bones)
    {
        _bones = bones;
        for (int i = 0; i < 4; i++) Goals[i].Rotation = Quaternion.Identity;
        _headForward = LocalForward(root, bones[(int)HumanBodyBones.Head]);
        _chestForward = LocalForward(root, bones[(int)HumanBodyBones.Chest]);
    }

    private static Vector3 LocalForward(Transform root, Transform? bone) =>
        bone is null ? MathX.Forward : Vector3.Transform(root.Forward, Quaternion.Inverse(bone.Rotation));

    public bool Wanted
    {
        get
        {
            if (LookAtWeight > 0) return true;
            for (int i = 0; i < 4; i++)
                if (Goals[i].PositionWeight > 0 || Goals[i].RotationWeight > 0) return true;
            return false;
        }
    }

    public void Solve()
    {
        if (LookAtWeight > 0) SolveLookAt();
        Limb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, AvatarIKHint.LeftElbow);
        Limb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, AvatarIKHint.RightElbow);
        Limb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, AvatarIKHint.LeftKnee);
        Limb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, AvatarIKHint.RightKnee);
        Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < 4; i++) { Goals[i].PositionWeight = 0; Goals[i].RotationWeight = 0; Hints[i].Weight = 0; }
        LookAtWeight = 0;
    }

    private void Limb(AvatarIKGoal goalId, HumanBodyBones upperId, HumanBodyBones lowerId, HumanBodyBones endId, AvatarIKHint hintId)
    {
        ref var goal = ref Goals[(int)goalId];
        if (goal.PositionWeight <= 0 && goal.RotationWeight <= 0) return;
        var upper = _bones[(int)upperId];
        var lower = _bones[(int)lowerId];
        var end = _bones[(int)endId];
        if (end is null) return;
        if (goal.PositionWeight > 0 && upper is not null && lower is not null)
        {
            ref var hint = ref Hints[(int)hintId];
            Vector3 target = Vector3.Lerp(end.Position, goal.Position, MathX.Clamp01(goal.PositionWeight));
            TwoBoneIK.Solve(upper, lower, end, target, hint.Position, MathX.Clamp01(hint.Weight));
        }
        if (goal.RotationWeight > 0)
            end.Rotation = Quaternion.Slerp(end.Rotation, goal.Rotation, MathX.Clamp01(goal.RotationWeight));
    }

    /// <summary>Turns the chest (by the body weight) and then the head toward the look-at point, limited by the clamp.</summary>
    private void SolveLookAt()
    {
        float w = MathX.Clamp01(LookAtWeight);
        // clamp 0 lets the head turn freely, 1 keeps it still; about a right angle at 0.5
        float maxDegrees = 180f * (1f - MathX.Clamp01(LookAtClamp));
        Turn(_bones[(int)HumanBodyBones.Chest], _chestForward, w * MathX.Clamp01(LookAtBody), maxDegrees);
        Turn(_bones[(int)HumanBodyBones.Head], _headForward, w * MathX.Clamp01(LookAtHead), maxDegrees);
    }

    private void Turn(Transform? bone, Vector3 localForward, float weight, float maxDegrees)
    {
        if (bone is null || weight <= 0) return;
        Vector3 facing = Vector3.Transform(localForward, bone.Rotation);
        Vector3 toTarget = LookAtPosition - bone.Position;
        if (toTarget.LengthSquared() < 1e-8f) return;
        Quaternion full = MathX.FromToRotation(facing, toTarget);
        float angle = MathX.Angle(Quaternion.Identity, full);
        float t = weight;
        if (angle * t > maxDegrees && angle > 0) t = maxDegrees / angle;
        bone.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, full, t) * bone.Rotation);
    }
}

/// <summary>Analytic two-bone IK: bends upper and lower bone so the end reaches a point, the middle joint toward a hint.</summary>
public static class TwoBoneIK
{
    /// <summary>Rotates <paramref name="upper"/> and <paramref name="lower"/> (world rotations) so <paramref name="end"/> reaches <paramref name="target"/> as far as the limb allows.</summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint, float hintWeight)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        float lenAB = Vector3.Distance(a, b), lenBC = Vector3.Distance(b, c);
        if (lenAB < 1e-5f || lenBC < 1e-5f) return;

        Vector3 toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return;
        Vector3 dir = toTarget / dist;
        // a limb never folds flat or locks straight: keep a sliver of bend so the plane stays defined
        dist = Math.Clamp(dist, MathF.Abs(lenAB - lenBC) + 1e-4f, lenAB + lenBC - 1e-4f);

        // bend direction: the current elbow's side, pulled toward the hint by its weight
        Vector3 bend = Perpendicular(b - a, dir);
        if (hintWeight > 0)
        {
            Vector3 toHint = Perpendicular(hint - a, dir);
            if (toHint != Vector3.Zero) bend = bend == Vector3.Zero ? toHint : MathX.SafeNormalize(Vector3.Lerp(bend, toHint, hintWeight));
        }
        if (bend == Vector3.Zero) bend = Perpendicular(MathX.Up, dir);
        if (bend == Vector3.Zero) bend = Perpendicular(MathX.Forward, dir);

        // law of cosines: angle at the upper joint between the target line and the upper bone
        float cosA = Math.Clamp((lenAB * lenAB + dist * dist - lenBC * lenBC) / (2 * lenAB * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1 - cosA * cosA);
        Vector3 elbow = a + dir * (cosA * lenAB) + bend * (sinA * lenAB);

        upper.Rotation = Quaternion.Normalize(MathX.FromToRotation(b - a, elbow - a) * upper.Rotation);
        Vector3 newB = lower.Position, newC = end.Position;
        lower.Rotation = Quaternion.Normalize(MathX.FromToRotation(newC - newB, a + dir * dist - newB) * lower.Rotation);
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => MathX.SafeNormalize(v - axis * Vector3.Dot(v, axis));
}
