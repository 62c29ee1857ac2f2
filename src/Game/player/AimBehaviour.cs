using System.Collections;
using Zonefall.Game.Bots;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Player;

/// <summary>The player's aiming mode: raised by the aim button or by firing, turns the character with the camera, pulls the view toward the nearest bot and draws the crosshair.</summary>
/// <remarks>
/// It never becomes the active behaviour: it overrides the active one from the end of raising to the end of lowering,
/// so its manager hooks run only then. <see cref="tm"/> counts physics steps.
/// </remarks>
public class AimBehaviour : GenericBehaviour
{
    /// <summary>Most bots one auto-aim pass weighs.</summary>
    public const int MaxCandidates = 10;

    public string aimButton = "Aim";
    public string shoulderButton = "Aim Shoulder";
    public Texture2D? crosshair;
    public float aimTurnSmoothing = 0.15f;
    public Vector3 aimPivotOffset = new(0.5f, 1.2f, 0f);
    public Vector3 aimCamOffset = new(0f, 0.4f, -0.7f);
    internal int aimBool;
    public bool aim;
    internal int cornerBool;
    internal bool peekCorner;
    internal Vector3 initialRootRotation;
    internal Vector3 initialHipsRotation;
    internal Vector3 initialSpineRotation;
    public bool Shooting;
    public int tm;
    public bool Aiming;
    public GameObject? Enemys;
    public float autoAimDistance = 30f;
    public float DotSize = 0.5f;

    /// <summary>Nearest a bot may stand, measured flat from the player, for the auto-aim to pull the view up or down toward it.</summary>
    /// <remarks>The camera orbits a point beside the player, so a bot standing closer is below the line of sight whatever the view's angle,
    /// and pulling toward it would tip the view to its lowest angle.</remarks>
    public float autoAimVerticalMinDistance = 3f;

    private Transform? _hips, _root, _spine;
    private Transform? _mainCamera;
    private ThirdPersonOrbitCam? _orbit;
    private readonly List<AIController> _bots = new();
    private readonly AIController?[] _candidates = new AIController?[MaxCandidates];
    private readonly float[] _candidateDistances = new float[MaxCandidates];
    private bool _warnedNoEnemies;
    private int _raising;           // ToggleAimOn sequences still waiting
    private Coroutine? _lowering;   // the ToggleAimOff under way, if any

    /// <summary>Runs once before the first frame: takes the parameter ids, the cameras and the resting angles of the rig root, hips and spine.</summary>
    protected override void Start()
    {
        aimBool = Animator.StringToHash("Aim");
        cornerBool = Animator.StringToHash("Corner");
        var anim = behaviourManager?.GetAnim;
        _hips = anim?.GetBoneTransform(HumanBodyBones.Hips);
        _root = _hips?.Parent;
        _spine = anim?.GetBoneTransform(HumanBodyBones.Spine);
        if (_root is not null) initialRootRotation = _root.LocalEulerAngles;
        if (_hips is not null) initialHipsRotation = _hips.LocalEulerAngles;
        if (_spine is not null) initialSpineRotation = _spine.LocalEulerAngles;
        _mainCamera = Camera.Main?.Transform ?? behaviourManager?.playerCamera;
        _orbit = _mainCamera?.GameObject.GetComponentInChildren<ThirdPersonOrbitCam>() ?? behaviourManager?.GetCamScript as ThirdPersonOrbitCam;
    }

    /// <summary>Asks for a shot: raises the aim if it is down and restarts the 50-step countdown; called each frame the shoot button is held.</summary>
    public void Shoot()
    {
        Shooting = true;
        tm = 50;
    }

