using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zonefall.Engine.Animation;

/// <summary>Samples each layer's playing states, blends the layers by weight and mask, and writes the bones.</summary>
internal static class PoseSampler
{
    // the bones a layer covers are kept as bits of one word: this fails to compile once a rig has more
    private const uint BonesFitOneWord = 64 - HumanRig.BoneCount;

    // run for every animator every frame from a level's first frame: compiled optimised at once, rather than unoptimised and
    // then instrumented through the first seconds of a match
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Evaluate(AnimatorBinding b, HumanRig rig)
    {
        var pose = b.Pose;
        var posePos = b.PosePosition;
        for (int i = 0; i < pose.Length; i++) { pose[i] = Quaternion.Identity; posePos[i] = Vector3.Zero; }
        Array.Clear(b.CurveSum);
        Array.Clear(b.CurveWeight);
        // the sums are left empty by each layer for the next; after a pass that failed half-way they may not be
        if (b.SumsInUse)
        {
            Array.Clear(b.SumRotation);
            Array.Clear(b.SumRotationWeight);
            Array.Clear(b.SumPosition);
            Array.Clear(b.SumPositionWeight);
        }

        for (int li = 0; li < b.Layers.Length; li++)
        {
            var layer = b.Layers[li];
            if (layer.Current.State < 0) continue;
            float weight = li == 0 ? 1f : MathX.Clamp01(layer.Weight);
            bool wantPose = weight > 0f;

            float fade = layer.FadeWeight;
            ulong covered = 0;
            b.SumsInUse = true;
            Accumulate(b, layer, layer.Current.State, layer.Current.Time, layer.InTransition ? 1f - fade : 1f, wantPose, ref covered);
            if (layer.InTransition) Accumulate(b, layer, layer.Next.State, layer.Next.Time, fade, wantPose, ref covered);
            if (wantPose) Combine(b, weight, covered);
            b.SumsInUse = false;
        }

        var cs = b.CurveSum;
        var cw = b.CurveWeight;
        var floats = b.Parameters.Floats;
        for (int p = 0; p < cs.Length; p++)
            if (cw[p] > 0f) floats[p] = cs[p] / cw[p];

        Write(b, rig);
    }

    /// <remarks>Each bone the layer's clips move is marked in <paramref name="covered"/>.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Accumulate(AnimatorBinding b, LayerPlayback layer, int stateIndex, float time, float weight, bool wantPose, ref ulong covered)
    {
        if (weight <= 0f) return;
        var state = layer.Layer.States[stateIndex];
        var motions = state.Motions;
        if (motions.Length == 0) return;
        var mask = layer.Layer.Mask;
        var blend = layer.BlendWeights(state, b.Parameters);
        for (int m = 0; m < motions.Length; m++)
        {
            float w = weight * blend[m];
            if (!(w > 0f)) continue;
            var motion = motions[m];
            var clip = motion.Clip;
            clip.Locate(time, out int frame, out float u);

            var curves = clip.Curves;
            var bound = motion.CurveParameters;
            for (int c = 0; c < curves.Length; c++)
            {
                int p = bound[c];
                if (p < 0) continue;
                b.CurveSum[p] += curves[c].Sample(frame, u) * w;
                b.CurveWeight[p] += w;
            }
            if (!wantPose) continue;

            var rots = clip.Rotations;
            for (int r = 0; r < rots.Length; r++)
            {
                var track = rots[r];
                int bone = track.Bone;
                if (mask is not null && !mask[bone]) continue;
                Quaternion q = track.Sample(frame, u);
                // sum in the hemisphere of the sum so far (the first sample's), so opposite signs never cancel:
                // the sum then never gets shorter than its first term
                var sum = b.SumRotation[bone];
                if (Quaternion.Dot(q, b.SumRotationWeight[bone] > 0f ? sum : b.Pose[bone]) < 0f) q = AnimationClip.Negate(q);
                b.SumRotation[bone] += q * w;
                b.SumRotationWeight[bone] += w;
                covered |= 1UL << bone;
            }
            var poss = clip.Positions;
            for (int r = 0; r < poss.Length; r++)
            {
                var track = poss[r];
                int bone = track.Bone;
                if (mask is not null && !mask[bone]) continue;
                b.SumPosition[bone] += track.Sample(frame, u) * w;
                b.SumPositionWeight[bone] += w;
                covered |= 1UL << bone;
            }
        }
    }

    /// <summary>Lays the layer's sums over the pose so far: a bone the layer covers fully is replaced, partly covered ones blend.</summary>
    /// <remarks>Only the bones in <paramref name="covered"/> hold sums; each is emptied for the next layer.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Combine(AnimatorBinding b, float layerWeight, ulong covered)
    {
        var pose = b.Pose;
        var posePos = b.PosePosition;
        var sumRotation = b.SumRotation;
        var sumRotationWeight = b.SumRotationWeight;
        var sumPosition = b.SumPosition;
        var sumPositionWeight = b.SumPositionWeight;
        for (ulong left = covered; left != 0; left &= left - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(left);
            float rw = sumRotationWeight[i];
            if (rw > 0f && TryAverage(sumRotation[i], rw, out var q))
            {
                float t = layerWeight * MathF.Min(rw, 1f);
                pose[i] = t >= 0.9999f ? q : Nlerp(pose[i], q, t);
            }
            float pw = sumPositionWeight[i];
            if (pw > 0f)
            {
                Vector3 p = sumPosition[i] / pw;
                posePos[i] = Vector3.Lerp(posePos[i], p, layerWeight * MathF.Min(pw, 1f));
            }
            sumRotation[i] = default;
            sumRotationWeight[i] = 0f;
            sumPosition[i] = default;
            sumPositionWeight[i] = 0f;
        }
    }

    /// <summary>The unit rotation of a weighted sum; false (the pose stays) when the sum has no direction.</summary>
    /// <remarks>The sum is divided by its weight first: a bone covered only by a motion of weight 1e-23 (a damped
    /// blend parameter dying away) sums to a length whose square underflows, and normalising that gave NaN.</remarks>
    internal static bool TryAverage(Quaternion sum, float weight, out Quaternion q)
    {
        q = new Quaternion(sum.X / weight, sum.Y / weight, sum.Z / weight, sum.W / weight);
        float lengthSquared = q.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared)) { q = Quaternion.Identity; return false; }
        q *= 1f / MathF.Sqrt(lengthSquared);
        return true;
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = AnimationClip.Negate(b);
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    // every bone is written every frame, so changes made after animation (late step, IK) never pile up; a bone whose
    // pose is the one it has is left alone
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Write(AnimatorBinding b, HumanRig rig)
    {
        var moved = b.Controller.PositionAnimated;
        for (int i = 0; i < HumanRig.BoneCount; i++)
        {
            var bone = rig.Bones[i];
            if (bone is null) continue;
            bone.SetLocalRotationIfChanged(rig.RestRotation[i] * b.Pose[i]);
            if (moved[i]) bone.SetLocalPositionIfChanged(rig.RestPosition[i] + b.PosePosition[i]);
        }
    }
}
