using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.IK;

/// <summary>Bends the upper body so that the held weapon points at a target; solves by itself while enabled, or when driven.</summary>
public sealed class AimIK : Behaviour
{
    /// <summary>The aimed transform (the weapon's muzzle).</summary>
    public Transform? aimTransform;

    /// <summary>The bending bones, root first; empty takes the spine and chest of the animator in the parents.</summary>
    public List<Transform> bones = new();

    public Vector3 axis = MathX.Forward;

    public IKSolverAim solver = new();

    /// <summary>Runs when the component is created: hands the scene settings to the solver.</summary>
    protected override void Awake() => Bind();

    /// <summary>Runs once before the first frame: takes the settings again, since a scene sets fields after creation.</summary>
    protected override void Start() => Bind();

    /// <summary>Runs late in each frame while enabled, after the animation has posed the bones.</summary>
    protected override void LateUpdate() => solver.Update();

    /// <summary>Copies the scene settings into the solver and finds default bones when none are listed.</summary>
    public void Bind()
    {
        solver.transform = aimTransform ?? solver.transform;
        solver.axis = axis;
        if (bones.Count > 0)
        {
            solver.bones = new Transform?[bones.Count];
            for (int i = 0; i < bones.Count; i++) solver.bones[i] = bones[i];
            solver.Prepare();
            return;
        }
        var anim = GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>();
        if (anim is null) return;
        var spine = anim.GetBoneTransform(HumanBodyBones.Spine);
        var chest = anim.GetBoneTransform(HumanBodyBones.Chest);
        solver.bones = spine is not null && chest is not null ? [spine, chest] : chest is not null ? [chest] : [];
        solver.Prepare();
    }
}
