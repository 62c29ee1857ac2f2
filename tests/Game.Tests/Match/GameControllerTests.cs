/*
 * Runs the match controller inside the small scene of MatchFixture and checks how a match is
 * counted, won, lost, paid and reported. Each test creates a world, installs an ad network if it
 * needs one, builds the fixture with the bots' health and the stored coins and rank, and then
 * advances frames. Results are read from labels, panels, stored values, the log and the recorded
 * sounds. A frame lasts 0.1 s, so the frame counts stand for the delays of the sequences.
 */
using Zonefall.Game.Match;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Tests.Match;

public sealed class GameControllerTests
{
    /// <summary>
    /// Ranks below 0 count as 0 and ranks above 10 as 10. In between no single formula fits: 100
    /// plus 50 a rank would give 350 for rank 5 and 500 for rank 8, where 380 and 400 are expected.
    /// </summary>
    [Theory]
    [InlineData(-3, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 150)]
    [InlineData(2, 200)]
    [InlineData(3, 250)]
    [InlineData(4, 300)]
    [InlineData(5, 380)]
    [InlineData(6, 400)]
    [InlineData(7, 450)]
    [InlineData(8, 400)]
    [InlineData(9, 400)]
    [InlineData(10, 500)]
    [InlineData(42, 500)]
    public void The_level_threshold_depends_on_the_rank_alone(int rank, int coins) =>
        Assert.Equal(coins, GameController.LevelThreshold(rank));

    [Fact]
    public void Creation_shows_the_level_and_the_level_bar_of_the_profile()
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([100f], coins: 45, rank: 2);

        world.Step(0.1f);

