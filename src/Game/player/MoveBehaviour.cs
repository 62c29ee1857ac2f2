using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Player;

/// <summary>The player's default movement: faces the camera heading, drives "Speed", jumps, toggles crouch, and climbs or vaults low obstacles.</summary>
/// <remarks>Heights in world units above the character's feet. Every probe ignores layers 2 and 8 and trigger volumes.</remarks>
public class MoveBehaviour : GenericBehaviour
{
    public float walkSpeed = 0.15f;
    public float runSpeed = 1.0f;
    public float sprintSpeed = 2.0f;
    public float speedDampTime = 0.1f;
    public string jumpButton = "Jump";
    public float jumpHeight = 1.5f;
    public float jumpIntertialForce = 10f;
    public float MinWindowHeight = 1.0f;
    public AudioClip? CantJump;

    internal float speed;
    internal float speedSeeker;
    internal int jumpBool, groundedBool;
    internal bool jump;
    internal bool isColliding;
    internal Vector3 GisP;
    internal Vector3 GisP2;
    internal Vector3 GisP3;
    internal bool isClimbing;
    internal RaycastHit hit2, hit1, hit0;
    internal float YPosOnClimb;
    internal Vector3 JumpDirection;

    // probe results of this frame
    internal bool obstacleFound, landingFound, openingBlocked;

    private int _crouchBool, _climberInt, _posFloat;
    private int _climbTag;
    private Collider? _collider;
    private AudioSource? _audio;
    private bool _warnedNoAnimator;
    // while airborne the body keeps its own horizontal motion; the animation gets it back on landing
    private Animator? _rootMotionHeld;

    /// <summary>Runs before the first frame: takes the parameter ids, sets "Grounded" and becomes the manager's current and default behaviour.</summary>
    protected override void Start()
    {
        jumpBool = Animator.StringToHash("Jump");
        groundedBool = Animator.StringToHash("Grounded");
        _crouchBool = Animator.StringToHash("Crouch");
        _climberInt = Animator.StringToHash("climber");
        _posFloat = Animator.StringToHash("pos");
        _climbTag = Animator.StringToHash("Climb");
        _collider = GetComponent<Collider>();
        _audio = GetComponentInChildren<AudioSource>();
        if (behaviourManager is not null)
        {
            behaviourManager.GetAnim?.SetBool(groundedBool, true);
            behaviourManager.RegisterDefaultBehaviour(behaviourCode);
        }
        speedSeeker = runSpeed;
    }

    /// <summary>Runs each frame: probes the obstacle ahead, starts a jump or climb on the jump button, follows the climb path and toggles crouch.</summary>
    protected override void Update()
    {
        if (behaviourManager is null || behaviourManager.GetAnim is not { } anim)
        {
            if (!_warnedNoAnimator) { _warnedNoAnimator = true; Log.Warning($"MoveBehaviour on {GameObject.Path} has no animator to drive"); }
            return;
        }
        Probe();

        if (Input.GetButtonDown(jumpButton) && behaviourManager.IsCurrentBehaviour(behaviourCode) && !behaviourManager.IsOverriding()
            && !anim.GetBool(_crouchBool) && !jump && !isClimbing)
            RequestJump(anim);

        if (isClimbing) FollowClimbPath(anim);

        if (Input.GetButtonDown("Cover")) anim.SetBool(_crouchBool, !anim.GetBool(_crouchBool));
    }

