using Zonefall.Game.Bots;
using Zonefall.Game.Profile;
using Zonefall.Packages.ThirdPerson;
using Zonefall.Game.Effects;

namespace Zonefall.Game.Player;

/// <summary>The player's guns: two slots (short and long), switching, holstering, dropping, reloading and hitscan fire from the camera.</summary>
/// <remarks>
/// Fire needs the aim up ("Aim" true); the after-effects of a shot (<see cref="shotDecay"/>, seconds scaled by the gun's factor)
/// must run out before the next shot, which makes the rate of fire. Slot 0 is empty hands and always stays empty.
/// </remarks>
public class ShootBehaviour : GenericBehaviour
{
    /// <summary>How far a shot reaches, in world units.</summary>
    public const float ShotRange = 500f;

    public string shootButton = "Fire1";
    public string pickButton = "E";
    public string changeButton = "Change";
    public string reloadButton = "R";
    public string dropButton = "Q";
    public Texture2D? aimCrosshair;
    public Texture2D? shootCrosshair;
    public GameObject? shot;
    public GameObject? sparks;
    public GameObject? blood;
    public float shotErrorRate = 0.02f;
    public float shotRateFactor = 1f;
    public float armsRotation = 8f;
    public Vector3 LeftArmShortAim;
    public Vector3 RightHandCover;
    public int activeWeapon;
    internal int weaponType, changeWeaponTrigger, shootingTrigger, coverBool, aimBool, reloadBool, blockedAimBool, crouchBool;
    internal List<InteractiveWeapon?> weapons = new();
    internal bool isAiming;
    internal Transform? gunMuzzle;
    internal Dictionary<WeaponType, int> slotMap = new();
    internal Transform? hips, spine, chest, rightHand, leftArm;
    internal Vector3 initialRootRotation, initialHipsRotation, initialSpineRotation, initialChestRotation;
    internal float shotDecay;
    public float originalShotDecay = 0.5f;
    internal int burstShotCount;
    internal AimBehaviour? aimBehaviour;
    internal HandsManager? hands;
    internal Texture2D? originalCrosshair;
    internal int shotMask;
    internal bool isShooting;
    internal bool isChangingWeapon;
    internal bool isShotAlive;
    private bool _pressPending;   // a press of the shoot button not yet turned into a shot
    private CombatFeedback? _feedback;
    public Transform? GunHolder;
    public Transform? RfileHolder;
    public Transform? PistolHolder;
    internal SavePlayerData? playerData;
    public float armY;

    private static readonly int ClimbTag = Animator.StringToHash("Climb");
    private static readonly int CrouchLoco = Animator.StringToHash("CrouchLoco");
    private readonly EffectPool _shots = new(EffectReuse.Oldest), _sparks = new(EffectReuse.Oldest), _blood = new(EffectReuse.Oldest);

    /// <summary>Colour of the streak a shot leaves.</summary>
    public Color tracerColor = new(1f, 0.92f, 0.6f, 0.85f);

    /// <summary>Shots fired this match, and how many of them struck a bot.</summary>
    public int ShotsFired, ShotsHit;

    public bool IsShooting => isShooting;
    public bool IsShotAlive => isShotAlive;
    public int BurstShotCount => burstShotCount;
    public Transform? GunMuzzle => gunMuzzle;

    /// <summary>The gun in a slot (0 empty hands, 1 short, 2 long), or null.</summary>
    public InteractiveWeapon? WeaponIn(int slot) => (uint)slot < (uint)weapons.Count ? weapons[slot] : null;

    /// <summary>Runs when the component is created, after the behaviour base found its manager: the slots and the parameter ids.</summary>
    protected override void Awake()
    {
        base.Awake();
        weaponType = Animator.StringToHash("Weapon");
        aimBool = Animator.StringToHash("Aim");
        coverBool = Animator.StringToHash("Cover");
        blockedAimBool = Animator.StringToHash("BlockedAim");
        changeWeaponTrigger = Animator.StringToHash("ChangeWeapon");
        shootingTrigger = Animator.StringToHash("Shooting");
        reloadBool = Animator.StringToHash("Reload");
        crouchBool = Animator.StringToHash("Crouch");
        weapons = new List<InteractiveWeapon?> { null, null, null };
        slotMap = new Dictionary<WeaponType, int> { [WeaponType.SHORT] = 1, [WeaponType.LONG] = 2 };
    }

