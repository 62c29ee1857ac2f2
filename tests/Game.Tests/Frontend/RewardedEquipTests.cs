/*
 * Runs the wardrobe's rewarded video, an interstitial and a native advert viewer against an advert
 * network with short fixed timings. Menu installs the network, builds the menu fixture and runs
 * frames until a first video can be ready; tests then tap pieces, start the video and step the
 * world to its end, to an early close or to a refusal. Tapped pieces stay pending until a reward
 * arrives, so outcomes are read from the preference store as well as from the panel and the log.
 * The last two tests build their own objects instead of the menu.
 */
using Zonefall.Game.Ads;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Tests.Frontend;

public sealed class RewardedEquipTests
{
    /// <summary>
    /// The network goes in first so that the menu's own request for a video meets it. Four frames
    /// of 0.1 s outlast the load delay of 0.2 s; with a fill of Never there is still no video
    /// afterwards.
    /// </summary>
    private static (MenuFixture f, AdNetwork network) Menu(World world, AdFillMode fill = AdFillMode.Always, Action<PreferenceStore>? store = null)
    {
        var network = AdNetwork.Install(world, new AdSettings { Fill = fill, LoadDelay = 0.2f, FilmSeconds = 1f });
        var f = MenuFixture.Create(world, store);
        world.Frames(4);
        return (f, network);
    }

    [Fact]
    public void One_watched_video_stores_every_piece_tapped_before_it()
    {
        using var world = GameWorld.Create();
        var (f, network) = Menu(world);
        f.Menu.onChangeJacket(2);
        f.Menu.onChangeSoes(4);

        f.Menu.OnVideoAdClicked();
        Assert.Equal(FullscreenKind.RewardedFilm, network.Presentation.Kind);
        // 1.5 s of frames outlast the film of 1 s, so both the reward and the closing have been
        // handled.
        world.Frames(15);

        Assert.Equal(2, world.Prefs.GetInt("Jacket"));
        Assert.Equal(4, world.Prefs.GetInt("Shoes"));
        Assert.Equal("Item Equiped", f.MessageText);
        Assert.True(f.Message.ActiveSelf);
        Assert.False(f.WatchShown);
        // The menu logs these ordinary events at Error level, so the check has to ask for that
        // level.
        Assert.True(world.Log.Contains(LogLevel.Error, "HandleRewardedAdRewarded event received for 10 coins"));
        Assert.True(world.Log.Contains(LogLevel.Error, "HandleRewardedAdClosed event received"));
        Assert.Equal(0, world.Prefs.GetInt("Coin")); // the wardrobe's video pays no coins
    }

    [Fact]
    public void Tapping_back_to_the_equipped_jacket_forgets_the_first_tap()
    {
        using var world = GameWorld.Create();
        var (f, _) = Menu(world, store: p => p.SetInt("Jacket", 5));
        f.Menu.onChangeJacket(1);
        f.Menu.onChangeJacket(5);

        // The reward is handed in directly, without a film. Had the tap on 1 stayed pending, this
        // would store 1 over the equipped 5.
        f.Menu.HandleUserEarnedReward(f.Menu.rewardedAd, new Reward("coins", 10));

        Assert.Equal(5, world.Prefs.GetInt("Jacket"));
    }

    [Fact]
    public void A_video_closed_early_stores_nothing_and_a_new_one_starts_loading()
    {
        using var world = GameWorld.Create();
        var (f, network) = Menu(world);
        f.Menu.onChangePant(3);
        // Kept for comparison: an advert object serves one showing, and closing puts a new one in
        // its place.
        var first = f.Menu.rewardedAd;
        f.Menu.OnVideoAdClicked();
        world.Step(0.1f);

        // The film has run 0.1 s of its 1 s, so this click closes it before the reward is due.
        Assert.True(network.Click(0.93f, 0.06f));
        world.Frames(3);

        Assert.Equal(0, world.Prefs.GetInt("Pant"));
        Assert.NotSame(first, f.Menu.rewardedAd);
        Assert.True(world.Log.Contains(LogLevel.Error, "HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void With_no_video_loaded_the_panel_says_so_and_hides_its_button_until_the_next_tap()
    {
        using var world = GameWorld.Create();
        var (f, _) = Menu(world, AdFillMode.Never);
        f.Menu.onChangeJacket(2);

        f.Menu.OnVideoAdClicked();
        Assert.Equal("No Ads Available Kindly Check Later", f.MessageText);
        Assert.False(f.WatchShown);

        // Another tap brings the watch button back, but without a reward the jacket is still not
        // stored.
        f.Menu.onChangeJacket(3);
        Assert.True(f.WatchShown);
        Assert.Equal(0, world.Prefs.GetInt("Jacket"));
    }

    [Fact]
    public void A_failed_load_is_asked_again_at_once_and_a_failed_show_is_only_logged()
    {
        using var world = GameWorld.Create();
        var (f, _) = Menu(world, AdFillMode.Never);
        var seen = new HashSet<RewardedAd>();
        // Counts distinct advert objects over 1 s. With each attempt failing after about 0.2 s,
        // close to five can appear, so four leaves room for frame rounding.
        for (int i = 0; i < 10; i++) { world.Step(0.1f); seen.Add(f.Menu.rewardedAd!); }
        Assert.True(seen.Count >= 4);

        f.Menu.HandleRewardedAdFailedToShow(null, new AdErrorEventArgs("gone"));
        Assert.True(world.Log.Contains(LogLevel.Error, "HandleRewardedAdFailedToShow event received with message: gone"));
    }

    [Fact]
    public void An_interstitial_component_shows_one_interstitial_at_its_first_showing_only()
    {
        using var world = GameWorld.Create();
        // The automatic close after 0.1 s clears an interstitial well within the ten frames that
        // follow each showing.
        var network = AdNetwork.Install(world, new AdSettings { LoadDelay = 0.1f, InterstitialAutoClose = 0.1f });
        world.Prefs.SetInt("InitValues", 1);
        new GameObject("Ads").AddComponent<adManager>().loadBanner = false;
        world.Frames(3);
        var panel = new GameObject("Panel");
        // Hidden before the component is added, so the first pass of the loop is its first
        // showing.
        panel.SetActive(false);
        panel.AddComponent<Inter>();
        int shown = 0;

        for (int i = 0; i < 3; i++)
        {
            panel.SetActive(true);
            // The step is shorter than the automatic close of 0.1 s, so an interstitial would
            // still be up at the check. The ten frames after it leave time to load another, so a
            // missing advert does not explain the later passes showing none.
            world.Step(0.05f);
            if (network.Presentation.Kind == FullscreenKind.Interstitial) shown++;
            world.Frames(10);
            panel.SetActive(false);
            world.Frames(10);
        }

        Assert.Equal(1, shown);
    }

    [Fact]
    public void A_native_ad_viewer_without_an_advert_manager_logs_and_shows_its_panel_from_the_first_frame()
    {
        using var world = GameWorld.Create();
        new GameObject("GameController");
        var main = new GameObject("Native");
        var go = new GameObject("Viewer");
        go.SetActive(false);
        go.AddComponent<NativeAdViewer>().Main = main;

        go.SetActive(true);
        // Activation hides the panel before any frame has run; the first frame then shows it, even
        // with no advert manager on the GameController object.
        Assert.False(main.ActiveSelf);
        world.Step(0.1f);

        Assert.True(main.ActiveSelf);
        Assert.True(world.Log.Contains(LogLevel.Info, "erere"));
    }
}
