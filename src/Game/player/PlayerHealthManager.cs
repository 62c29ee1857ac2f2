using Zonefall.Game.Bots;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Player;

/// <summary>The player's health, helmet protection, aid kits and ammunition reserve, with pain, death and healing.</summary>
/// <remarks>
/// 100 health is full. While <see cref="ExtraHelth"/> is above 0 the helmet takes the whole of each hit. The reserve is handed
/// to the gun in hand one chunk at a time, whenever its spare bullets run out, tried on one frame in ten.
/// </remarks>
public class PlayerHealthManager : GenericBehaviour
{
    /// <summary>The most health an aid kit heals up to, and what test mode resets to.</summary>
    public const float FullHealth = 100f;

    /// <summary>Most aid kits the player carries.</summary>
    public const int MaxAidkits = 5;

    private const string AidkitTextPath = "TCR-FPP-Rig/TCR-Canvas/TCR-Panel/AidButton/HealthText";
    private const string AidkitButton = "Aidkit";

    public float Health = 100;
    public float ExtraHelth;
    public AudioClip? painClip1, painClip2, painClip3;
    public AudioClip? DyingClip;
    public AudioClip? DestroyHelment;
    public AudioClip? Medcian;
    public Slider? healthBar;

    /// <summary>The number on the health bar.</summary>
    public Text? HealthText;
    public Text? AidkitCountText;
    public int AidKitPower = 60;
    public Text? Ammo_9Text, Ammo_45Text, Ammo_556Text, Ammo_762Text, Ammo_12GuageText;
    public bool KILLED;
    public int Aidkits;
    public Animator? playerAnim;
    public AudioSource? audio;
    public ShootBehaviour? weapons;
    public int weapaonID;
    public int Ammo_9, Ammo_45, Ammo_556, Ammo_762, Ammo_12Guage;

    /// <summary>The latest player health component created; not cleared when its scene ends.</summary>
    public static PlayerHealthManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly WorldLocal<PlayerHealthManager?> s_instance = new();

    public bool addingMedkit;
    public int tm;
    public bool TestMode;

    private static readonly int HealingState = Animator.StringToHash("Healing");
    private static readonly int HealTrigger = Animator.StringToHash("heal");
    private static readonly int DieBool = Animator.StringToHash("Die");

    private ClothManager? _cloth;
    private Transform? _player;
    private int _shownAidkits = int.MinValue, _shownHealth = int.MinValue;
    private CombatFeedback? _feedback;
    private int _shown9 = int.MinValue, _shown45 = int.MinValue, _shown556 = int.MinValue, _shown762 = int.MinValue, _shown12 = int.MinValue;

    /// <summary>Runs when the player is created: joins the behaviour manager and publishes this component before any Start.</summary>
    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    /// <summary>Runs once before the first frame, when the scene's objects all exist: finds widgets, animator, sound and guns.</summary>
    protected override void Start()
    {
        Instance = this;
        _feedback = FindObjectOfType<CombatFeedback>();
        if (AidkitCountText == null) AidkitCountText = GameObject.Find(AidkitTextPath)?.GetComponentInChildren<Text>(true);
        ShowHealth();
        var root = GameObject.Find("Player") ?? GameObject;
        _player = root.Transform;
        playerAnim = root.GetComponentInChildren<Animator>();
        audio = root.GetComponentInChildren<AudioSource>();
        weapons = root.GetComponentInChildren<ShootBehaviour>();
        _cloth = root.GetComponentInChildren<ClothManager>();
        UpdateText();
    }