    /// <summary>Runs once before the first frame, when the scene is complete: profile, aim, rig bones, crosshair and shot mask.</summary>
    protected override void Start()
    {
        playerData = FindObjectOfType<SavePlayerData>();
        aimBehaviour = GetComponent<AimBehaviour>();
        hands = GetComponent<HandsManager>();
        var anim = behaviourManager?.GetAnim;
        hips = anim?.GetBoneTransform(HumanBodyBones.Hips);
        spine = anim?.GetBoneTransform(HumanBodyBones.Spine);
        chest = anim?.GetBoneTransform(HumanBodyBones.Chest);
        rightHand = anim?.GetBoneTransform(HumanBodyBones.RightHand);
        leftArm = anim?.GetBoneTransform(HumanBodyBones.LeftUpperArm);
        if (hips?.Parent is { } root) initialRootRotation = root.LocalEulerAngles;
        if (hips is not null) initialHipsRotation = hips.LocalEulerAngles;
        if (spine is not null) initialSpineRotation = spine.LocalEulerAngles;
        if (chest is not null) initialChestRotation = chest.LocalEulerAngles;
        _feedback = FindObjectOfType<CombatFeedback>();
        // the rings made whole now, so the first shots of a fight clone nothing
        var holder = sparks != null ? sparks.Transform.Parent : null;
        if (shot != null) _shots.Prewarm(shot!, EffectPool.RingSize, null);
        if (sparks != null) _sparks.Prewarm(sparks!, EffectPool.RingSize, holder);
        if (blood != null) _blood.Prewarm(blood!, EffectPool.RingSize, holder);
        originalCrosshair = aimBehaviour?.crosshair;
        shotDecay = originalShotDecay;
        shotMask = ~LayerMask.GetMask("Ignore Shot", "Ignore Raycast");
        if (aimBehaviour is null) Log.Warning($"ShootBehaviour on {GameObject.Path} has no AimBehaviour beside it; it cannot fire");
    }

    private Animator? Anim => behaviourManager?.GetAnim;

    private InteractiveWeapon? InHand => WeaponIn(activeWeapon);

    /// <summary>Runs each frame: fires, ends a series, reloads, drops or cycles the guns, then runs the shot's after-effects.</summary>
    protected override void Update()
    {
        var anim = Anim;
        bool held = Input.GetButton(shootButton);
        if (!Input.GetButton("Aim")) isShooting = false;
        // under the pause the trigger asks for nothing; still held at the resume, it asks again then
        if (held && Time.TimeScale > 0f) aimBehaviour?.Shoot();
        Frame(anim, held);
        if (isShotAlive) ShotDecay();
        isAiming = anim is not null && anim.GetBool(aimBool);
    }

