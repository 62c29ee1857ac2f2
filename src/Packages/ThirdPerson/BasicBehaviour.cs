using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>The character's behaviour manager: reads the move input, tests the ground and hands the physics-step and late-frame calls to one behaviour.</summary>
/// <remarks>
/// The active behaviour is the current one (the default one unless another registered itself). While behaviours override it
/// and no temporary lock is held, the overriding ones get the calls instead. Feeds the animation parameters "H", "V" and "Grounded".
/// </remarks>
public class BasicBehaviour : Behaviour
{
    /// <summary>Every layer but 2 (ignore raycast) and 8 (the player): what the character's probes may hit.</summary>
    public const int ProbeMask = ~((1 << 2) | (1 << 8));

    public Transform? playerCamera;
    public float turnSmoothing = 0.06f;
    public float sprintFOV = 100f;
    public string sprintButton = "Sprint";
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    private float h, v;
    private int currentBehaviour;
    private int defaultBehaviour;
    private int behaviourLocked;
    private Vector3 lastDirection;
    private Animator? anim;
    private IOrbitCamera? camScript;
    private bool sprint;
    private bool changedFOV;
    private int hFloat, vFloat, groundedBool;
    private Rigidbody? rBody;
    private float colRadius = 0.3f;
    private readonly List<GenericBehaviour> behaviours = new();
    private readonly List<GenericBehaviour> overridingBehaviours = new();
    private readonly List<GenericBehaviour> callList = new();

    public float GetH => h;
    public float GetV => v;
    public Animator? GetAnim => anim;
    public Rigidbody? GetRigidBody => rBody;
    public IOrbitCamera? GetCamScript => camScript;
    public int GetDefaultBehaviour => defaultBehaviour;
    public int GetCurrentBehaviour => currentBehaviour;

    /// <summary>The code of the behaviour holding the temporary lock, 0 when it is free.</summary>
    public int TempLockCode => behaviourLocked;

    /// <summary>Runs when the character is created: finds the animator, rigid body, collider and camera, before any behaviour's Start.</summary>
    protected override void Awake()
    {
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        rBody = GetComponent<Rigidbody>();
        if (GetComponent<CapsuleCollider>() is { } capsule) colRadius = capsule.Radius;
        else if (GetComponent<SphereCollider>() is { } sphere) colRadius = sphere.Radius;
        if (playerCamera is null && Camera.Main is { } main) playerCamera = main.Transform;
        camScript = playerCamera?.GetComponent<IOrbitCamera>();
        hFloat = Animator.StringToHash("H");
        vFloat = Animator.StringToHash("V");
        groundedBool = Animator.StringToHash("Grounded");
        if (anim is null) Log.Warning($"BasicBehaviour on {GameObject.Path} has no animator; the behaviours run without animation");
        if (rBody is null) Log.Warning($"BasicBehaviour on {GameObject.Path} has no rigid body; the character cannot move");
    }

    /// <summary>Runs before the first frame: finds the main camera if it woke after the character.</summary>
    protected override void Start()
    {
        if (playerCamera is null && Camera.Main is { } main) playerCamera = main.Transform;
        camScript ??= playerCamera?.GetComponent<IOrbitCamera>();
    }

    /// <summary>Runs each frame before animation: reads the move and sprint input, sets the sprint view and feeds "H", "V", "Grounded".</summary>
    protected override void Update()
    {
        h = MathX.Clamp(Input.GetAxis(horizontalAxis), -1f, 1f);
        v = MathX.Clamp(Input.GetAxis(verticalAxis), -1f, 1f);
        sprint = Input.GetButton(sprintButton);

        if (IsSprinting())
        {
            changedFOV = true;
            camScript?.SetFOV(sprintFOV);
        }
        else if (changedFOV)
        {
            camScript?.ResetFOV();
            changedFOV = false;
        }

        if (anim is null) return;
        anim.SetFloat(hFloat, h);
        anim.SetFloat(vFloat, v);
        anim.SetBool(groundedBool, IsGrounded());
    }

    /// <summary>Runs every physics step: the active behaviour's step, or the overriding behaviours' while any override and no lock is held.</summary>
    protected override void FixedUpdate()
    {
        bool anyActive = false;
        if (behaviourLocked != 0 || overridingBehaviours.Count == 0)
        {
            Snapshot(behaviours);
            for (int i = 0; i < callList.Count; i++)
            {
                var b = callList[i];
                if (!b.IsActiveAndEnabled || b.GetBehaviourCode() != currentBehaviour) continue;
                anyActive = true;
                b.LocalFixedUpdate();
            }
        }
        else
        {
            Snapshot(overridingBehaviours);
            for (int i = 0; i < callList.Count; i++)
                if (callList[i].IsActiveAndEnabled) callList[i].LocalFixedUpdate();
        }
        callList.Clear();

        // nobody drives the body: let it fall and keep it facing where it last went
        if (!anyActive && overridingBehaviours.Count == 0 && rBody is not null)
        {
            rBody.UseGravity = true;
            Repositioning();
        }
    }

    /// <summary>Runs each frame after animation: the late hook of the active behaviour, or of the overriding ones.</summary>
    protected override void LateUpdate()
    {
        if (behaviourLocked != 0 || overridingBehaviours.Count == 0)
        {
            Snapshot(behaviours);
            for (int i = 0; i < callList.Count; i++)
            {
                var b = callList[i];
                if (b.IsActiveAndEnabled && b.GetBehaviourCode() == currentBehaviour) b.LocalLateUpdate();
            }
        }
        else
        {
            Snapshot(overridingBehaviours);
            for (int i = 0; i < callList.Count; i++)
                if (callList[i].IsActiveAndEnabled) callList[i].LocalLateUpdate();
        }
        callList.Clear();
    }

