using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>The humanoid bones found under an animator, their rest pose and the IK state that acts on them.</summary>
internal sealed class HumanRig
{
    public const int BoneCount = (int)HumanBodyBones.LastBone;

    public readonly Transform?[] Bones = new Transform?[BoneCount];
    public readonly Quaternion[] RestRotation = new Quaternion[BoneCount];
    public readonly Vector3[] RestPosition = new Vector3[BoneCount];
    public readonly IKRig IK;

    /// <summary>Finds the bones; a rest pose inherited from the object this one was copied from wins over the current pose.</summary>
    public HumanRig(Transform root, Avatar avatar, HumanRig? restFrom)
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = avatar.Resolve(root, (HumanBodyBones)i);
            if (bone is not null && ReferenceEquals(bone, root)) bone = null;
            Bones[i] = bone;
            if (bone is null) { RestRotation[i] = Quaternion.Identity; continue; }
            if (restFrom is not null && restFrom.Bones[i] is not null)
            {
                RestRotation[i] = restFrom.RestRotation[i];
                RestPosition[i] = restFrom.RestPosition[i];
            }
            else
            {
                RestRotation[i] = bone.LocalRotation;
                RestPosition[i] = bone.LocalPosition;
            }
        }
        RestorePose();
        IK = new IKRig(root, Bones);
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void RestorePose()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = Bones[i];
            if (bone is null || bone.IsDestroyed) continue;
            bone.LocalRotation = RestRotation[i];
            bone.LocalPosition = RestPosition[i];
        }
    }
}
