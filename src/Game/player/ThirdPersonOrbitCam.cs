using Zonefall.Game.Profile;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Player;

/// <summary>The player's third-person camera: orbits the player by the look axes, glides between offsets, pulls in before scenery and settles after recoil.</summary>
/// <remarks>Angles in degrees; <see cref="angleV"/> grows looking up. Sensitivities are read from the profile every frame.</remarks>
public class ThirdPersonOrbitCam : Behaviour, IOrbitCamera
{
    public Transform? player;
    public Vector3 pivotOffset = new(0f, 1f, 0f);
    public Vector3 camOffset = new(0.4f, 0.5f, -2f);
    public float smooth = 10f;
    public float horizontalAimingSpeed = 6f;
    public float verticalAimingSpeed = 6f;
    public float maxVerticalAngle = 30f;
    public float minVerticalAngle = -60f;
    public string XAxis = "Mouse X";

    /// <summary>Radius of the sweep that keeps the camera clear of characters and the guns in their hands, in metres.</summary>
    public float characterClearance = 0.75f;

    /// <summary>Layers of the characters the camera keeps clear of: the bots.</summary>
    public const int CharacterMask = 1 << 10;

    /// <summary>Nearest the camera comes to the pivot when a character crowds it, in metres behind it.</summary>
    public const float MinCharacterPull = 0.3f;
    public string YAxis = "Mouse Y";

    /// <summary>Degrees the view turns per pixel of mouse motion at sensitivity 1.</summary>
    /// <remarks>At the first-run camera sensitivity of 0.6 a sweep across a 1280-pixel window turns the view 180 degrees.</remarks>
    public float mouseDegreesPerPixel = 180f / (1280f * 0.6f);

    /// <summary>Frames a second at which a full stick turns the aiming speed each frame; other frame rates turn the same per second.</summary>
    public const float RateFrameRate = 60f;

    internal float angleH;
    internal float angleV;
    internal Transform cam = null!;
    internal Vector3 relCameraPos;
    internal float relCameraPosMag;
    internal Vector3 smoothPivotOffset;
    internal Vector3 smoothCamOffset;
    internal Vector3 targetPivotOffset;
    internal Vector3 targetCamOffset;
    internal float defaultFOV;
    internal float targetFOV;
    internal float targetMaxVerticalAngle;
    internal float deltaH;
    internal Vector3 firstDirection;
    internal Vector3 directionToLock;

    /// <summary>Vertical kick still to be applied, in degrees; the shooting component writes it on each shot.</summary>
    public float recoilAngle;

    internal Vector3 forwardHorizontalRef;
    internal float leftRelHorizontalAngle;
    internal float rightRelHorizontalAngle;
    internal SavePlayerData? playerData;

    private Camera? _camera;
    private Animator? _playerAnim;
    private int _aimBool;
    private bool _warnedNoPlayer, _warnedNoProfile;
    private readonly OwnBodyHider _ownBody = new();

    /// <summary>True while the player's own renderers are hidden because the camera is inside its body.</summary>
    public bool HidingPlayer => _ownBody.IsHiding;

    public float GetH => angleH;

    /// <summary>Runs when the camera is created: places it behind the player and takes the starting offsets, view angle and heading.</summary>
    protected override void Awake()
    {
        cam = Transform;
        _camera = GetComponent<Camera>();
        _aimBool = Animator.StringToHash("Aim");
        smoothPivotOffset = targetPivotOffset = pivotOffset;
        smoothCamOffset = targetCamOffset = camOffset;
        defaultFOV = targetFOV = _camera?.FieldOfView ?? 60f;
        targetMaxVerticalAngle = maxVerticalAngle;
        if (player is not null)
        {
            cam.SetPositionAndRotation(player.Position + pivotOffset + camOffset, Quaternion.Identity);
            relCameraPos = cam.Position - player.Position;
            relCameraPosMag = relCameraPos.Length() - 0.5f;
            angleH = player.EulerAngles.Y;
            _playerAnim = player.GetComponentInChildren<Animator>();
        }
        playerData = FindObjectOfType<SavePlayerData>();
    }

    /// <summary>Runs before the first frame: finds the profile and the player's animator if they woke after the camera.</summary>
    protected override void Start()
    {
        playerData ??= FindObjectOfType<SavePlayerData>();
        if (player is not null) _playerAnim ??= player.GetComponentInChildren<Animator>();
    }

