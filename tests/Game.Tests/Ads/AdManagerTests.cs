/*
 * Tests the advert manager against a simulated ad network with a chosen load delay, fill mode and
 * reward. NewManager sets up the player data, an optional message panel and the manager, after
 * which the tests advance the world and check coins, log entries, banners and what the network
 * presents. A test must create its world first, because NewManager works on the current one, and
 * AdNetwork.Install comes before the manager so that its first requests reach the configured
 * network.
 */
using Zonefall.Game.Ads;
using Zonefall.Game.Profile;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Tests.Ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// Builds the manager on an inactive object and activates it last, so that loadBanner, the
    /// panel and whatever configure sets are in place before the component starts.
    /// </summary>
    private static adManager NewManager(bool loadBanner = true, bool withMessage = true, Action<adManager>? configure = null)
    {
        World.Current!.Prefs.SetInt("InitValues", 1);
        new GameObject("PlayerData").AddComponent<SavePlayerData>();
        var go = new GameObject("Ads");
        go.SetActive(false);
        var ads = go.AddComponent<adManager>();
        ads.loadBanner = loadBanner;
        if (withMessage)
        {
            var panel = new GameObject("RewardPanel");
            var text = new GameObject("Text");
            // The child has to be called Text, as MessageOf looks it up by that name. The panel
            // starts hidden, so finding it active later proves that the payout opened it.
            text.Transform.SetParent(panel.Transform);
            text.AddComponent<Text>();
            panel.SetActive(false);
            ads.RewerdMsg = panel;
        }
        configure?.Invoke(ads);
        go.SetActive(true);
        return ads;
    }

    private static string MessageOf(adManager ads) => ads.RewerdMsg!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// The coins are cut to a whole number but the message shows the exact product: 3 * 1.5 is 4.5,
    /// which pays 4 and displays X 4.5.
    /// </summary>
    [Theory]
    [InlineData(10.0, 15, "X 15")]
    [InlineData(3.0, 4, "X 4.5")]
    [InlineData(1.0, 1, "X 1.5")]
    public void A_watched_video_pays_one_and_a_half_times_its_amount_truncated(double amount, int coins, string message)
    {
        using var world = GameWorld.Create();
        world.Prefs.SetInt("Coin", 20);
        var ads = NewManager();
        // The step lets the manager obtain playerData, and load then reads the 20 coins stored
        // above, so the payout is added to them.
        world.Step(0.1f);
        ads.playerData!.load();

        // Calls the reward handler directly, without showing a film, so the sum is tested apart
        // from loading and playback.
        ads.HandleUserEarnedReward(ads.rewardedAd, new Reward("coins", amount));

        Assert.Equal(20 + coins, world.Prefs.GetInt("Coin"));
        Assert.Equal(message, MessageOf(ads));
        Assert.True(ads.RewerdMsg!.ActiveSelf);
        Assert.True(world.Log.Contains(LogLevel.Error, "HandleRewardedAdRewarded event received for " + amount + " coins"));
    }

    [Fact]
    public void A_film_watched_to_its_end_pays_the_configured_reward_without_a_message_panel()
    {
        using var world = GameWorld.Create();
        // The film lasts one second and is worth 10, so starting from no coins the player ends
        // with 10 * 1.5 = 15.
        var network = AdNetwork.Install(world, new AdSettings { LoadDelay = 0.2f, FilmSeconds = 1f, RewardAmount = 10 });
        var ads = NewManager(withMessage: false);
        world.Frames(3);

        // The three frames before this let the 0.2 s load finish; a film must be ready before it
        // can be shown. The payout then has to work with RewerdMsg left null.
        ads.ShowRewerdVideo();
        Assert.Equal(FullscreenKind.RewardedFilm, network.Presentation.Kind);
        world.Frames(12);

        Assert.Equal(15, world.Prefs.GetInt("Coin"));
        Assert.True(world.Log.Contains(LogLevel.Error, "HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void A_failing_rewarded_load_is_retried_at_every_answer_and_stays_failed()
    {
        using var world = GameWorld.Create();
        AdNetwork.Install(world, new AdSettings { Fill = AdFillMode.Never, LoadDelay = 0.5f });
        var ads = NewManager();
        // The set counts distinct request objects. Over 30 steps of 0.1 s an answer comes about
        // every 0.5 s, and each failure replaces rewardedAd with a new one, giving six or seven.
        var seen = new HashSet<RewardedAd>();

        for (int i = 0; i < 30; i++)
        {
            world.Step(0.1f);
            seen.Add(ads.rewardedAd!);
        }

        Assert.True(ads.RewerdFailed);
        Assert.InRange(seen.Count, 6, 7); // one new request per half-second answer
        // the interstitial and the banner fail once each and are not asked for again
        Assert.Equal(2, world.Logged().Count(e => e.Level == LogLevel.Error && e.Message == "HandleFailedToReceiveAd event received with message: No fill"));
    }

    [Fact]
    public void A_successful_load_clears_the_failed_flag()
    {
        using var world = GameWorld.Create();
        AdNetwork.Install(world, new AdSettings { LoadDelay = 0.2f });
        var ads = NewManager();
        // Set by hand, so that reading false afterwards proves a successful load cleared it and
        // not merely that it was never raised.
        ads.RewerdFailed = true;

        world.Frames(4);

        Assert.False(ads.RewerdFailed);
    }

    [Fact]
    public void CloseBanner_without_a_banner_does_nothing_and_with_one_hides_it()
    {
        using var world = GameWorld.Create();
        AdNetwork.Install(world, new AdSettings { LoadDelay = 0.2f });
        // Both managers share the world and the network; only the second asks for a banner. This
        // shows that closing without one neither throws nor creates a banner.
        var without = NewManager(loadBanner: false);
        var with = NewManager(loadBanner: true);
        world.Frames(4);

        without.CloseBanner();
        Assert.Null(without.bannerView);
        Assert.True(with.bannerView!.IsVisible);
        Assert.Equal(AdPosition.BottomLeft, with.bannerView.Position);
        with.GoTopBanner();
        Assert.Equal(AdPosition.Top, with.bannerView.Position);
        // CloseBanner hides the banner but keeps the object, which is why ShowBanner can bring the
        // same one back.
        with.CloseBanner();
        Assert.False(with.bannerView.IsVisible);
        with.ShowBanner();
        Assert.True(with.bannerView.IsVisible);
    }

    [Fact]
    public void An_interstitial_asked_for_before_it_loads_shows_later_once_loaded()
    {
        using var world = GameWorld.Create();
        var network = AdNetwork.Install(world, new AdSettings { LoadDelay = 1f });
        var ads = NewManager();
        world.Step(0.1f);

        // The call returns false because the load takes 1 s, but the wish is remembered: the
        // interstitial opens by itself once loaded, without another successful call.
        Assert.False(ads.ShowInterstitial());
        Assert.Equal(FullscreenKind.None, network.Presentation.Kind);
        world.Frames(12);
        Assert.False(ads.ShowInterstitial()); // shown now, so no longer loaded

        Assert.Equal(FullscreenKind.Interstitial, network.Presentation.Kind);
    }

    [Fact]
    public void The_reward_button_is_usable_only_while_a_video_is_ready()
    {
        using var world = GameWorld.Create();
        AdNetwork.Install(world, new AdSettings { LoadDelay = 0.5f });
        Button? button = null;
        // The button is made inside configure so that the manager already has it when activated;
        // the assignment also keeps a reference for the checks.
        var ads = NewManager(configure: a => a.RewerdButton = button = new GameObject("Reward").AddComponent<Button>());

        // At 0.1 s the 0.5 s load is still running, so the button is off. Showing the film uses up
        // the loaded video, so a step later the button is off again.
        world.Step(0.1f);
        Assert.False(button!.Interactable);
        world.Frames(6);
        Assert.True(button.Interactable);
        ads.ShowRewerdVideo();
        world.Step(0.1f);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void The_scene_s_adverts_fall_silent_when_it_ends()
    {
        using var world = GameWorld.Create();
        var network = AdNetwork.Install(world, new AdSettings { Fill = AdFillMode.Never, LoadDelay = 0.5f });
        var ads = NewManager();
        world.Frames(3);

        // With Never as the fill mode, a living manager would ask for a new video after each
        // failure. No pending request after 20 more frames shows that destroying it ended the
        // cycle.
        EngineObject.Destroy(ads.GameObject);
        world.Frames(20);

        Assert.Equal(0, network.PendingCount);
        Assert.Equal(FullscreenKind.None, network.Presentation.Kind);
    }
}
