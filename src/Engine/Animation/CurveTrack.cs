using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Resampled values of a float parameter the clip drives.</summary>
public sealed class CurveTrack(string parameter, float[] frames)
{
    public readonly string Parameter = parameter;
    public readonly float[] Frames = frames;

    public float Sample(int frame, float blend) => Frames.Length == 1 ? Frames[0] : Frames[frame] + (Frames[frame + 1] - Frames[frame]) * blend;
}
