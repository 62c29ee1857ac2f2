using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>Where the bones of <see cref="HumanoidSkeleton"/> stand at rest, and the body sizes the models are cut to.</summary>
public static class RigFrame
{
    private static readonly Vector3[] Rest = BuildRest();

    public const float UpperArm = 0.28f, LowerArm = 0.26f, UpperLeg = 0.45f, LowerLeg = 0.45f;

    /// <summary>World place of a bone with the rig standing at the origin in its rest pose.</summary>
    public static Vector3 RestPosition(HumanBodyBones bone) => (uint)bone < (uint)Rest.Length ? Rest[(int)bone] : Vector3.Zero;

    /// <summary>+1 for bones on the right side, -1 on the left, 0 in the middle.</summary>
    public static float Side(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.LeftShoulder or HumanBodyBones.LeftUpperArm or HumanBodyBones.LeftLowerArm or HumanBodyBones.LeftHand
            or HumanBodyBones.LeftUpperLeg or HumanBodyBones.LeftLowerLeg or HumanBodyBones.LeftFoot or HumanBodyBones.LeftToes => -1f,
        HumanBodyBones.RightShoulder or HumanBodyBones.RightUpperArm or HumanBodyBones.RightLowerArm or HumanBodyBones.RightHand
            or HumanBodyBones.RightUpperLeg or HumanBodyBones.RightLowerLeg or HumanBodyBones.RightFoot or HumanBodyBones.RightToes => 1f,
        _ => 0f,
    };

    private static Vector3[] BuildRest()
    {
        var r = new Vector3[(int)HumanBodyBones.LastBone];
        void Set(HumanBodyBones b, HumanBodyBones? parent, Vector3 offset) => r[(int)b] = (parent is { } p ? r[(int)p] : Vector3.Zero) + offset;
        Set(HumanBodyBones.Hips, null, new(0, 1.0f, 0));
        Set(HumanBodyBones.Spine, HumanBodyBones.Hips, new(0, 0.1f, 0));
        Set(HumanBodyBones.Chest, HumanBodyBones.Spine, new(0, 0.2f, 0));
        Set(HumanBodyBones.Neck, HumanBodyBones.Chest, new(0, 0.25f, 0));
        Set(HumanBodyBones.Head, HumanBodyBones.Neck, new(0, 0.1f, 0));
        for (int s = -1; s <= 1; s += 2)
        {
            bool left = s < 0;
            var shoulder = left ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder;
            var upper = left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
            var lower = left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm;
            var hand = left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand;
            Set(shoulder, HumanBodyBones.Chest, new(0.08f * s, 0.18f, 0));
            Set(upper, shoulder, new(0.12f * s, 0, 0));
            Set(lower, upper, new(0, -UpperArm, 0));
            Set(hand, lower, new(0, -LowerArm, 0));
            var thigh = left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg;
            var shin = left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg;
            var foot = left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot;
            var toes = left ? HumanBodyBones.LeftToes : HumanBodyBones.RightToes;
            Set(thigh, HumanBodyBones.Hips, new(0.1f * s, -0.05f, 0));
            Set(shin, thigh, new(0, -UpperLeg, 0));
            Set(foot, shin, new(0, -LowerLeg, 0));
            Set(toes, foot, new(0, -0.05f, 0.12f));
        }
        return r;
    }
}