    private void Frame(Animator? anim, bool held)
    {
        var gun = InHand;
        if (Input.GetButtonDown(shootButton)) _pressPending = true;
        if (!held) _pressPending = false;
        if (held && activeWeapon >= 1 && burstShotCount == 0 && !Climbing(anim) && gun is not null)
        {
            // an automatic gun fires while the button is held, aim button or not; any other gun once per press. A press
            // waits while the gun cannot fire (the aim still rising, a reload, an empty magazine) instead of being
            // spent on nothing, so fire held from before the gun is up fires as soon as it is
            bool wants = gun.mode == WeaponMode.AUTO || (_pressPending && !isShooting);
            if (wants && CanFire(gun, anim))
            {
                _pressPending = false;
                isShooting = true;
                ShootWeapon(activeWeapon);
                return;
            }
        }
        if (isShooting && !held)
        {
            isShooting = false;
            return;
        }
        if (gun is not null && (Input.GetButtonUp(reloadButton) || gun.mag <= 0)
            && gun.mag + gun.totalBullets >= 1 && gun.StartReload())
        {
            if (gun.reloadSound is not null) AudioSource.PlayClipAtPoint(gun.reloadSound, MuzzlePosition(gun), 0.5f);
            anim?.SetBool(reloadBool, true);
            return;
        }
        if (Input.GetButton(dropButton) && activeWeapon >= 1)
        {
            EndReloadWeapon();
            DropSlot(activeWeapon);
        }
        else if (Input.GetButtonDown(changeButton) && !isChangingWeapon)
        {
            isChangingWeapon = true;
            ChangeWeapon(activeWeapon, (activeWeapon + 1) % 3);
        }
        else if (Input.GetButtonUp(changeButton)) isChangingWeapon = false;
    }

    /// <summary>What is left of a target that feels hits, and whether it is down: bots and practice targets; NaN for others.</summary>
    private static float Vitality(HealthManager? target, out bool down)
    {
        switch (target)
        {
            case AIController bot: down = bot.HEALTH < 0f; return bot.HEALTH;
            case PracticeTarget practice: down = practice.IsDead; return practice.IsDead ? 0f : practice.Health;
            default: down = false; return float.NaN;
        }
    }

    private bool CanFire(InteractiveWeapon gun, Animator? anim) =>
        isAiming && gun.mag > 0 && Time.TimeScale > 0f && !(anim is not null && anim.GetBool(reloadBool));

    private static bool Climbing(Animator? anim) => anim is not null && anim.GetCurrentAnimatorStateInfo(0).TagHash == ClimbTag;

    private void DropSlot(int s)
    {
        var gun = weapons[s];
        ChangeWeapon(s, 0);
        gun?.Drop();
        weapons[s] = null;
    }

    private Vector3 MuzzlePosition(InteractiveWeapon gun) => gunMuzzle is not null ? gunMuzzle.Position : gun.Transform.Position;

    /// <summary>One shot of the gun in a slot: needs the aim up, no reload running and a bullet in the magazine.</summary>
    internal void ShootWeapon(int slot)
    {
        var anim = Anim;
        var gun = WeaponIn(slot);
        if (gun is null || !isAiming || (anim is not null && anim.GetBool(reloadBool))) return;
        if (!gun.Shoot()) return;

        isShooting = true;
        burstShotCount += 1;
        ShotsFired++;
        if (anim is not null)
        {
            anim.SetTrigger(shootingTrigger);
            anim.SetBool(shootingTrigger, true);   // controllers that hold "Shooting" as a bool see it until the after-effects end
        }
        if (aimBehaviour is not null) aimBehaviour.crosshair = shootCrosshair;
        if (behaviourManager?.GetCamScript is ThirdPersonOrbitCam orbit) orbit.recoilAngle = gun.recoilAngle;

        Transform view = behaviourManager?.playerCamera ?? Transform;
        float r = Rng.Range(-shotErrorRate, shotErrorRate);
        Vector3 origin = view.Position;
        Vector3 direction = MathX.SafeNormalize(view.Forward + r * view.Right);
        if (Physics.Raycast(origin, direction, out var hit, ShotRange, shotMask, QueryTriggerInteraction.Ignore))
        {
            var hitObject = hit.Collider!.GameObject;
            if (hitObject.Transform == Transform || hitObject.Transform.IsChildOf(Transform)) { }
            else if (hitObject.CompareTag("Enemy") || (hit.Rigidbody is { } rb && rb.GameObject.CompareTag("Enemy")))
            {
                var target = hit.Rigidbody?.GetComponent<HealthManager>() ?? hitObject.GetComponentInParent<HealthManager>();
                float before = Vitality(target, out bool wasDown);
                target?.TakeDamage(hit.Point, direction, gun.bulletDamage);
                // a marker only for a hit that hurt something still standing: beyond its waking distance a bot takes no damage
                float after = Vitality(target, out bool isDown);
                if (_feedback is not null && !wasDown && (after < before || isDown)) _feedback.ShotHit(isDown);
                ShotsHit++;
                DrawShoot(gun, hit.Point, blood, _blood, true);
            }
            else DrawShoot(gun, hit.Point, sparks, _sparks, true);
        }
        else DrawShoot(gun, origin + direction * ShotRange, null, null, false);

        if (gun.shotSound is not null) AudioSource.PlayClipAtPoint(gun.shotSound, MuzzlePosition(gun), playerData?.SFX ?? 1f);
        isShotAlive = true;
        shotDecay = originalShotDecay;
    }