    /// <summary>Runs each frame after the physics steps: turns by the look input, applies recoil, lock and clamp, then places the camera.</summary>
    protected override void Update()
    {
        if (player is null)
        {
            if (!_warnedNoPlayer) { _warnedNoPlayer = true; Log.Error($"ThirdPersonOrbitCam on {GameObject.Path} has no player to follow"); }
            return;
        }
        // a player without a finite place leaves the camera where it last was, never at NaN (a view of flat sky)
        if (!FiniteScan.IsFinite(player.Position)) return;
        float dt = Time.DeltaTime;
        bool aiming = _playerAnim is not null && _playerAnim.GetBool(_aimBool);
        GetSensitivity(aiming, out float sx, out float sy);

        ReadLook(dt, out float lookH, out float lookV);
        if (playerData is not null && playerData.InvertLook == 1) lookV = -lookV;
        float turnH = lookH * sx;
        angleH += turnH;
        angleV += lookV * sy;
        angleV = MathX.Clamp(angleV, minVerticalAngle, targetMaxVerticalAngle);
        angleV = MathX.LerpAngle(angleV, angleV + recoilAngle, 10f * dt);

        if (firstDirection != Vector3.Zero)
        {
            angleH -= deltaH;
            UpdateLockAngle();
            angleH += deltaH;
        }
        if (forwardHorizontalRef != Vector3.Zero) ClampHorizontal(lookH, turnH);

        if (!float.IsFinite(angleH) || !float.IsFinite(angleV)) { angleH = _goodH; angleV = _goodV; }
        _goodH = angleH;
        _goodV = angleV;
        Quaternion camYRotation = MathX.Euler(0f, angleH, 0f);
        Quaternion aimRotation = MathX.Euler(-angleV, angleH, 0f);
        cam.Rotation = aimRotation;

        FollowChosenFov();
        if (_camera is not null) _camera.FieldOfView = MathX.Lerp(_camera.FieldOfView, targetFOV, dt);

        Vector3 noCollisionOffset = targetCamOffset;
        Vector3 origin = player.Position + MathX.Up * 2f;
        // cast toward where the requested offsets put the camera: toward where it is now, a camera pulled in
        // past the origin would look the other way, miss the wall and swing back, dithering for ever
        Vector3 wanted = player.Position + Vector3.Transform(targetPivotOffset, camYRotation) + Vector3.Transform(targetCamOffset, aimRotation);
        Vector3 toCam = wanted - origin;
        float reach = MathF.Abs(targetCamOffset.Z);
        if (reach > 0f && toCam.LengthSquared() > 1e-8f
            && Physics.SphereCast(origin, 0.2f, toCam, out var hit, reach, BasicBehaviour.ProbeMask, QueryTriggerInteraction.Ignore))
            noCollisionOffset.Z = -(hit.Distance - 1.5f);

        // characters and the guns they hold: the camera stays a gun's length clear of them, and jumps in at once
        // rather than gliding through a body that stepped behind it
        float clearZ = float.NegativeInfinity;
        if (reach > 0f && toCam.LengthSquared() > 1e-8f
            && Physics.SphereCast(origin, characterClearance, toCam, out var body, reach, CharacterMask, QueryTriggerInteraction.Ignore))
        {
            clearZ = -MathF.Max(body.Distance, MinCharacterPull);
            if (clearZ > noCollisionOffset.Z) noCollisionOffset.Z = clearZ;
        }

        if (!FiniteScan.IsFinite(noCollisionOffset)) noCollisionOffset = targetCamOffset;
        smoothPivotOffset = MathX.Lerp(smoothPivotOffset, targetPivotOffset, smooth * dt);
        smoothCamOffset = MathX.Lerp(smoothCamOffset, noCollisionOffset, smooth * dt);
        if (clearZ > smoothCamOffset.Z) smoothCamOffset.Z = clearZ;
        if (!FiniteScan.IsFinite(smoothPivotOffset) || !FiniteScan.IsFinite(smoothCamOffset)) { smoothPivotOffset = targetPivotOffset; smoothCamOffset = targetCamOffset; }
        cam.Position = player.Position + Vector3.Transform(smoothPivotOffset, camYRotation) + Vector3.Transform(smoothCamOffset, aimRotation);
        // a wall close behind pulls the camera into the player's own body: the body is hidden rather than seen from inside
        _ownBody.Update(player, cam.Position);

        // settle to rest exactly; stepping by a fixed amount alone would flicker around zero for ever
        recoilAngle = MathX.MoveTowards(recoilAngle, 0f, 5f * dt);
        if (!float.IsFinite(recoilAngle)) recoilAngle = 0f;
    }

    /// <summary>Runs when the camera stops: the player is never left hidden behind it.</summary>
    protected override void OnDisable() => _ownBody.Show();

    // Mouse motion is a distance: pixels x degrees per pixel gives the same turn for the same hand motion at any
    // frame rate and any speed of the hand, so it is not clamped. Sticks and the touch pad are rates: clamped to
    // full input, then scaled by the frame time. Nothing turns the view while the game is paused, and the mouse
    // only while the cursor is captured (not under a panel or an advert, nor while the cursor is freed).
    private void ReadLook(float dt, out float lookH, out float lookV)
    {
        lookH = lookV = 0f;
        if (Time.TimeScale <= 0f) return;
        if (Input.CursorLockedThisFrame)
        {
            lookH = Input.GetAxisMotion(XAxis) * mouseDegreesPerPixel;
            lookV = Input.GetAxisMotion(YAxis) * mouseDegreesPerPixel;
        }
        float frames = dt * RateFrameRate;
        lookH += MathX.Clamp(Input.GetAxisRate(XAxis), -1f, 1f) * horizontalAimingSpeed * frames;
        lookV += MathX.Clamp(Input.GetAxisRate(YAxis), -1f, 1f) * verticalAimingSpeed * frames;
    }

