/*
 * Interpolates one bone's position offset linearly between neighbouring frames; a single-frame
 * track is constant, while longer ones need frame + 1 to exist.
 */
using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Resampled position offsets of one bone.</summary>
public sealed class PositionTrack(HumanBodyBones bone, Vector3[] frames)
{
    public readonly int Bone = (int)bone;
    public readonly Vector3[] Frames = frames;

    public Vector3 Sample(int frame, float blend) => Frames.Length == 1 ? Frames[0] : Vector3.Lerp(Frames[frame], Frames[frame + 1], blend);
}
