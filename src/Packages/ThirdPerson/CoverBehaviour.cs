using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>Crouched against a wall the character takes cover ("Cover"), slides along it, and stops at its end ("Corner") so the aim can peek.</summary>
/// <remarks>In cover the character faces the wall and the manager's last direction points out of it. Distances in world units.</remarks>
public class CoverBehaviour : GenericBehaviour
{
    /// <summary>How far ahead of the body a wall is taken for cover.</summary>
    public float coverDistance = 0.6f;
    /// <summary>Height of the wall probes above the feet (a crouched chest).</summary>
    public float probeHeight = 0.5f;
    /// <summary>How far to the side of the body the corner probe looks for the wall.</summary>
    public float cornerProbe = 0.4f;
    public Vector3 coverPivotOffset = new(0f, 0.8f, 0f);
    public Vector3 coverCamOffset = new(0.5f, 0.3f, -2.2f);
    /// <summary>How far the camera may turn away from facing the wall, each side (degrees).</summary>
    public float clampAngle = 80f;

    private int coverBool, cornerBool, crouchBool;
    private bool inCover;
    private bool corner;
    private float side = 1f;
    private float wallDistance;
    private Vector3 wallNormal;

    public bool InCover => inCover;
    public bool AtCorner => corner;
    public Vector3 WallNormal => wallNormal;

    /// <summary>Runs when the behaviour is created: takes the parameter ids.</summary>
    protected override void Awake()
    {
        base.Awake();
        coverBool = Animator.StringToHash("Cover");
        cornerBool = Animator.StringToHash("Corner");
        crouchBool = Animator.StringToHash("Crouch");
    }

    /// <summary>Runs each frame: takes cover when crouched before a wall, follows the wall, tests for its end, and leaves cover when standing up or the wall is gone.</summary>
    protected override void Update()
    {
        if (behaviourManager?.GetAnim is not { } anim) return;
        bool crouched = anim.GetBool(crouchBool);
        if (!inCover)
        {
            if (crouched && behaviourManager.IsGrounded() && behaviourManager.IsCurrentBehaviour(behaviourManager.GetDefaultBehaviour)
                && WallAt(Transform.Position, Transform.Forward, coverDistance, out var hit))
                EnterCover(anim, hit);
            return;
        }
        if (!crouched || !WallAt(Transform.Position, -wallNormal, coverDistance + 0.3f, out var back))
        {
            ExitCover(anim);
            return;
        }
        wallNormal = Flat(back.Normal);
        wallDistance = back.Distance;
        float h = behaviourManager.GetH;
        if (h > 0f) side = 1f;
        else if (h < 0f) side = -1f;
        Vector3 sideways = Vector3.Cross(MathX.Up, -wallNormal) * (side * cornerProbe);
        corner = !WallAt(Transform.Position + sideways, -wallNormal, coverDistance + 0.3f, out _);
        anim.SetBool(cornerBool, corner);
    }

    private bool WallAt(Vector3 feet, Vector3 direction, float reach, out RaycastHit hit)
    {
        var origin = feet + MathX.Up * probeHeight;
        if (!Physics.Raycast(origin, direction, out hit, reach, BasicBehaviour.ProbeMask, QueryTriggerInteraction.Ignore)) return false;
        return MathF.Abs(hit.Normal.Y) < 0.3f;
    }

    private static Vector3 Flat(Vector3 v) => MathX.SafeNormalize(new Vector3(v.X, 0f, v.Z));

    private void EnterCover(Animator anim, in RaycastHit hit)
    {
        behaviourManager.RegisterBehaviour(behaviourCode);
        if (!behaviourManager.IsCurrentBehaviour(behaviourCode)) return;
        inCover = true;
        canSprint = false;
        wallNormal = Flat(hit.Normal);
        wallDistance = hit.Distance;
        anim.SetBool(coverBool, true);
        if (behaviourManager.GetCamScript is { } cam)
        {
            cam.SetTargetOffsets(coverPivotOffset, coverCamOffset);
            cam.ToggleClampHorizontal(-clampAngle, clampAngle, -wallNormal);
        }
    }

    private void ExitCover(Animator anim)
    {
        inCover = false;
        corner = false;
        canSprint = true;
        behaviourManager.UnregisterBehaviour(behaviourCode);
        anim.SetBool(coverBool, false);
        anim.SetBool(cornerBool, false);
        if (behaviourManager.GetCamScript is { } cam)
        {
            cam.ResetTargetOffsets();
            cam.UnlockOnDirection();
            cam.ToggleClampHorizontal(0f, 0f, Vector3.Zero);
        }
        if (wallNormal != Vector3.Zero) behaviourManager.SetLastDirection(-wallNormal);
    }

    /// <summary>Runs when the behaviour is switched off: a character in cover leaves it.</summary>
    protected override void OnDisable()
    {
        if (inCover && behaviourManager?.GetAnim is { } anim) ExitCover(anim);
    }

    /// <summary>The manager's physics-step call in cover: faces the wall, stands still forward and keeps the camera turning with the wall.</summary>
    public override void LocalFixedUpdate()
    {
        if (!inCover) return;
        if (behaviourManager.GetRigidBody is { } body)
        {
            body.UseGravity = true;
            body.MoveRotation(MathX.Slerp(body.Rotation, MathX.LookRotation(-wallNormal), 0.2f));
        }
        behaviourManager.GetAnim?.SetFloat(speedFloat, 0f, 0.1f, Time.DeltaTime);
        // a peek turns the body along the negated last direction: keep it facing the wall
        behaviourManager.SetLastDirection(wallNormal);
        behaviourManager.GetCamScript?.LockOnDirection(-wallNormal);
    }

    /// <summary>The manager's late-frame call in cover: keeps the body against the wall and stops it sliding past the corner.</summary>
    public override void LocalLateUpdate()
    {
        if (!inCover || behaviourManager.GetRigidBody is not { } body) return;
        Vector3 v = body.Velocity;
        Vector3 along = Vector3.Cross(MathX.Up, -wallNormal);
        float slide = Vector3.Dot(v, along);
        if (corner && MathF.Sign(slide) == MathF.Sign(side)) slide = 0f;
        float gap = wallDistance - 0.35f;   // a body radius and a little air
        float toWall = MathX.Clamp(gap * 5f, -1f, 1f);
        body.Velocity = along * slide - wallNormal * toWall + new Vector3(0f, v.Y, 0f);
    }
}