    // the last orbit angles that were finite, to fall back on
    private float _goodH, _goodV;

    private void GetSensitivity(bool aiming, out float sx, out float sy)
    {
        if (playerData is not null)
        {
            sx = aiming ? playerData.AimSX : playerData.CamSX;
            sy = aiming ? playerData.AimSY : playerData.CamSY;
            return;
        }
        if (!_warnedNoProfile) { _warnedNoProfile = true; Log.Warning($"ThirdPersonOrbitCam on {GameObject.Path} found no player profile; using the first-run sensitivities"); }
        sx = sy = aiming ? 0.5f : 0.6f;
    }

    private void UpdateLockAngle()
    {
        directionToLock.Y = 0f;
        float angle = MathX.Angle(firstDirection, directionToLock);
        deltaH = Vector3.Cross(firstDirection, directionToLock).Y < 0f ? -angle : angle;
    }

    private void ClampHorizontal(float look, float turnH)
    {
        Vector3 forward = cam.Forward;
        float a = MathX.Angle(forward, forwardHorizontalRef);
        float crossY = Vector3.Cross(forward, forwardHorizontalRef).Y;
        float s = crossY < 0f ? -1f : 1f;
        // take back the turn this frame made (sensitivity included), so the view stops at the limit
        if (s < 0f && a * s < leftRelHorizontalAngle && look > 0f) angleH -= turnH;
        else if (a * s > rightRelHorizontalAngle && look < 0f) angleH -= turnH;
    }

    /// <summary>Nudges the orbit angles toward a world point (the auto-aim).</summary>
    public void setAim(Vector3 pos) => setAim(pos, true);

    /// <summary>Nudges the heading, and the view's height if <paramref name="vertical"/>, toward a world point; the view stays within its vertical limits.</summary>
    public void setAim(Vector3 pos, bool vertical)
    {
        Vector3 target = pos - 0.3f * MathX.Up;
        Vector3 c = cam.InverseTransformPoint(target);
        angleH += 0.6f * c.X;
        if (vertical) angleV = MathX.Clamp(angleV + 0.5f * c.Y, minVerticalAngle, targetMaxVerticalAngle);
    }

    public void SetTargetOffsets(Vector3 newPivotOffset, Vector3 newCamOffset)
    {
        targetPivotOffset = newPivotOffset;
        targetCamOffset = newCamOffset;
    }

    public void ResetTargetOffsets()
    {
        targetPivotOffset = pivotOffset;
        targetCamOffset = camOffset;
    }

    public void ResetYCamOffset() => targetCamOffset.Y = camOffset.Y;

    public void SetYCamOffset(float y) => targetCamOffset.Y = y;

    public void SetXCamOffset(float x) => targetCamOffset.X = x;

    public void SetFOV(float customFOV) => targetFOV = customFOV;

    private float _chosenFov;

    // the profile's field of view replaces the scene's as the view at rest; a zoom under way keeps its own
    private void FollowChosenFov()
    {
        if (playerData is null || !(playerData.FieldOfView > 0f) || playerData.FieldOfView == _chosenFov) return;
        bool atRest = targetFOV == defaultFOV;
        _chosenFov = playerData.FieldOfView;
        defaultFOV = _chosenFov;
        if (atRest) targetFOV = defaultFOV;
    }

    public void ResetFOV() => targetFOV = defaultFOV;

    public void SetMaxVerticalAngle(float angle) => targetMaxVerticalAngle = angle;

    public void ResetMaxVerticalAngle() => targetMaxVerticalAngle = maxVerticalAngle;

    public void BounceVertical(float degrees) => recoilAngle = degrees;

    /// <summary>Turns the heading with a direction from when the lock began; call it every step while the lock should hold.</summary>
    public void LockOnDirection(Vector3 direction)
    {
        if (firstDirection == Vector3.Zero) firstDirection = new Vector3(direction.X, 0f, direction.Z);
        directionToLock = Vector3.Lerp(directionToLock, direction, MathX.Clamp01(smooth * 0.15f * Time.DeltaTime));
    }

    public void UnlockOnDirection()
    {
        deltaH = 0f;
        firstDirection = directionToLock = Vector3.Zero;
    }

    public void ToggleClampHorizontal(float LeftAngle = 0, float RightAngle = 0, Vector3 fwd = default)
    {
        leftRelHorizontalAngle = LeftAngle;
        rightRelHorizontalAngle = RightAngle;
        forwardHorizontalRef = fwd;
    }
}
