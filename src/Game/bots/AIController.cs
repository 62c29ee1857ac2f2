using Zonefall.Game.Profile;

namespace Zonefall.Game.Bots;

/// <summary>An enemy bot: its tuning, its run-time state and its health, which the match controller counts.</summary>
/// <remarks>
/// Only the data and what the match spine reads (<see cref="HEALTH"/>, <see cref="coin"/>, the position) are here;
/// movement, perception, shooting and dying come with the bots, as do the aim and look-at IK references.
/// </remarks>
public class AIController : HealthManager
{
    public Animator? anim;
    public Transform? tar;
    public Transform? muzzle;
    public GameObject? shot;
    public GameObject? sparks;
    public GameObject? blood;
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
}
