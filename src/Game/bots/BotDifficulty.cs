namespace Zonefall.Game.Bots;

/// <summary>How hard the bots fight: a thin scale over their own tuning, stored as -1 easy, 0 normal, 1 hard.</summary>
/// <remarks>Normal leaves every value of the bot as it stands, so a profile that never chose plays the bots as tuned.</remarks>
public readonly record struct BotDifficulty(float ReactionSeconds, float SpreadScale, float HearingScale)
{
    public const int Easy = -1, Normal = 0, Hard = 1;

    public static readonly BotDifficulty EasyLevel = new(0.6f, 1.6f, 0.6f);
    public static readonly BotDifficulty NormalLevel = new(0f, 1f, 1f);
    // the bots already fire at first sight; hard cannot react sooner than that
    public static readonly BotDifficulty HardLevel = new(0f, 0.6f, 1.5f);

    /// <summary>The scale of a stored level; anything but -1 and 1 is normal.</summary>
    public static BotDifficulty Of(int level) => level switch
    {
        Easy => EasyLevel,
        Hard => HardLevel,
        _ => NormalLevel,
    };

    public static string Name(int level) => level switch
    {
        Easy => "Easy",
        Hard => "Hard",
        _ => "Normal",
    };
}
