using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>Where the bones of <see cref="HumanoidSkeleton"/> stand at rest, as the toolkit's manifest lays them out.</summary>
public static class RigFrame
{
    private static readonly Vector3[] Rest = BuildRest();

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
        // parents come first in the manifest, so each parent's place is known when its child is set
        var r = new Vector3[(int)HumanBodyBones.LastBone];
        foreach (var (bone, parent, offset) in ToolkitManifest.Bones)
            r[(int)bone] = (parent is { } p ? r[(int)p] : Vector3.Zero) + offset;
        return r;
    }
}