    /// <summary>Runs each frame: reads the aim and shoulder buttons, raises or lowers the aim and feeds "Aim".</summary>
    protected override void Update()
    {
        bool down = Input.GetButtonDown(aimButton);
        bool up = Input.GetButtonUp(aimButton);
        if (down) Aiming = true;
        if (up) Aiming = false;
        else if (Aiming && Shooting) Shooting = false;   // a held aim button swallows shot requests

        var anim = behaviourManager?.GetAnim;
        peekCorner = anim is not null && anim.GetBool(cornerBool);
        anim?.SetLayerWeight(2, Input.GetButton(aimButton) ? 1f : 0f);

        // a held aim button keeps asking until the aim is up: a press the game could not honour at once (during
        // the lowering, under the pause) must not wait for the button to be pressed again
        // under the pause nothing rises: the button's state is kept, and a button still held at the resume asks then
        bool asks = Time.TimeScale > 0f && (down || (Aiming && !aim && _raising == 0 && !Locked()));
        if (asks || Shooting)
        {
            if (!aim)
            {
                Shooting = false;
                StartCoroutine(ToggleAimOn());
            }
            else LoweringCheck(up);
        }
        else if (aim) LoweringCheck(up);

        canSprint = !aim;
        // one swap per press: a key held over several frames must not flip the side back and forth
        if (aim && Input.GetButtonDown(shoulderButton) && !peekCorner)
        {
            aimCamOffset.X = -aimCamOffset.X;
            aimPivotOffset.X = -aimPivotOffset.X;
        }
        anim?.SetBool(aimBool, aim);
    }

    private bool Locked() => behaviourManager is not null && behaviourManager.GetTempLockStatus(behaviourCode);

    private void LoweringCheck(bool up)
    {
        // an aim that rose after its button was let go (the release came while the raise waited, as under the
        // pause), with no shot countdown running, has nothing left to hold it up
        bool orphaned = !Aiming && tm < 0;
        if (!up && tm != 0 && !orphaned) return;
        tm = -10;
        if (!Aiming) _lowering = StartCoroutine(ToggleAimOff());
    }

    /// <summary>Runs every physics step: the shot countdown runs down.</summary>
    protected override void FixedUpdate()
    {
        if (tm > 0) tm -= 1;
    }

    /// <summary>Raises the aim: after 0.05 s the aim is up, after 0.1 s more it overrides the active behaviour; refused under another's lock or an override already in place.</summary>
    public IEnumerator ToggleAimOn()
    {
        _raising++;
        yield return new WaitForSeconds(0.05f);
        _raising--;
        if (behaviourManager is null) yield break;
        if (behaviourManager.GetTempLockStatus(behaviourCode)) yield break;
        // the aim button pressed again during the lowering takes the aim straight back up, the override still in
        // place; a shot request left over from before the lowering does not
        bool takeBack = Aiming && _lowering is not null && behaviourManager.IsOverriding(this);
        if (behaviourManager.IsOverriding(this) && !takeBack) yield break;
        if (takeBack)
        {
            StopCoroutine(_lowering);
            _lowering = null;
        }
        aim = true;
        float side = 1f;
        if (peekCorner) side = behaviourManager.GetH >= 0f ? 1f : -1f;
        aimCamOffset.X = side * MathF.Abs(aimCamOffset.X);
        aimPivotOffset.X = side * MathF.Abs(aimPivotOffset.X);
        if (takeBack) yield break;
        yield return new WaitForSeconds(0.1f);
        behaviourManager.GetAnim?.SetFloat(speedFloat, 0f);
        behaviourManager.OverrideWithBehaviour(this);
    }

    /// <summary>Lowers the aim: down at once, camera offsets and limit reset after 0.3 s, override revoked 0.05 s later.</summary>
    public IEnumerator ToggleAimOff()
    {
        aim = false;
        yield return new WaitForSeconds(0.3f);
        if (behaviourManager?.GetCamScript is { } cam)
        {
            cam.ResetTargetOffsets();
            cam.ResetMaxVerticalAngle();
        }
        yield return new WaitForSeconds(0.05f);
        behaviourManager?.RevokeOverridingBehaviour(this);
        _lowering = null;
    }

    /// <summary>Runs when the component stops (the player died): its sequences are gone with it.</summary>
    protected override void OnDisable()
    {
        _raising = 0;
        _lowering = null;
    }