    /// <summary>Runs every frame while alive: the aid-kit count, the start and end of a heal, and the ammunition hand-over.</summary>
    protected override void Update()
    {
        Time.TargetFrameRate = 300;
        if (Aidkits != _shownAidkits && AidkitCountText != null)
        {
            // written on change only: a number turned into text each frame is garbage each frame
            _shownAidkits = Aidkits;
            AidkitCountText.Content = Aidkits.ToString();
        }

        bool healing = IsHealing();
        if (Input.GetButtonDown(AidkitButton) && Aidkits >= 1 && Health <= 80 && !healing)
        {
            audio.OrNull()?.Play(Medcian);
            if (playerAnim != null) playerAnim.SetTrigger(HealTrigger);
        }
        if (healing && !addingMedkit)
        {
            addingMedkit = true;
            if (weapons != null)
            {
                weapaonID = weapons.SelectWeapon(0);
                weapons.Enabled = false;
            }
        }
        if (addingMedkit && !healing)
        {
            if (weapons != null) weapons.Enabled = true;
            if (audio != null) audio.Stop();
            addingMedkit = false;
            if (weapons != null) weapons.SelectWeapon(weapaonID);
        }

        if (tm == 0 && weapons != null && weapons.getWeaponId() >= 1) fillAmmoToGun();
        tm = tm + 1 > 9 ? 0 : tm + 1;
    }

    private bool IsHealing() => playerAnim != null && playerAnim.GetCurrentAnimatorStateInfo(0) is { Valid: true } s && s.ShortNameHash == HealingState;

    /// <summary>A bot's shot: the helmet or the health takes it, a pain sound may play, and below 0 health the player dies once.</summary>
    public void TakeDamage(Vector3 location, Vector3 direction, float damage, GameObject? enimy = null) => Hurt(damage, enimy, true);

    /// <summary>Damage from outside the safe zone: as a bot's hit, without pain sound or a bot to dance.</summary>
    public void TakeDamageOne(float damage) => Hurt(damage, null, false);

    private void Hurt(float damage, GameObject? enemy, bool fromBot)
    {
        if (TestMode) Health = FullHealth;
        if (ExtraHelth > 0)
        {
            ExtraHelth -= damage;
            if (ExtraHelth <= 0)
            {
                if (_cloth != null) _cloth.RemoveHelmet();
                audio.OrNull()?.Play(DestroyHelment);
            }
        }
        else Health -= damage;

        if (_feedback is not null && !KILLED) _feedback.Hurt(enemy != null ? enemy.Transform.Position : null);
        if (fromBot)
        {
            var pain = Rng.RangeInclusive(0, 4) switch { 1 => painClip1, 2 => painClip2, 3 => painClip3, _ => null };
            if (pain is not null) AudioSource.PlayClipAtPoint(pain, PlayerPosition, 2f);
        }

        if (Health < 0 && !KILLED) Die(fromBot ? enemy : null);
        ShowHealth();
    }

    private Vector3 PlayerPosition => _player != null ? _player.Position : Transform.Position;

    private void Die(GameObject? enemy)
    {
        if (enemy != null) enemy.GetComponentInChildren<AIController>()?.Dance();
        var anim = behaviourManager is not null && behaviourManager.GetAnim is { } managed ? managed : playerAnim;
        if (anim != null) anim.SetBool(DieBool, true);
        if (weapons != null) weapons.dropWeapon();
        if (DyingClip is not null) AudioSource.PlayClipAtPoint(DyingClip, PlayerPosition, 2f);

        var root = _player != null ? _player.GameObject : GameObject;
        Disable(weapons);
        Disable(root.GetComponentInChildren<MoveBehaviour>());
        Disable(root.GetComponentInChildren<HandsManager>());
        Disable(root.GetComponentInChildren<AimBehaviour>());
        Disable(behaviourManager);
        Enabled = false;
        KILLED = true;
    }

    private static void Disable(Behaviour? b)
    {
        if (b != null) b.Enabled = false;
    }

    private void ShowHealth()
    {
        healthBar.OrNull()?.Value = Health;
        int shown = Math.Max(0, (int)MathF.Ceiling(Health));
        // written on change only, as the counts are
        if (shown == _shownHealth || HealthText == null) return;
        _shownHealth = shown;
        HealthText.Content = shown < HealthTexts.Length ? HealthTexts[shown] : HealthLine(shown);
    }

    // every line a health from 0 to full can show, made once: a hit in a fight sets one without making it
    private static readonly string[] HealthTexts = MakeHealthTexts();

