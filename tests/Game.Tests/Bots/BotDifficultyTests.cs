using Zonefall.Game.Bots;
using Zonefall.Game.Profile;

namespace Zonefall.Game.Tests.Bots;

public sealed class BotDifficultyTests
{
    [Theory]
    [InlineData(BotDifficulty.Normal, 0f, 1f, 20f)]
    [InlineData(BotDifficulty.Easy, 0.6f, 1.6f, 12f)]
    [InlineData(BotDifficulty.Hard, 0f, 0.6f, 30f)]
    [InlineData(7, 0f, 1f, 20f)]   // a value no toggle writes plays as normal
    public void Each_level_scales_reaction_spread_and_hearing(int level, float reaction, float spread, float hearing)
    {
        using var rig = new BotRig();
        var bot = Bot(rig, level);
        rig.Frames(1);

        Assert.Equal(reaction, bot.Skill.ReactionSeconds);
        Assert.Equal(spread, bot.Skill.SpreadScale);
        Assert.Equal(hearing, bot.HearingDistance, 4);
    }

    [Theory]
    [InlineData(BotDifficulty.Normal, 1f)]
    [InlineData(BotDifficulty.Easy, 1.6f)]
    [InlineData(BotDifficulty.Hard, 0.6f)]
    public void The_spread_draws_keep_their_shape_and_normal_keeps_the_bots_own_bounds(int level, float scale)
    {
        using var rig = new BotRig();
        var bot = Bot(rig, level);
        rig.Frames(2);
        float minX = float.MaxValue, maxX = float.MinValue, maxY = 0;
        for (int i = 0; i < 400; i++)
        {
            bot.dist = 15;
            bot.shoot();
            minX = MathF.Min(minX, bot.LastSpread.X);
            maxX = MathF.Max(maxX, bot.LastSpread.X);
            maxY = MathF.Max(maxY, MathF.Abs(bot.LastSpread.Y));
            rig.Frames(1);
        }
        // x in [-s/15, s] and y in [-s/15, s/15], s the bot's own accuracy (1) times the level's scale
        Assert.InRange(minX, -scale / 15 - 1e-5f, -scale / 15 * 0.8f);
        Assert.InRange(maxX, scale * 0.9f, scale + 1e-5f);
        Assert.InRange(maxY, scale / 15 * 0.8f, scale / 15 + 1e-5f);
    }

    [Fact]
    public void Normal_and_hard_bots_fire_at_first_sight_an_easy_one_after_its_reaction_and_again_after_a_break()
    {
        using var rig = new BotRig();
        var normal = Bot(rig, BotDifficulty.Normal);
        rig.Frames(2);
        normal.dist = 12;
        normal.shoot();
        Assert.Equal(1, normal.ShotsFired);

        using var rig2 = new BotRig();
        var easy = Bot(rig2, BotDifficulty.Easy);
        rig2.Frames(2);
        int framesToFirst = FramesToShot(rig2, easy);
        // 0.6 s at 60 frames a second, give or take the frame that crosses it
        Assert.InRange(framesToFirst, 36, 38);

        // firing on steadily (reloads included) costs no new reaction; a break of more than three seconds does
        for (int i = 0; i < 30; i++) { easy.dist = 12; easy.ShootTime = 0; easy.shoot(); rig2.Frames(1); }
        Assert.Equal(31, easy.ShotsFired);
        for (int i = 0; i < 200; i++) rig2.Frames(1);
        easy.ShootTime = 0;   // the cooldown of the last shot is its own matter
        Assert.InRange(FramesToShot(rig2, easy), 36, 38);
    }

    [Theory]
    [InlineData(BotDifficulty.Normal, false)]
    [InlineData(BotDifficulty.Hard, true)]
    public void A_hard_bot_hears_gunfire_further_than_a_normal_one(int level, bool heard)
    {
        using var rig = new BotRig();
        var bot = Bot(rig, level);
        rig.Player.Transform.Position = new Vector3(0, 0, -25);   // behind the bot, out of its sight, 25 away
        rig.Frames(3);
        rig.PlayerAnim.SetBool("Fire", true);
        rig.Frames(3);
        Assert.Equal(heard, bot.action);
    }

    private static int FramesToShot(BotRig rig, AIController bot)
    {
        int before = bot.ShotsFired;
        for (int f = 1; f < 200; f++)
        {
            bot.dist = 12;
            bot.shoot();
            if (bot.ShotsFired > before) return f;
            rig.Frames(1);
        }
        return -1;
    }

    private static AIController Bot(BotRig rig, int level)
    {
        var data = new GameObject("PlayerData").AddComponent<SavePlayerData>();
        data.BotDifficulty = level;
        return rig.Bot(Vector3.Zero);
    }
}