    /// <summary>The manager's physics-step call while overriding: over-the-shoulder offsets while the aim button holds the aim, then the auto-aim.</summary>
    public override void LocalFixedUpdate()
    {
        if (aim && Aiming) behaviourManager.GetCamScript?.SetTargetOffsets(aimPivotOffset, aimCamOffset);
        AutoAimSet();
    }

    /// <summary>The manager's late-frame call while overriding: the character turns with the camera.</summary>
    public override void LocalLateUpdate() => Rotating();

    /// <summary>One auto-aim pass: nudges the camera toward the head of the nearest living bot inside the box ahead of the camera.</summary>
    public void AutoAimSet()
    {
        if (_mainCamera is null || _orbit is null) return;
        if (Enemys == null)
        {
            if (!_warnedNoEnemies) { _warnedNoEnemies = true; Log.Warning($"AimBehaviour on {GameObject.Path} has no Enemys object; the auto-aim is off"); }
            return;
        }
        _bots.Clear();
        Enemys.GetComponentsInChildren(_bots);
        Vector3 me = Transform.Position;
        int count = 0;
        for (int i = 0; i < _bots.Count && count < MaxCandidates; i++)
        {
            var bot = _bots[i];
            Vector3 at = bot.Transform.Position;
            Vector3 p = _mainCamera.InverseTransformPoint(at);
            float d = Vector3.Distance(me, at);
            if (p.Y < -3f || p.Y > 1f || p.Z <= 0f || p.X <= -3f || p.X >= 3f) continue;
            if (d > autoAimDistance || bot.HEALTH < 0f) continue;
            _candidates[count] = bot;
            _candidateDistances[count] = d;
            count++;
        }
        _bots.Clear();
        if (count == 0) return;
        int best = 0;
        for (int i = 1; i < count; i++)
            if (_candidateDistances[i] < _candidateDistances[best]) best = i;
        var picked = _candidates[best]!;
        for (int i = 0; i < count; i++) _candidates[i] = null;
        Vector3 flat = picked.Transform.Position - me;
        flat.Y = 0f;
        _orbit.setAim(picked.head is { } head ? head.Position : picked.Transform.Position, flat.Length() >= autoAimVerticalMinDistance);
    }

    /// <summary>One turn of the character toward the camera's heading; while peeking a corner only the upper body turns.</summary>
    public void Rotating()
    {
        if (behaviourManager is null) return;
        Vector3 forward = behaviourManager.playerCamera is { } camera ? camera.Forward : Transform.Forward;
        forward.Y = 0f;
        forward = MathX.SafeNormalize(forward);
        float h = behaviourManager.GetCamScript?.GetH ?? Transform.EulerAngles.Y;
        Quaternion target = MathX.Euler(0f, h, 0f);
        Quaternion current = Transform.Rotation;
        float a = MathX.Angle(current, target);
        if (peekCorner)
        {
            Vector3 look = -behaviourManager.GetLastDirection();
            if (look.LengthSquared() > 1e-8f) Turn(MathX.LookRotation(look, MathX.Up));
            if (_spine is not null)
                _spine.Rotation = target * MathX.Euler(initialRootRotation) * MathX.Euler(initialHipsRotation) * MathX.Euler(initialSpineRotation);
            return;
        }
        behaviourManager.SetLastDirection(forward);
        Turn(MathX.Slerp(current, target, MathX.Clamp01(a * aimTurnSmoothing * Time.DeltaTime)));
    }

    private void Turn(Quaternion rotation)
    {
        if (behaviourManager.GetRigidBody is { } body) body.MoveRotation(rotation);
        else Transform.Rotation = rotation;
    }

    /// <summary>Runs on every overlay pass: draws the crosshair at the centre of the screen, raised or not, except under the pause menu.</summary>
    protected override void OnOverlay(Overlay overlay)
    {
        if (crosshair is null || Time.TimeScale <= 0f) return;
        Vector2 screen = overlay.ScreenSize;
        float w = DotSize * crosshair.Width, h = DotSize * crosshair.Height;
        float left = (int)screen.X / 2 - w * 0.5f;
        float top = (int)screen.Y / 2 - h * 0.5f;
        overlay.DrawTexture(crosshair, left, top, w, h);
    }
}
