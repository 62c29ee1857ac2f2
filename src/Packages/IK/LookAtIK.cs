using Zonefall.Engine;

namespace Zonefall.Packages.IK;

/// <summary>Turns the head (and a little of the spine) toward a target; solves by itself while enabled, or when driven.</summary>
public sealed class LookAtIK : Behaviour
{
    public IKSolverLookAt solver = new();

    /// <summary>Runs when the component is created: takes the head and spine of the animator on this object or under it.</summary>
    protected override void Awake() => FindBones();

    /// <summary>Runs late in each frame while enabled, after the animation has posed the bones.</summary>
    protected override void LateUpdate() => solver.Update();

    /// <summary>Takes head, neck, chest and spine from the humanoid rig, when there is one and none were set.</summary>
    public void FindBones()
    {
        if (solver.head is not null) return;
        var anim = GetComponentInChildren<Animator>() ?? GetComponentInParent<Animator>();
        if (anim is null) return;
        solver.head = anim.GetBoneTransform(HumanBodyBones.Head);
        solver.spine = [anim.GetBoneTransform(HumanBodyBones.Spine), anim.GetBoneTransform(HumanBodyBones.Chest), anim.GetBoneTransform(HumanBodyBones.Neck)];
        solver.Prepare();
    }
}
