using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Everything an animator keeps for the controller it plays: parameter values, layer playback and scratch buffers.</summary>
internal sealed class AnimatorBinding
{
    public readonly AnimatorController Controller;
    public readonly AnimatorParameters Parameters;
    public readonly LayerPlayback[] Layers;
    public readonly bool AnyIKPass;

    /// <summary>Whether some base-layer state defines a root velocity (only then does the animator move its character).</summary>
    public readonly bool DrivesRoot;

    // per-frame scratch, sized once
    public readonly Quaternion[] Pose = new Quaternion[HumanRig.BoneCount];
    public readonly Vector3[] PosePosition = new Vector3[HumanRig.BoneCount];
    public readonly Quaternion[] SumRotation = new Quaternion[HumanRig.BoneCount];
    public readonly float[] SumRotationWeight = new float[HumanRig.BoneCount];
    public readonly Vector3[] SumPosition = new Vector3[HumanRig.BoneCount];
    public readonly float[] SumPositionWeight = new float[HumanRig.BoneCount];
    public readonly float[] CurveSum, CurveWeight;

    /// <summary>True while a layer's sums hold values; a pass that ends with it set failed half-way.</summary>
    public bool SumsInUse;

    public AnimatorBinding(AnimatorController controller, Animator owner)
    {
        Controller = controller;
        Parameters = new AnimatorParameters(controller, owner);
        CurveSum = new float[Parameters.Count];
        CurveWeight = new float[Parameters.Count];
        int maxMotions = 1;
        foreach (var layer in controller.Layers)
            foreach (var s in layer.States) maxMotions = Math.Max(maxMotions, s.Motions.Length);
        Layers = new LayerPlayback[controller.Layers.Length];
        for (int i = 0; i < Layers.Length; i++)
        {
            Layers[i] = new LayerPlayback(controller.Layers[i], maxMotions);
            AnyIKPass |= controller.Layers[i].IKPass;
        }
        if (controller.Layers.Length > 0)
            foreach (var s in controller.Layers[0].States) DrivesRoot |= s.RootVelocity.Length > 0;
    }
}