    /// <summary>The muzzle flash, the shot effect ahead of the muzzle, a streak to where the shot went and, with a hit, the effect at the hit point.</summary>
    private void DrawShoot(InteractiveWeapon gun, Vector3 end, GameObject? effect, EffectPool? pool, bool hit)
    {
        Vector3 from = MuzzlePosition(gun);
        if (gunMuzzle is not null)
        {
            gunMuzzle.GameObject.GetComponentInChildren<ParticleEmitter>()?.Emit(2);
            if (shot != null) _shots.Spawn(shot!, gunMuzzle.Position + gunMuzzle.Forward, gunMuzzle.Rotation, null);
        }
        World.Rendering.Tracers.Add(from, end, 0.03f, tracerColor, 0.06f);
        if (hit && effect != null && pool is not null)
            pool.Spawn(effect!, end, Quaternion.Identity, sparks != null ? sparks.Transform.Parent : null);
    }

    /// <summary>Runs the shot's after-effects down; at their end the recoil stops and the next shot may fire.</summary>
    private void ShotDecay()
    {
        shotRateFactor = InHand?.shotRateFactor ?? shotRateFactor;
        if (shotDecay > 0.2f)
        {
            shotDecay -= shotRateFactor * Time.DeltaTime;
            if (shotDecay <= 0.4f && aimBehaviour is not null)
                aimBehaviour.crosshair = activeWeapon > 0 ? aimCrosshair : originalCrosshair;
            return;
        }
        isShotAlive = false;
        if (behaviourManager?.GetCamScript is ThirdPersonOrbitCam orbit) orbit.recoilAngle = 0f;
        burstShotCount = 0;
        Anim?.SetBool(shootingTrigger, false);
    }

    /// <summary>Puts a tapped gun into the hands; a gun already in its slot is thrown away.</summary>
    public void AddWeapon(InteractiveWeapon gun)
    {
        if (GunHolder is not null) Attach(gun, GunHolder);
        if (!slotMap.TryGetValue(gun.type, out int s)) s = 1;
        if (weapons[s] is { } old && old != gun) old.Drop();
        weapons[s] = gun;
        ChangeWeapon(activeWeapon, s);
    }

