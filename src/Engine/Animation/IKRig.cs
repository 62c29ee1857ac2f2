/*
 * Holds the look-at and limb targets for one rig and poses the bones toward them in world space.
 * Callers fill in the public fields, may ask Wanted whether any weight calls for work, and then
 * run Solve. Solve turns chest and head first, bends each weighted limb after that, and ends by
 * zeroing the weights. The bone array is shared with the caller, and missing bones are skipped.
 */
using System.Numerics;

namespace Zonefall.Engine.Animation;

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

    /// <summary>
    /// The bones must already be in their rest pose, since the forward directions are measured from
    /// their rotations here; HumanRig restores that pose just before.
    /// </summary>
    public IKRig(Transform root, Transform?[] bones)
    {
        _bones = bones;
        // A default quaternion is all zeros, which is not a rotation.
        for (int i = 0; i < 4; i++) Goals[i].Rotation = Quaternion.Identity;
        _headForward = LocalForward(root, bones[(int)HumanBodyBones.Head]);
        _chestForward = LocalForward(root, bones[(int)HumanBodyBones.Chest]);
    }

    private static Vector3 LocalForward(Transform root, Transform? bone) =>
        bone is null ? MathX.Forward : Vector3.Transform(root.Forward, Quaternion.Inverse(bone.Rotation));

    /// <summary>
    /// Hint weights do not count, because a hint only steers a limb whose goal has a position
    /// weight.
    /// </summary>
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
        // Look-at goes first: turning the chest carries the arms along, which would pull hands off
        // goals already reached.
        if (LookAtWeight > 0) SolveLookAt();
        Limb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, AvatarIKHint.LeftElbow);
        Limb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, AvatarIKHint.RightElbow);
        Limb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, AvatarIKHint.LeftKnee);
        Limb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, AvatarIKHint.RightKnee);
        Clear();
    }

    /// <summary>
    /// Only weights are reset; positions, rotations and the look-at body, head and clamp settings
    /// stay for the next use.
    /// </summary>
    public void Clear()
    {
        for (int i = 0; i < 4; i++) { Goals[i].PositionWeight = 0; Goals[i].RotationWeight = 0; Hints[i].Weight = 0; }
        LookAtWeight = 0;
    }

    private void Limb(AvatarIKGoal goalId, HumanBodyBones upperId, HumanBodyBones lowerId, HumanBodyBones endId, AvatarIKHint hintId)
    {
        ref var goal = ref Goals[(int)goalId];
        // Written as a negated comparison so that a NaN weight also counts as unset.
        if (!(goal.PositionWeight > 0) && !(goal.RotationWeight > 0)) return;
        var upper = _bones[(int)upperId];
        var lower = _bones[(int)lowerId];
        var end = _bones[(int)endId];
        if (end is null) return;
        if (goal.PositionWeight > 0 && upper is not null && lower is not null && FiniteScan.IsFinite(goal.Position))
        {
            ref var hint = ref Hints[(int)hintId];
            // The weight moves the target rather than blending the result: at 0.5 the limb reaches
            // for the point halfway between its animated end and the goal.
            Vector3 target = Vector3.Lerp(end.Position, goal.Position, MathX.Clamp01(goal.PositionWeight));
            TwoBoneIK.Solve(upper, lower, end, target, hint.Position, MathX.Clamp01(hint.Weight));
        }
        // Comes after the position solve, because bending the upper bones also turns the end bone.
        if (goal.RotationWeight > 0 && MathX.IsRotation(goal.Rotation))
            end.Rotation = MathX.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight);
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

    /// <summary>
    /// Rotates a bone in world space from where it faces now, so the head's turn is measured after
    /// the chest has moved.
    /// </summary>
    private void Turn(Transform? bone, Vector3 localForward, float weight, float maxDegrees)
    {
        if (bone is null || weight <= 0) return;
        Vector3 facing = Vector3.Transform(localForward, bone.Rotation);
        Vector3 toTarget = LookAtPosition - bone.Position;
        if (!(toTarget.LengthSquared() >= 1e-8f) || !FiniteScan.IsFinite(toTarget)) return;
        Quaternion full = MathX.FromToRotation(facing, toTarget);
        float angle = MathX.Angle(Quaternion.Identity, full);
        float t = weight;
        // Caps the weighted turn, not the full angle. With a limit of 90 degrees and a target 120
        // degrees away, weight 1 is cut to t = 0.75, while weight 0.5 gives 60 degrees and stays.
        if (angle * t > maxDegrees && angle > 0) t = maxDegrees / angle;
        bone.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, full, t) * bone.Rotation);
    }
}