        // The label shows the stored rank plus one, while the bar takes its limit from the stored
        // rank itself, 200 for rank 2.
        Assert.Equal("3", MatchFixture.Shown(m.Controller.level));
        Assert.Equal("45 / 200", MatchFixture.Shown(m.Controller.coin));
        Assert.Equal("1", MatchFixture.Shown(m.Controller.EnemyCounter));
        Assert.False(m.Controller.ArrowEnable); // no marker in this scene
    }

    [Fact]
    public void A_level_whose_bots_could_not_be_built_is_never_won_and_pays_nothing()
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([]);

        // Six seconds are longer than the four or so that a win needs to open its panel, so a win
        // declared by mistake would show.
        world.Frames(60);

        Assert.True(m.Controller.enemyAlive);
        Assert.False(m.WonPanel.ActiveSelf);
        Assert.Equal(0, world.Prefs.GetInt("Coin"));
        Assert.True(world.Log.Contains(LogLevel.Error, "holds no bots"));
    }

    [Fact]
    public void A_level_whose_bots_are_all_below_zero_is_won_on_the_first_frame()
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([-1f, -5f]);

        world.Step(0.1f);
        Assert.False(m.Controller.enemyAlive);
        Assert.True(world.Log.Contains(LogLevel.Info, "No Enimy"));
        Assert.Equal("0", MatchFixture.Shown(m.Controller.EnemyCounter));

        // After 39 frames in all the panel is still closed and after 42 it is open, which places
        // it about 4 s after the win.
        world.Frames(38);
        Assert.False(m.WonPanel.ActiveSelf);
        world.Frames(3);
        Assert.True(m.WonPanel.ActiveSelf);
        Assert.True(MatchFixture.Heard(world, "finish"));
    }

    [Fact]
    public void A_bot_at_exactly_zero_health_still_counts_as_alive()
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([0f, -1f]);

        world.Frames(3);

        // Only the bot at -1 is counted out, because dead means below zero, not at zero.
        Assert.Equal("1", MatchFixture.Shown(m.Controller.EnemyCounter));
        Assert.True(m.Controller.enemyAlive);
    }

    [Fact]
    public void The_frame_that_finds_a_destroyed_bot_shows_ten_and_declares_no_win()
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([50f, -1f]);
        world.Step(0.1f);
        Assert.Equal("1", MatchFixture.Shown(m.Controller.EnemyCounter));

        EngineObject.Destroy(m.Bots[0].GameObject);
        world.Step(0.1f); // removed at the end of this frame
        // This frame meets the missing bot: the counter shows 10, the entry leaves the list and
        // the win check does not conclude. The frame after it counts the remaining bot, which is
        // below zero, and ends the level.
        world.Step(0.1f);
        Assert.Equal("10", MatchFixture.Shown(m.Controller.EnemyCounter));
        Assert.True(m.Controller.enemyAlive);
        Assert.Single(m.Controller.enemy);

        world.Step(0.1f);
        Assert.Equal("0", MatchFixture.Shown(m.Controller.EnemyCounter));
        Assert.False(m.Controller.enemyAlive);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.5f, true)]
    public void Only_health_below_zero_loses_the_match(float health, bool lost)
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([100f]);
        m.Player.Health = health;

        world.Frames(3);

        Assert.Equal(!lost, m.Controller.playerAlive);
    }

    [Fact]
    public void The_loss_sequence_shows_the_interstitial_turns_the_music_to_the_loss_clip_shows_the_panel_then_smiles()
    {
        using var world = GameWorld.Create();
        // With a load delay of 0.5 s the interstitial is ready well before the loss sequence asks
        // for it at 3 s.
        var network = AdNetwork.Install(world, new AdSettings { Fill = AdFillMode.Always, LoadDelay = 0.5f });
        var m = new MatchFixture([100f]);
        world.Step(0.1f);
        m.Player.Health = -1f;

        world.Frames(1);  // the loss starts
        // The checks stand on both sides of each moment: no advertisement by frame 30 but one by
        // 32, no panel by frame 40 but one by 42, and the smile by frame 63.
        world.Frames(29);
        Assert.Equal(FullscreenKind.None, network.Presentation.Kind);
        world.Frames(2);  // 3 s later
        Assert.Equal(FullscreenKind.Interstitial, network.Presentation.Kind);
        world.Frames(8);  // 1 s more
        Assert.False(m.LostPanel.ActiveSelf);
        world.Frames(2);
        Assert.True(m.LostPanel.ActiveSelf);
        Assert.Same(m.Controller.LoseClip, m.Music.Clip);
        Assert.True(m.Music.IsPlaying);
        Assert.False(MatchFixture.Heard(world, "smile"));

        world.Frames(21);
        Assert.True(MatchFixture.Heard(world, "smile"));
    }

    [Fact]
    public void Without_a_music_object_the_loss_panel_still_shows()
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([100f]);
        // Destroyed before the first step, so the loss sequence has no music to turn over and must
        // log a warning and carry on.
        EngineObject.Destroy(m.Music.GameObject);
        m.Player.Health = -1f;

        world.Frames(45);

        Assert.True(m.LostPanel.ActiveSelf);
        Assert.True(world.Log.Contains(LogLevel.Warning, "\"Musics\""));
    }

    [Theory]
    [InlineData(45, 0, 15, 0, 60, "60 / 100", false)]
    [InlineData(95, 0, 15, 1, 0, "0 / 150", true)]
    [InlineData(140, 0, 15, 1, 0, "0 / 150", true)]  // coins paid outside addCoin are measured at the next payment
    [InlineData(0, 0, 1000, 1, 0, "0 / 150", true)]  // one level per payment at most
    [InlineData(440, 7, 15, 8, 0, "0 / 400", true)]
    [InlineData(int.MaxValue - 5, 0, 15, 1, 0, "0 / 150", true)]  // a sum past the integer limit saturates, never wraps
    public void Coins_fill_the_bar_and_a_full_bar_raises_one_level(int coins, int rank, int pay, int rankAfter, int coinsAfter, string bar, bool levelUp)
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([100f], coins, rank);
        world.Step(0.1f);

        // The payment is added to the stored coins and the sum compared with the limit of the
        // current rank. 95 + 15 = 110 reaches 100, so the rank goes up and the bar restarts at 0;
        // the 10 left over are not carried on. 45 + 15 = 60 just fills the bar further.
        m.Controller.addCoin(pay);

        Assert.Equal((rankAfter, coinsAfter), (world.Prefs.GetInt("Rank"), world.Prefs.GetInt("Coin")));
        Assert.Equal(bar, MatchFixture.Shown(m.Controller.coin));
        Assert.Equal((rankAfter + 1).ToString(), MatchFixture.Shown(m.Controller.level));
        // The panel and its sound come within 11 frames of the payment, and the panel has closed
        // again 50 frames later.
        world.Frames(11);
        Assert.Equal(levelUp, m.LevelUpPanel.ActiveSelf);
        Assert.Equal(levelUp, MatchFixture.Heard(world, "levelup"));
        world.Frames(50);
        Assert.False(m.LevelUpPanel.ActiveSelf);
    }

    [Fact]
    public void The_player_is_dressed_from_the_stored_outfit_values()
    {
        using var world = GameWorld.Create();
        // Stored outfit values count from 1, with 0 for nothing worn: 2 picks the jacket at index
        // 1, and hat 0 leaves every hat off. A worn jacket also hides the bare body.
        world.Prefs.SetInt("Jacket", 2);
        world.Prefs.SetInt("hat", 0);
        var m = new MatchFixture([100f]);
        for (int i = 0; i < 3; i++) { m.Cloth.Jackets.Add(new GameObject("jacket" + i)); m.Cloth.HatsHelmet.Add(new GameObject("hat" + i)); }
        m.Cloth.M_Body = new GameObject("body");

        world.Step(0.1f);

        Assert.Equal([false, true, false], m.Cloth.Jackets.Select(j => j.ActiveSelf));
        Assert.False(m.Cloth.M_Body.ActiveSelf);
        Assert.All(m.Cloth.HatsHelmet, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void The_marker_bobs_towards_the_nearest_living_bot_and_stops_when_there_is_none()
    {
        using var world = GameWorld.Create();
        var arrow = new GameObject("Arrow").Transform;
        var m = new MatchFixture([-1f, 100f, 100f], configure: c => c.Arrow = arrow);
        // The living bots stand 50 m and 80 m from the origin. The bot at -1 is nearer, at 10 m,
        // and has to be passed over.
        m.Bots[1].Transform.Position = new Vector3(40, 0, 30);
        m.Bots[2].Transform.Position = new Vector3(80, 0, 0);

        world.Frames(600);

        Assert.True(m.Controller.ArrowEnable);
        Assert.Equal(40f, arrow.Position.X, 1);
        Assert.Equal(30f, arrow.Position.Z, 1);
        Assert.InRange(arrow.Position.Y, 9f, 21f);

        // A list emptied during the match counts as all bots beaten, unlike a level that held none
        // from the start.
        m.Controller.enemy.Clear();
        world.Step(0.1f);
        Assert.False(m.Controller.ArrowEnable);
        Assert.Equal("0", MatchFixture.Shown(m.Controller.EnemyCounter)); // counter and checks go on
        Assert.False(m.Controller.enemyAlive);
    }

    [Theory]
    [InlineData(AdFillMode.Always, false, FullscreenKind.RewardedFilm)]
    [InlineData(AdFillMode.Always, true, FullscreenKind.Interstitial)] // the video's last load failed, the interstitial's did not
    [InlineData(AdFillMode.Never, false, FullscreenKind.None)]         // the interstitial path, which finds nothing loaded
    public void A_won_match_asks_for_the_rewarded_video_unless_its_last_load_failed(AdFillMode fill, bool videoFailed, FullscreenKind shown)
    {
        using var world = GameWorld.Create();
        var network = AdNetwork.Install(world, new AdSettings { Fill = fill, LoadDelay = 0.5f });
        var m = new MatchFixture([-1f]);
        world.Frames(20);   // every load has answered
        // Set after the loads have answered, so the flag still stands when the win sequence asks
        // for an advertisement at about frame 32.
        if (videoFailed) m.Ads.RewerdFailed = true;

        world.Frames(12);

        Assert.Equal(fill == AdFillMode.Never || videoFailed, m.Ads.RewerdFailed);
        Assert.Equal(shown, network.Presentation.Kind);
    }

    [Fact]
    public void Kills_damage_and_coins_of_the_match_reach_the_feed_and_the_loss_card()
    {
        using var world = GameWorld.Create();
        var m = new MatchFixture([30f, 30f, 30f]);
        var card = new GameObject("Card").AddComponent<Text>();
        m.LostPanel.AddComponent<MatchCard>().Card = card;
        var feedText = new GameObject("KillFeed").AddComponent<Text>();
        var feed = feedText.GameObject.AddComponent<KillFeed>();
        feed.Lines = feedText;
        world.Step(0.1f);

        m.Bots[0].TakeDamage(Vector3.Zero, Vector3.UnitZ, 20);
        m.Bots[0].TakeDamage(Vector3.Zero, Vector3.UnitZ, 20);   // 10 -> -10: the kill, counting the 10 that were left
        m.Bots[0].TakeDamage(Vector3.Zero, Vector3.UnitZ, 20);   // a dead body's hit counts for nothing
        m.Bots[2].TakeDamage(Vector3.Zero, Vector3.UnitZ, 40);
        m.Controller.addCoin(15);
        m.Controller.addCoin(15);
        world.Step(0.1f);
        Assert.Equal("You -> Bot 1\nYou -> Bot 3", feedText.Content);

        m.Player.Health = -1f;
        world.Frames(45);

        Assert.True(m.LostPanel.ActiveSelf);
        // Damage counts no more than the health a bot had left: 20 + 10 + 0 from the first bot and
        // 30 from the third make 60. One bot still stands ahead of the player, hence second of
        // three bots and a player. No shot was recorded, so accuracy is a dash.
        Assert.Equal("<b>#2 of 4</b>   ALIVE 1\nKills 2   Damage 60   Accuracy -\nSurvived 0:00   Coins +30", card.Content);
        world.Frames(90);   // the lines have gone, the card keeps its figures
        Assert.Equal("", feedText.Content);
    }
}