    private static void Attach(InteractiveWeapon gun, Transform holder)
    {
        gun.Transform.SetParent(holder);
        gun.Transform.LocalPosition = Vector3.Zero;
        gun.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Holsters the gun in hand and takes the one of the new slot, skipping empty slots toward 0.</summary>
    public void ChangeWeapon(int oldWeapon, int newWeapon)
    {
        if (oldWeapon >= 1 && WeaponIn(oldWeapon) is { } old)
        {
            var holster = old.GameObject.Name.StartsWith("Pistol", StringComparison.Ordinal) ? PistolHolder : RfileHolder;
            if (holster is not null) Attach(old, holster);
            gunMuzzle = null;
            old.Toggle(false);
        }
        while (newWeapon >= 1 && WeaponIn(newWeapon) is null) newWeapon = (newWeapon + 1) % 3;
        var now = WeaponIn(newWeapon);
        if (newWeapon >= 1 && now is not null)
        {
            if (GunHolder is not null) Attach(now, GunHolder);
            gunMuzzle = now.Transform.Find("muzzle");
            now.Toggle(true);
        }
        activeWeapon = newWeapon;
        if (newWeapon != oldWeapon && Anim is { } anim)
        {
            anim.SetTrigger(changeWeaponTrigger);
            anim.SetInteger(weaponType, now is null ? 0 : (int)now.type);
        }
        SetWeaponCrosshair(newWeapon > 0);
    }

    /// <summary>Takes slot <paramref name="id"/> into the hands; returns the slot that was in hand before.</summary>
    public int SelectWeapon(int id)
    {
        int before = activeWeapon;
        ChangeWeapon(activeWeapon, id);
        return before;
    }

    public int getWeaponId() => activeWeapon;

    /// <summary>Throws the gun in hand to the ground (the player died).</summary>
    public void dropWeapon()
    {
        if (activeWeapon >= 1) DropSlot(activeWeapon);
    }

    public BulletType getCurrentBulletType() => InHand?.bulletType ?? BulletType.Ammo_9;

    public int GetBullets() => InHand?.totalBullets ?? 0;

    public void FillBullets(int bb)
    {
        if (InHand is { } gun) gun.totalBullets = bb;
    }

    /// <summary>End of the reload, called by the reload animation and by the drop step: "Reload" off and the panel refreshed.</summary>
    public void EndReloadWeapon()
    {
        Anim?.SetBool(reloadBool, false);
        InHand?.EndReload();
    }

    /// <summary>The aim's crosshair: the armed one with a gun in hand, else the scene's own.</summary>
    public void SetWeaponCrosshair(bool armed)
    {
        if (aimBehaviour is not null) aimBehaviour.crosshair = armed ? aimCrosshair : originalCrosshair;
    }

    public bool CheckforBlockedAim() => false;

    /// <summary>Runs in the animation system's IK pass: while aiming with a gun, the spine follows the character's heading and the chest the camera's pitch.</summary>
    protected override void OnAnimatorIK(int layerIndex)
    {
        var gun = InHand;
        var anim = Anim;
        if (!isAiming || gun is null || anim is null || spine is null || hips is null || chest is null) return;
        bool crouchLoco = anim.GetCurrentAnimatorStateInfo(0).ShortNameHash == CrouchLoco;
        armsRotation = crouchLoco && anim.GetLayerWeight(2) == 0f ? -16f : armY;

        Quaternion spineTarget = MathX.Euler(0f, Transform.EulerAngles.Y, 0f) * MathX.Euler(initialRootRotation)
                                 * MathX.Euler(initialHipsRotation) * MathX.Euler(initialSpineRotation);
        spine.LocalRotation = Quaternion.Inverse(hips.Rotation) * spineTarget;

        Transform view = behaviourManager.playerCamera ?? Transform;
        float pitch = MathX.ToEuler(MathX.LookRotation(view.Forward)).X;
        Vector3 right = Transform.Right, up = Transform.Up;
        Quaternion q = AngleAxis(pitch + armsRotation, right);
        if (gun.type == WeaponType.LONG) q = q * AngleAxis(9f, right) * AngleAxis(20f, up);
        Quaternion chestTarget = q * spine.Rotation * MathX.Euler(initialChestRotation);
        chest.LocalRotation = Quaternion.Inverse(spine.Rotation) * chestTarget;
        // the hands go on the gun where the aim has put it
        hands?.Grip(gun.Transform);
    }

    private static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(MathX.SafeNormalize(axis), degrees * MathX.Deg2Rad);

    /// <summary>Runs each frame after animation: the right hand turns in crouched cover, the left arm opens for a short gun while aiming.</summary>
    protected override void LateUpdate()
    {
        var anim = Anim;
        if (anim is null) return;
        if (!isAiming && anim.GetBool(coverBool) && anim.GetBool(crouchBool))
            rightHand?.Rotate(RightHandCover);
        else if (isAiming && InHand is { type: WeaponType.SHORT } && leftArm is not null)
            leftArm.LocalEulerAngles += LeftArmShortAim;
    }
}
