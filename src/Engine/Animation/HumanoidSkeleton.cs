/*
 * Creates one game object per humanoid bone by walking a single table from top to bottom. Each row
 * names a bone, its parent and its offset from that parent, and each new transform is stored by
 * bone so that later rows can attach to it.
 */
using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Builds the bone hierarchy of a standing humanoid (about 1.8 units tall, feet at the origin) named after its bones.</summary>
public static class HumanoidSkeleton
{
    /// <summary>
    /// A parent must stand above its children, because Build looks it up among the bones already
    /// made. Offsets add up along the chain: the head ends at height 1.0 + 0.1 + 0.2 + 0.25 + 0.1 =
    /// 1.65, the toes at 1.0 - 0.05 - 0.45 - 0.45 - 0.05 = 0.
    /// </summary>
    private static readonly (HumanBodyBones Bone, HumanBodyBones? Parent, Vector3 Offset)[] Layout =
    [
        (HumanBodyBones.Hips, null, new(0, 1.0f, 0)),
        (HumanBodyBones.Spine, HumanBodyBones.Hips, new(0, 0.1f, 0)),
        (HumanBodyBones.Chest, HumanBodyBones.Spine, new(0, 0.2f, 0)),
        (HumanBodyBones.Neck, HumanBodyBones.Chest, new(0, 0.25f, 0)),
        (HumanBodyBones.Head, HumanBodyBones.Neck, new(0, 0.1f, 0)),
        (HumanBodyBones.LeftShoulder, HumanBodyBones.Chest, new(-0.08f, 0.18f, 0)),
        (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftShoulder, new(-0.12f, 0, 0)),
        (HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftUpperArm, new(0, -0.28f, 0)),
        (HumanBodyBones.LeftHand, HumanBodyBones.LeftLowerArm, new(0, -0.26f, 0)),
        (HumanBodyBones.RightShoulder, HumanBodyBones.Chest, new(0.08f, 0.18f, 0)),
        (HumanBodyBones.RightUpperArm, HumanBodyBones.RightShoulder, new(0.12f, 0, 0)),
        (HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm, new(0, -0.28f, 0)),
        (HumanBodyBones.RightHand, HumanBodyBones.RightLowerArm, new(0, -0.26f, 0)),
        (HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips, new(-0.1f, -0.05f, 0)),
        (HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg, new(0, -0.45f, 0)),
        (HumanBodyBones.LeftFoot, HumanBodyBones.LeftLowerLeg, new(0, -0.45f, 0)),
        (HumanBodyBones.LeftToes, HumanBodyBones.LeftFoot, new(0, -0.05f, 0.12f)),
        (HumanBodyBones.RightUpperLeg, HumanBodyBones.Hips, new(0.1f, -0.05f, 0)),
        (HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg, new(0, -0.45f, 0)),
        (HumanBodyBones.RightFoot, HumanBodyBones.RightLowerLeg, new(0, -0.45f, 0)),
        (HumanBodyBones.RightToes, HumanBodyBones.RightFoot, new(0, -0.05f, 0.12f)),
    ];

    /// <summary>Adds the bones under <paramref name="root"/> and returns the hips.</summary>
    public static Transform Build(Transform root)
    {
        var made = new Transform?[(int)HumanBodyBones.LastBone];
        foreach (var (bone, parent, offset) in Layout)
        {
            // The enum member's name becomes the object's name, so a search for bones by name
            // depends on it.
            var go = new GameObject(bone.ToString());
            // A null parent, which only the hips row has, attaches the bone to root itself.
            go.Transform.SetParent(parent is { } p ? made[(int)p] : root, false);
            go.Transform.LocalPosition = offset;
            made[(int)bone] = go.Transform;
        }
        return made[(int)HumanBodyBones.Hips]!;
    }
}