    private void Probe()
    {
        obstacleFound = landingFound = openingBlocked = false;
        Vector3 position = Transform.Position;
        Vector3 forward = Transform.Forward;
        const int mask = BasicBehaviour.ProbeMask;
        const QueryTriggerInteraction solids = QueryTriggerInteraction.Ignore;

        if (!Physics.Raycast(position + MathX.Up * 0.2f, forward, out hit0, 0.6f, mask, solids)) return;
        if (!Physics.Raycast(hit0.Point + Transform.TransformDirection(new Vector3(0f, 2f, 0.2f)), -MathX.Up, out hit1, 2f, mask, solids)) return;
        obstacleFound = true;
        Vector3 top = hit1.Point;
        openingBlocked = Physics.SphereCast(top - forward + MathX.Up * MinWindowHeight, 0.15f, forward, out _, 3f, mask, solids);
        if (isClimbing) return;

        landingFound = Physics.Raycast(top + Transform.TransformDirection(new Vector3(0f, 1f, 1f)), -MathX.Up, out hit2, 10f, mask, solids);
        GisP = top;
        GisP2 = hit2.Point;
        GisP3 = position;
    }

    private void RequestJump(Animator anim)
    {
        float y = Transform.Position.Y;
        float h = hit1.Point.Y - y;
        float d = hit2.Point.Y - y;
        bool climbable = false;
        if (obstacleFound && landingFound)
        {
            if (openingBlocked && d <= h + 0.5f && _audio is not null && CantJump is not null) _audio.PlayOneShot(CantJump);
            climbable = d <= h + 0.5f && !openingBlocked;
        }
        if (!climbable)
        {
            jump = true;
            return;
        }
        if (h > 0.4f && h < 1.0f) { anim.SetInteger(_climberInt, 1); YPosOnClimb = 0f; }
        else if (h > 1.0f && h < 1.6f) { anim.SetInteger(_climberInt, 2); YPosOnClimb = 0f; }
        else if (h > 1.6f && h <= 2.1f) { anim.SetInteger(_climberInt, 3); YPosOnClimb = 0.7f; }
    }

    private void FollowClimbPath(Animator anim)
    {
        anim.SetInteger(_climberInt, 0);
        // a climb cut short (another state took over) must not leave the body without collider and gravity
        if (!anim.GetCurrentAnimatorStateInfo(0).IsTag("Climb") && !anim.IsInTransition(0))
        {
            finish(0);
            return;
        }
        float t = anim.GetFloat(_posFloat);
        Vector3 over = GisP - YPosOnClimb * MathX.Up;
        if (t <= 0.5f) SetPosition(Vector3.Lerp(GisP3, over, MathX.Clamp01(2f * t)));
        else if (t <= 1f) SetPosition(Vector3.Lerp(over, GisP2, MathX.Clamp01(2f * t - 1f)));
    }

    private void SetPosition(Vector3 p)
    {
        if (behaviourManager.GetRigidBody is { } body) body.Position = p;
        else Transform.Position = p;
    }

