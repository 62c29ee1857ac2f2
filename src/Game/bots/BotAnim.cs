namespace Zonefall.Game.Bots;

/// <summary>Ids of the bot's animation parameters, states and tags, hashed once.</summary>
internal static class BotAnim
{
    public static readonly int Weapon = Animator.StringToHash("Weapon");
    public static readonly int ChangeWeapon = Animator.StringToHash("ChangeWeapon");
    public static readonly int Jump = Animator.StringToHash("Jump");
    public static readonly int Aim = Animator.StringToHash("Aim");
    public static readonly int Crouch = Animator.StringToHash("Crouch");
    public static readonly int Reload = Animator.StringToHash("Reload");
    public static readonly int Look = Animator.StringToHash("look");
    public static readonly int Speed = Animator.StringToHash("Speed");
    public static readonly int V = Animator.StringToHash("V");
    public static readonly int H = Animator.StringToHash("H");
    public static readonly int Die = Animator.StringToHash("die");
    public static readonly int LookingAround = Animator.StringToHash("Looking Around");
    public static readonly int ShootingTag = Animator.StringToHash("Shooting");
    public static readonly int RifleShot = Animator.StringToHash("rifle_shot");

    /// <summary>True when the layer plays the state (by its short name hash).</summary>
    public static bool InState(Animator? anim, int layer, int stateHash) =>
        anim is not null && anim.GetCurrentAnimatorStateInfo(layer) is { Valid: true } s && s.ShortNameHash == stateHash;

    /// <summary>True when the layer's current state carries the tag.</summary>
    public static bool InTag(Animator? anim, int layer, int tagHash) =>
        anim is not null && anim.GetCurrentAnimatorStateInfo(layer) is { Valid: true } s && s.TagHash == tagHash;
}
