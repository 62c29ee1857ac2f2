using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Packages.IK;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Bots;

/// <summary>An enemy bot: wakes when the player comes near, roams, notices, chases, shoots, retreats, dances and dies.</summary>
/// <remarks>
/// Each bot runs its own steps on the main loop; the only things bots share are the player (found by name), the warning
/// message and the match controller. Tracking, the link jump and the animation smoothing count frames; only the warning
/// timer and the strafe waits use seconds. This file holds set-up, the frame step, perception and the aim step; movement,
/// the link jump and the dance are in AIController.Movement.cs, firing, damage and death in AIController.Combat.cs.
/// </remarks>
public partial class AIController : HealthManager
{
    public Animator? anim;
    public Transform? tar;
    public Transform? muzzle;
    public GameObject? shot;
    public GameObject? sparks;
    public GameObject? blood;

    /// <summary>Clones of the tracer and of each impact effect made at load: enough for the effects one bot has playing at
    /// once in a fight, so firing clones nothing then.</summary>
    public int tracerPoolSize = 2;
    public int impactPoolSize = 6;
    public GameObject? OwnWeapon;
    public float bullets = 100;
    public float Mag = 10;
    public float MagSize = 20;
    public float HEALTH = 100;
    public int Demage = 10;
    public Transform? TarHead;
    public AudioClip? shootClip;
    public AudioClip? reloadClip;
    public AudioClip? painClip1;
    public AudioClip? painClip2;
    public AudioClip? DyingClip;
    public AudioClip? OyeClip1;
    public AudioClip? notefy;
    public GameObject? EnemyWaringMsg;
    public float sideSpeed = 0.5f;
    public bool CanCrouch;
    public float shootAccuricy = 1;
    public NavMeshAgent? Ai;
    public Vector3 target;
    public Transform? head;
    public Rigidbody? rig;
    public bool action;
    public AudioSource? audio;
    public Animator? tarAnimator;
    public SavePlayerData? playerData;
    public AimIK? AimIk;
    public LookAtIK? lookAt;
    public int count;
    public Quaternion look = Quaternion.Identity;
    public float angleZ;
    public float dist;
    public float speed;
    public float jumping;
    public float jumping1;
    public Vector3 jumpDirection;
    public bool Detected;
    public bool EnableEnemy;
    public float wTime;
    public bool showW;
    public float shootDistance = 15;
    public bool sided = true;
    public float h;
    public float ShootTime;
    public float miniShootTime = 0.2f;
    public float MaxShootTime = 1.5f;
    public int coin = 15;

    /// <summary>Shots this bot fired, and how many of them struck the player.</summary>
    public int ShotsFired, ShotsHit;

    /// <summary>Mask of the line-of-sight ray: every layer but 2 (ignore raycast) and 10 (the bots).</summary>
    public const int SightMask = -1029;

    /// <summary>Reach of the wake-up check, in units.</summary>
    public const float WakeDistance = 70f;

    private PlayerHealthManager? _playerHealth;
    private Collider[] _weaponColliders = [];
    private bool _playerLooked;

    /// <summary>Runs once before the bot's first frame: finds its parts, switches the solvers and the animation off and picks a first destination.</summary>
    protected override void Start()
    {
        anim = GetComponentInChildren<Animator>() ?? anim;
        playerData = FindObjectOfType<SavePlayerData>();

        AimIk = GetComponentInChildren<AimIK>(true);
        lookAt = GameObject.AddComponent<LookAtIK>();
        if (AimIk != null) AimIk.Enabled = false;
        lookAt.Enabled = false;

        Ai = GetComponentInChildren<NavMeshAgent>() ?? Ai;
        rig = GetComponentInChildren<Rigidbody>() ?? rig;
        if (anim != null && anim.GetBoneTransform(HumanBodyBones.Head) is { } bone) head = bone;
        if (Ai != null)
        {
            // the bot turns itself and jumps the links itself
            Ai.UpdateRotation = false;
            Ai.AutoTraverseOffMeshLink = false;
        }

        if (!World.Navigation.IsBaking) target = RandomNavmeshLocation(FirstRoamRadius);
        else
        {
            // the level's mesh is still baking: the first roam point is drawn now and put on the mesh when the bot first moves
            _firstRoam = Transform.Position + Rng.InsideUnitSphere() * FirstRoamRadius;
            target = Transform.Position;
        }

        if (OwnWeapon != null)
        {
            // a held gun is part of the bot's moving body for nothing; it gets its colliders back when dropped
            _weaponColliders = OwnWeapon.GetComponentsInChildren<Collider>(true);
            for (int i = 0; i < _weaponColliders.Length; i++) _weaponColliders[i].Enabled = false;
        }

        PrewarmEffects();
        _death = die();

        audio = GameObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.Clip = notefy;

        if (anim != null)
        {
            anim.SetInteger(BotAnim.Weapon, 2);
            // frozen until the player first comes near
            anim.Enabled = false;
        }
    }