    private static string[] MakeHealthTexts()
    {
        var texts = new string[(int)FullHealth + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = HealthLine(i);
        return texts;
    }

    private static string HealthLine(int shown) => "HEALTH  " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reserve cap of a calibre; 0 for a value outside the enumeration.</summary>
    public static int ReserveCap(BulletType type) => type switch
    {
        BulletType.Ammo_9 => 400,
        BulletType.Ammo_45 => 350,
        BulletType.Ammo_556 => 300,
        BulletType.Ammo_762 => 250,
        BulletType.Ammo_12Guage => 100,
        _ => 0,
    };

    /// <summary>Most bullets of a calibre handed to a dry gun at once.</summary>
    public static int HandOverChunk(BulletType type) => type == BulletType.Ammo_12Guage ? 10 : 60;

    /// <summary>The reserve of a calibre; 0 for a value outside the enumeration.</summary>
    public int Reserve(BulletType type) => type switch
    {
        BulletType.Ammo_9 => Ammo_9,
        BulletType.Ammo_45 => Ammo_45,
        BulletType.Ammo_556 => Ammo_556,
        BulletType.Ammo_762 => Ammo_762,
        BulletType.Ammo_12Guage => Ammo_12Guage,
        _ => 0,
    };

    private void SetReserve(BulletType type, int value)
    {
        switch (type)
        {
            case BulletType.Ammo_9: Ammo_9 = value; break;
            case BulletType.Ammo_45: Ammo_45 = value; break;
            case BulletType.Ammo_556: Ammo_556 = value; break;
            case BulletType.Ammo_762: Ammo_762 = value; break;
            case BulletType.Ammo_12Guage: Ammo_12Guage = value; break;
        }
    }

    /// <summary>An ammunition box taken: bullets added to the reserve of their calibre, the excess above its cap lost.</summary>
    public void addAmmo(BulletType btype, int size)
    {
        SetReserve(btype, Reserve(btype) + size);
        Ammo_9 = Math.Min(Ammo_9, ReserveCap(BulletType.Ammo_9));
        Ammo_45 = Math.Min(Ammo_45, ReserveCap(BulletType.Ammo_45));
        Ammo_556 = Math.Min(Ammo_556, ReserveCap(BulletType.Ammo_556));
        Ammo_762 = Math.Min(Ammo_762, ReserveCap(BulletType.Ammo_762));
        Ammo_12Guage = Math.Min(Ammo_12Guage, ReserveCap(BulletType.Ammo_12Guage));
        UpdateText();
    }

    /// <summary>Refills the spare bullets of the gun in hand by one chunk from the reserve, once they are used up.</summary>
    public void fillAmmoToGun()
    {
        if (weapons == null || weapons.GetBullets() != 0) return;
        var t = weapons.getCurrentBulletType();
        int chunk = HandOverChunk(t), reserve = Reserve(t);
        if (reserve <= chunk)
        {
            weapons.FillBullets(reserve);
            SetReserve(t, 0);
        }
        else
        {
            weapons.FillBullets(chunk);
            SetReserve(t, reserve - chunk);
        }
        UpdateText();
    }

    /// <summary>Shows the five reserve counts.</summary>
    public void UpdateText()
    {
        // a dry gun with an empty reserve asks every tenth frame: only a changed count makes a new string
        Show(Ammo_9Text, Ammo_9, ref _shown9);
        Show(Ammo_45Text, Ammo_45, ref _shown45);
        Show(Ammo_556Text, Ammo_556, ref _shown556);
        Show(Ammo_762Text, Ammo_762, ref _shown762);
        Show(Ammo_12GuageText, Ammo_12Guage, ref _shown12);
    }

    private static void Show(Text? text, int value, ref int shown)
    {
        if (text == null || value == shown) return;
        shown = value;
        text.Content = value.ToString();
    }

    /// <summary>An aid kit taken: one more, up to five.</summary>
    public void addAIdkit()
    {
        if (Aidkits <= MaxAidkits - 1) Aidkits += 1;
    }

    /// <summary>Spends an aid kit and heals by <see cref="AidKitPower"/> up to full; called by the healing animation.</summary>
    public void addHealth()
    {
        // a heal queued twice in one press leaves the trigger set and plays twice: the second finds no kit to spend
        if (Aidkits < 1) return;
        Aidkits -= 1;
        Health = Math.Min(Health + AidKitPower, FullHealth);
        ShowHealth();
    }
}
