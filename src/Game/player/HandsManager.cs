namespace Zonefall.Game.Player;

/// <summary>Keeps both hands on the gun while the rifle is aimed or fired (states on animation layer 4).</summary>
/// <remarks>The grips are the held gun's own "lf", "rf" and "rfElbow" points (the configured ones stand in for a gun without
/// them). The gun rides the right hand; when its fore-end lies beyond the left arm's reach, the right hand brings the
/// whole gun in toward the left shoulder, as far as the right arm allows, keeping its turn so the aim stays.</remarks>
public class HandsManager : Behaviour
{
    internal Animator? anim;
    public Transform? lf;
    public Transform? rf;
    public Transform? rfElbow;

    private static readonly int RifleAim = Animator.StringToHash("rifle_aim");
    private static readonly int RifleShot = Animator.StringToHash("rifle_shot");

    // a shooting component beside this one calls Grip itself, after it has turned the spine and chest for the aim
    private ShootBehaviour? _shoot;
    private Transform? _gun, _gunLeft, _gunRight, _gunElbow;

    /// <summary>Share of the arm's full length the left hand may be asked to reach, so the elbow keeps a bend.</summary>
    public const float ReachShare = 0.97f;

    /// <summary>Runs when the component is created: finds the animator at or under its object.</summary>
    protected override void Awake()
    {
        anim = GetComponentInChildren<Animator>();
        _shoot = GetComponent<ShootBehaviour>();
    }

    /// <summary>Runs in the animator's IK pass: without a shooting component beside it, grips the configured points.</summary>
    protected override void OnAnimatorIK(int layerIndex)
    {
        if (_shoot is null) Grip(null);
    }

    /// <summary>Sets the hand goals and elbow hint on <paramref name="gun"/>'s grips (the configured ones when null) in the two rifle states.</summary>
    internal void Grip(Transform? gun)
    {
        if (!Enabled || anim is null || anim.LayerCount <= 4) return;
        int state = anim.GetCurrentAnimatorStateInfo(4).ShortNameHash;
        if (state != RifleAim && state != RifleShot) return;
        FindGrips(gun);
        var left = _gunLeft ?? lf;
        var elbow = _gunElbow ?? rfElbow;
        if (elbow is not null)
        {
            anim.SetIKHintPosition(AvatarIKHint.RightElbow, elbow.Position);
            anim.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        }
        if (left is null) return;
        Vector3 shift = gun is null ? Vector3.Zero : PullIn(left.Position);
        if (shift != Vector3.Zero && anim.GetBoneTransform(HumanBodyBones.RightHand) is { } hand)
            Set(AvatarIKGoal.RightHand, hand.Position + shift, hand.Rotation);
        else if (gun is null && rf is not null)
            Set(AvatarIKGoal.RightHand, rf.Position, rf.Rotation);
        Set(AvatarIKGoal.LeftHand, left.Position + shift, left.Rotation);
    }

    private void Set(AvatarIKGoal goal, Vector3 position, Quaternion rotation)
    {
        anim!.SetIKPosition(goal, position);
        anim.SetIKRotation(goal, rotation);
        anim.SetIKPositionWeight(goal, 1f);
        anim.SetIKRotationWeight(goal, 1f);
    }

    private void FindGrips(Transform? gun)
    {
        if (ReferenceEquals(gun, _gun)) return;
        _gun = gun;
        _gunLeft = gun?.Find("lf");
        _gunRight = gun?.Find("rf");
        _gunElbow = gun?.Find("rfElbow");
    }

    /// <summary>How far the gun moves so its fore-end grip comes within the left arm's reach, limited by the right arm's.</summary>
    private Vector3 PullIn(Vector3 grip)
    {
        var a = anim!;
        var leftShoulder = a.GetBoneTransform(HumanBodyBones.LeftUpperArm);
        var rightShoulder = a.GetBoneTransform(HumanBodyBones.RightUpperArm);
        var hand = a.GetBoneTransform(HumanBodyBones.RightHand);
        if (leftShoulder is null || rightShoulder is null || hand is null) return Vector3.Zero;
        float leftReach = Reach(HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand) * ReachShare;
        float rightReach = Reach(HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand) * ReachShare;
        Vector3 toGrip = grip - leftShoulder.Position;
        float d = toGrip.Length();
        if (!(d > leftReach) || !float.IsFinite(d)) return Vector3.Zero;
        Vector3 shift = -toGrip / d * (d - leftReach);
        // the right hand carries the gun: a shift it cannot reach is cut back to what it can
        Vector3 handFromShoulder = hand.Position + shift - rightShoulder.Position;
        float handDistance = handFromShoulder.Length();
        if (handDistance > rightReach && float.IsFinite(handDistance))
        {
            float keep = 1f;
            for (int i = 0; i < 8; i++)
            {
                keep *= 0.7f;
                if ((hand.Position + shift * keep - rightShoulder.Position).Length() <= rightReach) break;
            }
            shift *= keep;
        }
        return FiniteScan.IsFinite(shift) ? shift : Vector3.Zero;
    }

    private float Reach(HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones end)
    {
        var a = anim!;
        var u = a.GetBoneTransform(upper);
        var l = a.GetBoneTransform(lower);
        var e = a.GetBoneTransform(end);
        if (u is null || l is null || e is null) return 0f;
        return Vector3.Distance(u.Position, l.Position) + Vector3.Distance(l.Position, e.Position);
    }

    /// <summary>The grip point of the right hand on the gun last gripped, for tests and the debug view.</summary>
    internal Transform? RightGrip => _gunRight ?? rf;

    /// <summary>The grip point of the left hand on the gun last gripped.</summary>
    internal Transform? LeftGrip => _gunLeft ?? lf;
}