    /// <summary>Runs every frame: finds the player, moves while active and alive, watches for the player and jumps links.</summary>
    protected override void Update()
    {
        StrafeCountdown();
        if (tar == null)
        {
            var player = GameObject.Find("Player");
            if (player == null) return;
            tar = player.Transform;
            BindPlayer();
            return;
        }
        if (!_playerLooked) BindPlayer();
        if (TarHead == null && tarAnimator != null) TarHead = tarAnimator.GetBoneTransform(HumanBodyBones.Head);

        if (EnableEnemy && Ai != null && Ai.IsOnNavMesh && HEALTH >= 0) BasicMovement();
        DetectPlayer();
        LinkJump();
    }

    private void BindPlayer()
    {
        _playerLooked = true;
        var root = tar!.GameObject;
        tarAnimator ??= root.GetComponentInChildren<Animator>();
        _playerHealth = root.GetComponentInChildren<PlayerHealthManager>();
    }

    /// <summary>Shows the shared warning while its timer runs, and wakes or idles the bot by the player's distance.</summary>
    public void DetectPlayer()
    {
        if (wTime > 0)
        {
            if (EnemyWaringMsg != null) EnemyWaringMsg.SetActive(true);
            wTime -= Time.DeltaTime;
            showW = true;
        }
        else if (showW)
        {
            showW = false;
            if (EnemyWaringMsg != null) EnemyWaringMsg.SetActive(false);
        }

        if (HEALTH < 0 || tar == null) return;
        float d = Vector3.Distance(Transform.Position, tar.Position);
        if (d <= WakeDistance)
        {
            if (!Detected && audio != null && !audio.IsPlaying && anim != null) anim.SetTrigger(BotAnim.ChangeWeapon);
            if (d <= 50)
            {
                if (!showW && audio != null && audio.Clip != null) audio.Play();
                wTime = 1;
            }
            Detected = true;
            if (!EnableEnemy)
            {
                EnableEnemy = true;
                if (Ai != null) Ai.Enabled = true;
                if (anim != null) anim.Enabled = true;
            }
        }
        else Detected = false;

        // measured again: at exactly 70 the bot wakes but does not move this frame
        if (Vector3.Distance(Transform.Position, tar.Position) >= WakeDistance && EnableEnemy) EnableEnemy = false;
    }

    /// <summary>Runs when the bot stops running (dancing, removed): the warning it put up comes down; bots still near show it again.</summary>
    protected override void OnDisable()
    {
        if (!showW) return;
        showW = false;
        wTime = 0;
        if (EnemyWaringMsg != null) EnemyWaringMsg.SetActive(false);
    }

    /// <summary>Runs late in each frame: bends the upper body toward the player's head while the bot aims and shoots.</summary>
    protected override void LateUpdate()
    {
        if (AimIk == null) return;
        var aim = AimIk.solver;
        if (TarHead != null && anim != null && anim.GetBool(BotAnim.Aim) && HEALTH >= 0 && BotAnim.InTag(anim, 2, BotAnim.ShootingTag))
        {
            var at = TarHead.Position;
            aim.IKPosition = at;
            aim.Update();
            if (lookAt != null) lookAt.solver.Update();
            aim.IKPositionWeight = MathX.Lerp(aim.IKPositionWeight, 1f, Time.DeltaTime * 10f);
            if (lookAt != null)
            {
                lookAt.solver.IKPositionWeight = 1f;
                lookAt.solver.IKPosition = at;
            }
        }
        else aim.IKPositionWeight = 0;
    }

    /// <summary>A random navigation-mesh point near a random point within <paramref name="radius"/> of the bot; the origin when there is none.</summary>
    public Vector3 RandomNavmeshLocation(float radius) => RandomPointAround(Transform.Position, radius);

    /// <summary>A random navigation-mesh point near a random point within <paramref name="radius"/> of the player; the origin when there is none.</summary>
    public Vector3 RandomLocationNearPlayer(float radius) => RandomPointAround(tar != null ? tar.Position : Transform.Position, radius);

    private static Vector3 RandomPointAround(Vector3 centre, float radius) => OnMesh(centre + Rng.InsideUnitSphere() * radius, radius);

    private static Vector3 OnMesh(Vector3 at, float radius) => NavMesh.SamplePosition(at, out var hit, radius, 1) ? hit.Position : Vector3.Zero;

    private const float FirstRoamRadius = 20f;
    private Vector3? _firstRoam;

    /// <summary>The roam point drawn at start, put on the mesh the first time the bot moves (the mesh is then in place).</summary>
    private void SettleFirstRoam()
    {
        if (_firstRoam is not { } at) return;
        _firstRoam = null;
        target = OnMesh(at, FirstRoamRadius);
    }
}
