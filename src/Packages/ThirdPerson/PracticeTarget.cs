using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>A practice target on a hinge: knocked flat by the player's shots, raised again by whoever runs the course.</summary>
/// <remarks>A minion falls to any hit; the boss falls when its health runs out and gets it back when raised.</remarks>
public class PracticeTarget : HealthManager
{
    public bool boss;
    /// <summary>The boss's health when raised.</summary>
    public float maxHealth = 100f;
    /// <summary>The part that tips over; the first child when unset.</summary>
    public Transform? pivot;
    /// <summary>Turns off while the target is down, so shots pass over it.</summary>
    public Collider? hitBox;
    /// <summary>Tilt of the pivot about its own x axis when down, in degrees.</summary>
    public float downAngle = -88f;
    /// <summary>How fast the target tips, in degrees a second.</summary>
    public float tipSpeed = 360f;
    /// <summary>The target lies down until a course raises it.</summary>
    public bool startDown = true;
    public AudioClip? hitSound;

    private bool _dead;
    private float _health;
    private float _angle;

    public bool IsBoss => boss;
    public bool IsDead => _dead;
    public float Health => _health;

    /// <summary>Runs at creation: takes its pivot and hit box and lies down or stands as set.</summary>
    protected override void Awake()
    {
        if (pivot is null && Transform.ChildCount > 0) pivot = Transform.GetChild(0);
        hitBox ??= GetComponent<Collider>();
        _health = maxHealth;
        if (startDown) Kill();
        _angle = _dead ? downAngle : 0f;
        Pose();
    }

    /// <summary>Knocks the target down.</summary>
    public void Kill()
    {
        _dead = true;
        if (hitBox != null) hitBox!.Enabled = false;
    }

    /// <summary>Raises the target; the boss stands with its full health again.</summary>
    public void Revive()
    {
        _dead = false;
        if (boss) _health = maxHealth;
        if (hitBox != null) hitBox!.Enabled = true;
    }

    /// <summary>A shot: a minion falls at once, the boss when its health is gone.</summary>
    public override void TakeDamage(Vector3 location, Vector3 direction, float damage)
    {
        if (_dead) return;
        if (hitSound is not null) AudioSource.PlayClipAtPoint(hitSound, location);
        if (boss)
        {
            _health -= damage;
            if (_health > 0f) return;
        }
        Kill();
    }

    /// <summary>Runs every frame: tips the pivot towards its pose.</summary>
    protected override void Update()
    {
        float goal = _dead ? downAngle : 0f;
        if (_angle == goal) return;
        _angle = MathX.MoveTowards(_angle, goal, tipSpeed * World.Time.DeltaTime);
        Pose();
    }

    private void Pose()
    {
        if (pivot is not null) pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * (MathF.PI / 180f));
    }
}
