namespace Zonefall.Game.Bots;

/// <summary>Moves its object under a bone of the humanoid above it, at a set local pose, so a held thing follows the hand.</summary>
/// <remarks>Prefab children can only hang from the root; this puts the bot's weapon in its hand once the rig is known.</remarks>
public sealed class BoneMount : Behaviour
{
    public HumanBodyBones Bone = HumanBodyBones.RightHand;
    public Vector3 LocalPosition;
    public Vector3 LocalEuler;

    /// <summary>Runs once before the first frame, when the rig's bones are bound: takes the place on the bone.</summary>
    protected override void Start()
    {
        var parent = Transform.Parent;
        var anim = parent != null ? parent.GameObject.GetComponentInChildren<Animator>(true) : null;
        var bone = anim != null ? anim.GetBoneTransform(Bone) : null;
        if (bone == null)
        {
            Log.Warning($"{GameObject.Path}: no {Bone} bone above it; it stays where it is");
            return;
        }
        Transform.SetParent(bone, false);
        Transform.LocalPosition = LocalPosition;
        Transform.LocalRotation = MathX.Euler(LocalEuler);
    }
}
