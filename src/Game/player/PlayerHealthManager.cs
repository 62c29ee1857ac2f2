namespace Zonefall.Game.Player;

/// <summary>The player's health and helmet protection, hurt by the zone through <see cref="TakeDamageOne"/>.</summary>
/// <remarks>
/// Only what the match spine and the zone use is here: the health, the helmet rule and the health bar.
/// Hits from bots, pain, death, aid kits and ammunition come with the player character.
/// </remarks>
public class PlayerHealthManager : Behaviour
{
    public float Health = 100;
    public float ExtraHelth;
    public AudioClip? DestroyHelment;
    public Slider? healthBar;
    public bool TestMode;
    public AudioSource? audio;

    /// <summary>The latest player health component created; not cleared when its scene ends.</summary>
    public static PlayerHealthManager? Instance;

    private ClothManager? _cloth;

    /// <summary>Runs when the player is created; publishes this component before any Start reads it.</summary>
    protected override void Awake() => Instance = this;

    /// <summary>Runs once before the first frame: finds the player's sound source and outfit, shows the health.</summary>
    protected override void Start()
    {
        var root = GameObject.Find("Player") ?? GameObject;
        audio ??= root.GetComponentInChildren<AudioSource>();
        _cloth = root.GetComponentInChildren<ClothManager>();
        Match.Widgets.SetValue(healthBar, Health);
    }

    /// <summary>Damage from outside the safe zone: the helmet takes the whole hit while it holds, else the health does.</summary>
    public void TakeDamageOne(float damage)
    {
        if (TestMode) Health = 100;
        if (ExtraHelth > 0)
        {
            ExtraHelth -= damage;
            if (ExtraHelth <= 0)
            {
                if (_cloth != null) _cloth!.RemoveHelmet();
                Match.Widgets.Play(audio, DestroyHelment);
            }
        }
        else Health -= damage;
        Match.Widgets.SetValue(healthBar, Health);
    }
}