    // a hook may override or revoke while the calls go round; iterate a copy
    private void Snapshot(List<GenericBehaviour> source)
    {
        callList.Clear();
        for (int i = 0; i < source.Count; i++) callList.Add(source[i]);
    }

    /// <summary>Runs when the manager is destroyed: forgets its behaviours.</summary>
    protected override void OnDestroy()
    {
        behaviours.Clear();
        overridingBehaviours.Clear();
    }

    // ---- behaviours ----

    /// <summary>Adds a behaviour to those the manager may call; behaviours subscribe themselves when created.</summary>
    public void SubscribeBehaviour(GenericBehaviour behaviour)
    {
        if (!behaviours.Contains(behaviour)) behaviours.Add(behaviour);
    }

    public void UnsubscribeBehaviour(GenericBehaviour behaviour)
    {
        behaviours.Remove(behaviour);
        overridingBehaviours.Remove(behaviour);
        if (behaviourLocked == behaviour.GetBehaviourCode()) behaviourLocked = 0;
    }

    /// <summary>Makes a behaviour the default one and the current one.</summary>
    public void RegisterDefaultBehaviour(int behaviourCode)
    {
        defaultBehaviour = behaviourCode;
        currentBehaviour = behaviourCode;
    }

    /// <summary>Makes a behaviour the current one, if the default one is current (one special behaviour at a time).</summary>
    public void RegisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == defaultBehaviour) currentBehaviour = behaviourCode;
    }

    /// <summary>Hands back to the default behaviour, if this one is current.</summary>
    public void UnregisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == behaviourCode) currentBehaviour = defaultBehaviour;
    }

    public bool IsCurrentBehaviour(int behaviourCode) => currentBehaviour == behaviourCode;

    /// <summary>From now on the overriding behaviours get the calls; overriding twice changes nothing. True when it was added.</summary>
    public bool OverrideWithBehaviour(GenericBehaviour behaviour)
    {
        if (overridingBehaviours.Contains(behaviour)) return false;
        if (overridingBehaviours.Count == 0)
        {
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i].IsActiveAndEnabled && behaviours[i].GetBehaviourCode() == currentBehaviour) behaviours[i].OnOverride();
        }
        overridingBehaviours.Add(behaviour);
        return true;
    }

    /// <summary>Ends a behaviour's override; with none left the active behaviour gets the calls again. True when it was overriding.</summary>
    public bool RevokeOverridingBehaviour(GenericBehaviour behaviour) => overridingBehaviours.Remove(behaviour);

    /// <summary>Whether this behaviour overrides (or, with none given, whether any does).</summary>
    public bool IsOverriding(GenericBehaviour? behaviour = null) =>
        behaviour is null ? overridingBehaviours.Count > 0 : overridingBehaviours.Contains(behaviour);

    // ---- temporary lock ----

    /// <summary>Whether another behaviour than <paramref name="behaviourCodeIgnoreSelf"/> holds the temporary lock.</summary>
    public bool GetTempLockStatus(int behaviourCodeIgnoreSelf = 0) => behaviourLocked != 0 && behaviourLocked != behaviourCodeIgnoreSelf;

    /// <summary>Takes the temporary lock for a behaviour if it is free; while held the active behaviour keeps the calls.</summary>
    public void LockTempBehaviour(int behaviourCode)
    {
        if (behaviourLocked == 0) behaviourLocked = behaviourCode;
    }

    /// <summary>Frees the temporary lock if this behaviour holds it.</summary>
    public void UnlockTempBehaviour(int behaviourCode)
    {
        if (behaviourLocked == behaviourCode) behaviourLocked = 0;
    }

    // ---- movement state ----

    public bool IsMoving() => h != 0f || v != 0f;

    public bool IsHorizontalMoving() => h != 0f;

    /// <summary>Whether every active and overriding behaviour lets the character sprint.</summary>
    public bool CanSprint()
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (!behaviours[i].AllowSprint() && behaviours[i].IsActiveAndEnabled) return false;
        for (int i = 0; i < overridingBehaviours.Count; i++)
            if (!overridingBehaviours[i].AllowSprint()) return false;
        return true;
    }

    public bool IsSprinting() => sprint && IsMoving() && CanSprint();

    /// <summary>Whether solid ground lies just under the character's feet.</summary>
    public bool IsGrounded()
    {
        Vector3 origin = Transform.Position + MathX.Up * (2f * colRadius);
        return Physics.SphereCast(origin, colRadius, -MathX.Up, out _, colRadius + 0.2f, ProbeMask, QueryTriggerInteraction.Ignore);
    }

    public Vector3 GetLastDirection() => lastDirection;

    public void SetLastDirection(Vector3 direction) => lastDirection = direction;

    /// <summary>Turns the character a step toward its last movement direction, by the turn smoothing.</summary>
    public void Repositioning()
    {
        if (lastDirection == Vector3.Zero || rBody is null) return;
        var flat = new Vector3(lastDirection.X, 0f, lastDirection.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        Quaternion target = MathX.LookRotation(flat);
        rBody.MoveRotation(MathX.Slerp(rBody.Rotation, target, turnSmoothing));
    }
}
