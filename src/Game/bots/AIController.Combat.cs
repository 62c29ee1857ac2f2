using System.Collections;
using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Game.Effects;

namespace Zonefall.Game.Bots;

public partial class AIController
{
    /// <summary>Mask of the fire cast: every layer but 2 (ignore raycast).</summary>
    public const int ShotMask = ~(1 << 2);

    /// <summary>Reach of one shot, in units.</summary>
    public const float ShotRange = 40f;

    /// <summary>Smallest destination distance the spread is divided by.</summary>
    public const float MinSpreadDistance = 0.1f;

    private static readonly WaitForSeconds DeathWait = new(5f);
    // the death sequence, made when the bot starts so the death itself allocates no iterator
    private IEnumerator? _death;
    private EffectPool? _tracers, _sparks, _bloods;
    private ParticleEmitter? _flash;
    private bool _flashLooked;

    /// <summary>Horizontal and vertical spread drawn by the latest call of <see cref="shoot"/>.</summary>
    public Vector2 LastSpread { get; private set; }

    /// <summary>The fire step: cooldown, spread, one sphere cast, effects, the hit on the player and the magazine.</summary>
    public void shoot()
    {
        var skill = Skill;
        if (skill.ReactionSeconds > 0f && Reacting(skill.ReactionSeconds)) return;
        if (ShootTime > 0) ShootTime -= 3 * Time.DeltaTime;
        // standing on its destination would divide by zero and send the shot nowhere
        float d = dist > MinSpreadDistance ? dist : MinSpreadDistance;
        float spread = shootAccuricy * skill.SpreadScale;
        float x = Rng.Range(-spread / d, spread);
        float y = Rng.Range(-spread / d, spread / d);
        LastSpread = new Vector2(x, y);
        if (ShootTime > 0) return;

        ShootTime = Rng.Range(miniShootTime, MaxShootTime);
        ShotsFired++;
        var gun = muzzle != null ? muzzle! : Transform;
        float volume = playerData != null ? playerData.SFX : 1f;
        AudioSource.PlayClipAtPoint(shootClip, gun.Position, volume);

        var direction = gun.TransformDirection(new Vector3(x / d, y, 1));
        if (MuzzleBlocked(gun.Position, out var hit) || (Physics.SphereCast(gun.Position, 0.25f, Vector3.Normalize(direction), out hit, ShotRange, ShotMask) && hit.Collider != null))
        {
            if (hit.Collider!.CompareTag("Player"))
            {
                DrawShoot(hit.Point, hit.Normal, hit.Transform, true, false, true);
                var body = hit.Rigidbody;
                var victim = body != null ? body.GameObject.GetComponentInChildren<PlayerHealthManager>() : hit.Collider.GameObject.GetComponentInParent<PlayerHealthManager>();
                if (victim != null)
                {
                    ShotsHit++;
                    victim.TakeDamage(hit.Point, direction, Demage, GameObject);
                }
            }
            else DrawShoot(hit.Point, hit.Normal, hit.Transform, true, false, false);
        }
        else DrawShoot(Vector3.Zero, Vector3.Zero, null, false, false, false);

        Mag -= 1;
        if (Mag <= 0)
        {
            if (MagSize <= bullets)
            {
                Mag += MagSize;
                bullets -= MagSize;
            }
            else
            {
                Mag += bullets;
                bullets = 0;
            }
            if (anim != null) anim.SetBool(BotAnim.Reload, true);
            AudioSource.PlayClipAtPoint(reloadClip, gun.Position, volume);
        }
    }

    /// <summary>Distance within which the bot hears the player's gunfire, in units, before the difficulty's scale.</summary>
    public const float HearDistance = 20f;

    /// <summary>A break in firing longer than this, in seconds, makes the next sighting a first sight again.</summary>
    public const float ReengageGap = 3f;

    private float _lastFireStep = float.NegativeInfinity, _reactionLeft;

    /// <summary>The chosen difficulty's scale over this bot's own values; normal without a profile.</summary>
    public BotDifficulty Skill => BotDifficulty.Of(playerData != null ? playerData.BotDifficulty : BotDifficulty.Normal);

    /// <summary>Where the bot hears gunfire: <see cref="HearDistance"/> scaled by the difficulty.</summary>
    public float HearingDistance => HearDistance * Skill.HearingScale;

    // the time before a bot fires on first sight: counted down on the frames the movement step lets it fire
    private bool Reacting(float reaction)
    {
        float now = Time.time;
        if (now - _lastFireStep > ReengageGap) _reactionLeft = reaction;
        _lastFireStep = now;
        if (_reactionLeft <= 0f) return false;
        _reactionLeft -= Time.DeltaTime;
        return true;
    }

    /// <summary>Mask of the check between the bot's head and its muzzle: the fire mask without the bots themselves.</summary>
    public const int MuzzleCheckMask = ShotMask & ~(1 << 10);

    // A rifle that pokes through a wall or a door puts its muzzle on the far side, where a cast starting inside the wall
    // would never meet it: the shot then strikes what lies between the bot's head and its muzzle.
    private bool MuzzleBlocked(Vector3 muzzleAt, out RaycastHit hit)
    {
        hit = default;
        var eyes = head != null ? head.Position : Transform.Position + new Vector3(0, 1.6f, 0);
        var reach = muzzleAt - eyes;
        float length = reach.Length();
        if (length < 1e-4f) return false;
        return Physics.Raycast(eyes, reach / length, out hit, length, MuzzleCheckMask, QueryTriggerInteraction.Ignore) && hit.Collider != null;
    }

