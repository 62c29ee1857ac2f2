namespace Zonefall.Game.Player;

/// <summary>Keeps both hands on the gun's grip points while the rifle is aimed or fired (states on animation layer 4).</summary>
public class HandsManager : Behaviour
{
    internal Animator? anim;
    public Transform? lf;
    public Transform? rf;
    public Transform? rfElbow;

    private static readonly int RifleAim = Animator.StringToHash("rifle_aim");
    private static readonly int RifleShot = Animator.StringToHash("rifle_shot");

    /// <summary>Runs when the component is created: finds the animator at or under its object.</summary>
    protected override void Awake() => anim = GetComponentInChildren<Animator>();

    /// <summary>Runs in the animator's IK pass, once per layer asking for IK: sets the hand goals and elbow hint in the two rifle states.</summary>
    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim is null || anim.LayerCount <= 4) return;
        int state = anim.GetCurrentAnimatorStateInfo(4).ShortNameHash;
        if (state != RifleAim && state != RifleShot) return;
        if (rfElbow is not null)
        {
            anim.SetIKHintPosition(AvatarIKHint.RightElbow, rfElbow.Position);
            anim.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        }
        if (lf is not null) Grip(anim, AvatarIKGoal.LeftHand, lf);
        if (rf is not null) Grip(anim, AvatarIKGoal.RightHand, rf);
    }

    private static void Grip(Animator anim, AvatarIKGoal goal, Transform point)
    {
        anim.SetIKPosition(goal, point.Position);
        anim.SetIKRotation(goal, point.Rotation);
        anim.SetIKPositionWeight(goal, 1f);
        anim.SetIKRotationWeight(goal, 1f);
    }
}
