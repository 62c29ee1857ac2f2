using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Analytic two-bone IK: bends upper and lower bone so the end reaches a point, the middle joint toward a hint.</summary>
public static class TwoBoneIK
{
    /// <summary>Rotates <paramref name="upper"/> and <paramref name="lower"/> (world rotations) so <paramref name="end"/> reaches <paramref name="target"/> as far as the limb allows.</summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint, float hintWeight)
    {
        // a non-finite target is no goal at all; a non-finite hint is no hint
        if (!FiniteScan.IsFinite(target)) return;
        if (!FiniteScan.IsFinite(hint) || !float.IsFinite(hintWeight)) hintWeight = 0f;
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
        float sinA = MathF.Sqrt(MathF.Max(0f, 1 - cosA * cosA));
        Vector3 elbow = a + dir * (cosA * lenAB) + bend * (sinA * lenAB);

        upper.Rotation = Quaternion.Normalize(MathX.FromToRotation(b - a, elbow - a) * upper.Rotation);
        Vector3 newB = lower.Position, newC = end.Position;
        lower.Rotation = Quaternion.Normalize(MathX.FromToRotation(newC - newB, a + dir * dist - newB) * lower.Rotation);
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => MathX.SafeNormalize(v - axis * Vector3.Dot(v, axis));
}
