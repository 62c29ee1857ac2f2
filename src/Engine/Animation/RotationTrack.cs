using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Resampled rotation offsets of one bone.</summary>
public sealed class RotationTrack(HumanBodyBones bone, Quaternion[] frames)
{
    public readonly int Bone = (int)bone;
    public readonly Quaternion[] Frames = frames;

    public Quaternion Sample(int frame, float blend)
    {
        if (Frames.Length == 1) return Frames[0];
        Quaternion a = Frames[frame], b = Frames[frame + 1];
        // the blend comes out of unit length already
        return Quaternion.Lerp(a, b, blend);
    }
}