    /// <summary>Effects of one shot: a muzzle flash, a tracer at the muzzle and, when it struck something, sparks or blood there.</summary>
    public void DrawShoot(Vector3 destination, Vector3 targetNormal, Transform? parent, bool placeSparks, bool placeBulletHole, bool BLOOD)
    {
        if (muzzle != null)
        {
            if (!_flashLooked)
            {
                _flashLooked = true;
                _flash = muzzle.GameObject.GetComponentInChildren<ParticleEmitter>(true);
            }
            if (_flash != null) _flash.Emit(2);
        }
        var at = muzzle != null ? muzzle! : Transform;
        if (shot != null) (_tracers ??= new(EffectReuse.WhenEnded)).Spawn(shot!, at.Position, at.Rotation, null);
        if (!placeSparks) return;
        var effect = BLOOD ? blood : sparks;
        if (effect == null) return;
        var holder = sparks != null ? sparks.Transform.Parent : null;
        (BLOOD ? _bloods ??= new(EffectReuse.WhenEnded) : _sparks ??= new(EffectReuse.WhenEnded)).Spawn(effect!, destination, Quaternion.Identity, holder);
    }

    private void PrewarmEffects()
    {
        var holder = sparks != null ? sparks.Transform.Parent : null;
        if (shot != null) (_tracers ??= new(EffectReuse.WhenEnded)).Prewarm(shot!, tracerPoolSize, null);
        if (sparks != null) (_sparks ??= new(EffectReuse.WhenEnded)).Prewarm(sparks!, impactPoolSize, holder);
        if (blood != null) (_bloods ??= new(EffectReuse.WhenEnded)).Prewarm(blood!, impactPoolSize, holder);
    }

    /// <summary>Runs when the bot is removed: its tracers live at the scene root, so they go with it.</summary>
    protected override void OnDestroy() => _tracers?.DestroyAll();

    /// <summary>Runs on a copy made by Instantiate: the copy starts with effect pools of its own.</summary>
    protected override void OnCloned()
    {
        _tracers = _sparks = _bloods = null;
        _flashLooked = false;
        _flash = null;
        _matchLooked = false;
        _match = null;
        _death = null;
    }

    /// <summary>Called by the reload animation's event at its end: the weapon is ready again.</summary>
    public void EndReloadWeapon()
    {
        if (anim == null) return;
        anim.SetBool(BotAnim.Reload, false);
        anim.SetTrigger(BotAnim.ChangeWeapon);
    }

    /// <summary>A player's shot struck the bot at <paramref name="location"/>: hurts it when the player is within 70 units, alerts it always, and may kill it.</summary>
    public override void TakeDamage(Vector3 location, Vector3 direction, float damage)
    {
        float d = tar != null ? Vector3.Distance(Transform.Position, tar.Position) : 0f;
        if (d <= WakeDistance)
        {
            target = location;
            float before = HEALTH;
            HEALTH -= damage;
            // the killing hit counts only the health that was left, so overkill does not swell the damage dealt
            if (before >= 0) ReportHit(HEALTH < 0 ? MathF.Min(damage, before) : damage);
            if (d > 15) shootDistance = d;
        }
        action = true;

        var at = head != null ? head.Position : Transform.Position;
        if (Rng.RangeInclusive(0, 4) == 1) AudioSource.PlayClipAtPoint(painClip1, at, 2);
        if (Rng.RangeInclusive(0, 4) == 3) AudioSource.PlayClipAtPoint(painClip2, at, 2);

        bool agentOn = Ai != null && Ai.Enabled;
        if (HEALTH < 0 && anim != null && anim.GetInteger(BotAnim.Die) == 0 && agentOn)
        {
            var a = anim!;
            if (a.LayerCount > 1) a.SetLayerWeight(1, 0);
            if (a.LayerCount > 2) a.SetLayerWeight(2, 0);
            a.SetInteger(BotAnim.Die, angleZ > 0 ? 1 : 2);
            StartCoroutine(_death ?? die());
            _death = null;
            AudioSource.PlayClipAtPoint(DyingClip, at, 1);
            DropWeapon(false);
        }
    }

    private GameController? _match;
    private bool _matchLooked;

    // the match's record counts the player's damage and kills; a bot outside a match has none
    private void ReportHit(float damage)
    {
        if (!_matchLooked)
        {
            _matchLooked = true;
            _match = GameObject.Find("GameController")?.GetComponentInChildren<GameController>();
        }
        if (_match != null) _match.BotHit(damage, HEALTH < 0, GameObject.Name);
    }

    /// <summary>The death: the body stiffens, the coins are paid after 5 seconds and the body goes after 10.</summary>
    public IEnumerator die()
    {
        if (AimIk != null) AimIk.Enabled = false;
        if (rig != null) rig.IsKinematic = true;
        yield return DeathWait;
        var capsule = GetComponentInChildren<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        var controller = GameObject.Find("GameController");
        var match = controller != null ? controller.GetComponentInChildren<GameController>() : null;
        if (match != null) match.addCoin(coin);
        else Log.Warning($"{GameObject.Path}: no GameController under \"GameController\"; the kill's {coin} coins are not paid");
        yield return DeathWait;
        Destroy(GameObject);
    }
}