    /// <summary>Climb animation event at the clip's start: drops the upper layers, gravity and the collider while the path is followed.</summary>
    public void climb(int i)
    {
        var anim = behaviourManager?.GetAnim;
        if (anim is not null) SetUpperLayers(anim, 0f);
        if (behaviourManager?.GetRigidBody is { } body)
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
        }
        if (_collider is not null) _collider.Enabled = false;
        isClimbing = true;
    }

    /// <summary>Climb animation event at the clip's end: gives back gravity, the collider and the upper layers.</summary>
    public void finish(int i)
    {
        isClimbing = false;
        if (behaviourManager?.GetRigidBody is { } body) body.UseGravity = true;
        var anim = behaviourManager?.GetAnim;
        if (anim is not null) SetUpperLayers(anim, 1f);
        if (_collider is not null) _collider.Enabled = true;
    }

    private static void SetUpperLayers(Animator anim, float weight)
    {
        int last = Math.Min(5, anim.LayerCount - 1);
        for (int layer = 1; layer <= last; layer++) anim.SetLayerWeight(layer, weight);
    }

    /// <summary>The manager's physics-step call: movement with its input, then the jump.</summary>
    public override void LocalFixedUpdate()
    {
        if (behaviourManager.GetAnim is not { } anim || behaviourManager.GetRigidBody is not { } body) return;
        MovementManagement(anim, body, behaviourManager.GetH, behaviourManager.GetV);
        JumpManagement(anim, body);
    }

    private void MovementManagement(Animator anim, Rigidbody body, float horizontal, float vertical)
    {
        if (!isClimbing && behaviourManager.IsGrounded()) body.UseGravity = true;
        if (!anim.GetCurrentAnimatorStateInfo(0).IsTag("Climb")) Rotating(body, horizontal, vertical);

        speed = vertical;
        speedSeeker = MathX.Clamp(speedSeeker, walkSpeed, runSpeed);
        speed *= speedSeeker;
        if (behaviourManager.IsSprinting() && speed > 0f) speed = sprintSpeed;
        anim.SetFloat(speedFloat, speed, speedDampTime, Time.DeltaTime);
    }

    private void Rotating(Rigidbody body, float horizontal, float vertical)
    {
        var camera = behaviourManager.playerCamera;
        if (camera is null) return;
        Vector3 forward = camera.Forward;
        forward.Y = 0f;
        forward = MathX.SafeNormalize(forward);
        if (forward != Vector3.Zero && (horizontal != 0f || vertical != 0f))
        {
            Quaternion target = MathX.LookRotation(forward);
            body.MoveRotation(MathX.Slerp(body.Rotation, target, behaviourManager.turnSmoothing));
            behaviourManager.SetLastDirection(forward);
        }
        if (MathF.Abs(horizontal) <= 0.9f && MathF.Abs(vertical) <= 0.9f) behaviourManager.Repositioning();
    }

    private void JumpManagement(Animator anim, Rigidbody body)
    {
        if (isClimbing) return;
        if (jump && !anim.GetBool(jumpBool) && (behaviourManager.IsGrounded() || body.Velocity.Y <= 0f))
        {
            behaviourManager.LockTempBehaviour(behaviourCode);
            anim.SetBool(jumpBool, true);
            SetFriction(0f);
            float lift = MathF.Sqrt(2f * MathF.Abs(Physics.Gravity.Y) * jumpHeight);
            body.AddForce(Transform.Up * lift, ForceMode.VelocityChange);
            JumpDirection = Transform.TransformDirection(new Vector3(behaviourManager.GetH, 0f, speed));
            HoldRootMotion(anim);
        }
        else if (anim.GetBool(jumpBool))
        {
            // a force on the body's mass: taken as an acceleration it would pass 100 m/s within one jump
            if (!isColliding && behaviourManager.GetTempLockStatus())
                body.AddForce(JumpDirection * jumpIntertialForce * Physics.Gravity.Length(), ForceMode.Force);
            if (body.Velocity.Y < 0f && behaviourManager.IsGrounded())
            {
                anim.SetBool(groundedBool, true);
                SetFriction(0.6f);
                jump = false;
                anim.SetBool(jumpBool, false);
                behaviourManager.UnlockTempBehaviour(behaviourCode);
                ReleaseRootMotion();
            }
        }
    }

    private void HoldRootMotion(Animator anim)
    {
        if (_rootMotionHeld is not null || !anim.ApplyRootMotion) return;
        anim.ApplyRootMotion = false;
        _rootMotionHeld = anim;
    }

    private void ReleaseRootMotion()
    {
        if (_rootMotionHeld is { } anim) anim.ApplyRootMotion = true;
        _rootMotionHeld = null;
    }

    /// <summary>Runs when the behaviour is switched off (death among others): the animation gets the body back.</summary>
    protected override void OnDisable() => ReleaseRootMotion();

    private void SetFriction(float value)
    {
        if (_collider is null) return;
        var material = _collider.Material;
        material.DynamicFriction = value;
        material.StaticFriction = value;
    }

    /// <summary>Runs when the character's collider starts touching something.</summary>
    protected override void OnCollisionEnter(Collision collision) => isColliding = true;

    /// <summary>Runs when a contact of the character's collider ends.</summary>
    protected override void OnCollisionExit(Collision collision) => isColliding = false;
}
