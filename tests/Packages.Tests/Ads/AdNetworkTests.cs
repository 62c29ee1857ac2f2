/*
 * Drives an advert network by hand in a world whose preferences stay in memory. A test installs a
 * network with chosen settings, makes an advert for one of its units, asks for a load and steps
 * the world until the answer is due. Event handlers append short texts to one shared list, so a
 * single comparison checks which events came and in what order. Time moves only when a test steps
 * frames, so load delays and film lengths become frame counts. xUnit builds a new instance per
 * test case, so the world and the list start fresh.
 */
using Zonefall.Packages.Ads;

namespace Zonefall.Packages.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Seed = 3, Log = new EngineLog { ToConsole = false }.Capture() });
    private readonly List<string> _heard = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Pays 7 gems rather than the default ten coins, so a test that hears "reward 7 gems" knows
    /// these settings were used. Pass init: false to test a network that has not been initialised.
    /// </summary>
    private AdNetwork Network(AdFillMode fill = AdFillMode.Always, float delay = 1f, double rate = 1, float film = 5f, bool init = true)
    {
        var network = AdNetwork.Install(_world, new AdSettings { Fill = fill, FillRate = rate, LoadDelay = delay, FilmSeconds = film, RewardAmount = 7, RewardType = "gems" });
        // The network's own id is handed back to it because a different one is refused with a
        // logged error.
        if (init) network.Initialize(network.Settings.ApplicationId);
        return network;
    }

    /// <summary>
    /// A quarter second has an exact float value, so four default frames add up to exactly one
    /// second with no rounding near a deadline.
    /// </summary>
    private void Frames(int n, float dt = 0.25f)
    {
        for (int i = 0; i < n; i++) _world.Step(dt);
    }

    /// <summary>
    /// Subscribes before the caller can load or show, so no event is missed. A null unit falls back
    /// to the network's own rewarded unit.
    /// </summary>
    private RewardedAd Rewarded(AdNetwork network, string? unit = null)
    {
        var ad = new RewardedAd(network, unit ?? network.Settings.RewardedUnitId);
        ad.OnAdLoaded += (_, _) => _heard.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => _heard.Add("failed to load: " + e.Message);
        ad.OnAdOpening += (_, _) => _heard.Add("opening");
        ad.OnAdFailedToShow += (_, e) => _heard.Add("failed to show: " + e.Message);
        ad.OnUserEarnedReward += (_, r) => _heard.Add($"reward {r.Amount} {r.Type}");
        ad.OnAdClosed += (_, _) => _heard.Add("closed");
        return ad;
    }

    [Fact]
    public void A_load_answers_on_the_main_loop_only_after_its_delay()
    {
        var network = Network(delay: 1f);
        var ad = Rewarded(network);
        ad.LoadAd(AdRequest.Empty);

        // Three frames make 0.75 s, short of the 1 s delay; the fourth reaches it exactly.
        Frames(3);
        Assert.Empty(_heard);
        Assert.False(ad.IsLoaded());
        Frames(1);

        Assert.Equal(["loaded"], _heard);
        Assert.True(ad.IsLoaded());
    }

    [Theory]
    [InlineData(AdFillMode.Never, true, null, "failed to load: No fill")]
    [InlineData(AdFillMode.Always, false, null, "failed to load: The advert network is not initialised")]
    [InlineData(AdFillMode.Always, true, "someone-else", "failed to load: Unknown ad unit id \"someone-else\"")]
    [InlineData(AdFillMode.Rate, true, null, "failed to load: No fill")] // a rate of 0
    public void A_load_that_cannot_fill_says_why(AdFillMode fill, bool init, string? unit, string expected)
    {
        // A rate of 0 makes the Rate row certain to fail. The Always rows must fail for their own
        // reasons, which the exact message proves.
        var network = Network(fill, rate: 0, init: init);
        var ad = Rewarded(network, unit);
        ad.LoadAd(AdRequest.Empty);

        // 1.25 s runs past the 1 s delay, so a second failure report in that time would show up
        // too.
        Frames(5);

        Assert.Equal([expected], _heard);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_watched_film_counts_down_then_pays_the_account_s_reward_and_closes()
    {
        var network = Network(film: 2f);
        var ad = Rewarded(network);
        ad.LoadAd(AdRequest.Empty);
        Frames(4);

        // One frame after this call the count still reads the full 2; after five frames (1.25 s)
        // it reads 1, and after nine (2.25 s) the film has ended by itself.
        ad.Show();
        Frames(1);
        Assert.Equal(FullscreenKind.RewardedFilm, network.Presentation.Kind);
        Assert.Equal(2, network.Presentation.CountdownSeconds);
        // Showing spends the loaded film, so the next Show needs another LoadAd first.
        Assert.False(ad.IsLoaded());
        Frames(4);
        Assert.Equal(1, network.Presentation.CountdownSeconds);
        Frames(4);

        Assert.Equal(["loaded", "opening", "reward 7 gems", "closed"], _heard);
        Assert.Equal(FullscreenKind.None, network.Presentation.Kind);
    }

    [Fact]
    public void A_film_closed_early_pays_nothing()
    {
        var network = Network(film: 5f);
        var ad = Rewarded(network);
        ad.LoadAd(AdRequest.Empty);
        Frames(4);
        ad.Show();
        Frames(4);

        var close = network.Presentation.CloseButton;
        // The button's rectangle is in fractions of the screen, as Click expects. Aiming at its
        // centre keeps the test clear of edge rounding.
        Assert.True(network.Click(close.X + close.Width / 2, close.Y + close.Height / 2));
        // 7.5 s is longer than the whole 5 s film, so a reward paid late, at the film's natural
        // end, would be caught.
        Frames(30);

        Assert.Equal(["loaded", "opening", "closed"], _heard);
    }

    [Fact]
    public void Showing_a_film_that_has_not_loaded_reports_a_failure_to_show()
    {
        var network = Network();
        var ad = Rewarded(network);

        ad.Show();
        // One frame is stepped before looking, so the test holds whether the failure is raised
        // inside Show or on the next frame.
        Frames(1);

        Assert.Equal(["failed to show: The rewarded video is not loaded"], _heard);
        Assert.Equal(FullscreenKind.None, network.Presentation.Kind);
    }

    [Fact]
    public void An_interstitial_asked_for_too_early_shows_nothing_and_can_show_once_loaded()
    {
        var network = Network(delay: 1f);
        var card = new InterstitialAd(network, network.Settings.InterstitialUnitId);
        card.OnAdOpening += (_, _) => _heard.Add("opening");
        card.OnAdClosed += (_, _) => _heard.Add("closed");
        card.LoadAd(AdRequest.Empty);

        // No time has passed since the load was asked for, so nothing can be ready. The five
        // frames that follow make 1.25 s, past the 1 s delay.
        card.Show();
        Frames(1);
        Assert.Equal(FullscreenKind.None, network.Presentation.Kind);

        Frames(4);
        card.Show();
        Frames(1);
        Assert.Equal(FullscreenKind.Interstitial, network.Presentation.Kind);
        Assert.False(card.IsLoaded());
        network.Click(0.5f, 0.5f); // the card's body does not close it
        Frames(1);
        Assert.Equal(FullscreenKind.Interstitial, network.Presentation.Kind);
        network.CloseFullscreen();
        Frames(1);

        Assert.Equal(["opening", "closed"], _heard);
    }

    [Fact]
    public void A_loaded_banner_shows_itself_bottom_left_and_can_move_hide_and_show()
    {
        var network = Network(delay: 0.5f);
        var banner = new BannerView(network, network.Settings.BannerUnitId, AdSize.Banner, AdPosition.BottomLeft);
        banner.LoadAd(AdRequest.Empty);
        Assert.False(banner.IsVisible);
        Frames(2);

        Assert.True(banner.IsVisible);
        // Fractions of the screen with Y measured down from the top. A 320 by 50 banner on 1280 by
        // 720 is 0.25 wide and about 0.069 high, so at the bottom its top edge lies at about
        // 0.931.
        Assert.Equal(new ScreenRect(0f, 1f - 50f / 720f, 320f / 1280f, 50f / 720f), banner.ScreenRectOn(1280, 720));
        banner.SetPosition(AdPosition.Top);
        Assert.Equal(0f, banner.ScreenRectOn(1280, 720).Y);
        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        Assert.Contains(banner, network.Banners);
    }

    [Fact]
    public void A_reload_asked_for_inside_a_failure_waits_for_the_next_frame()
    {
        var network = Network(AdFillMode.Never, delay: 0f);
        var ad = new RewardedAd(network, network.Settings.RewardedUnitId);
        int failures = 0;
        // The handler asks again from inside the failure. With a delay of 0, answering that
        // request in the same frame would loop without end; held to the next frame, it gives one
        // failure per frame, so five frames give 5.
        ad.OnAdFailedToLoad += (_, _) => { failures++; ad.LoadAd(AdRequest.Empty); };
        ad.LoadAd(AdRequest.Empty);

        Frames(5);

        Assert.Equal(5, failures);
    }

    [Fact]
    public void A_destroyed_advert_hears_nothing_more()
    {
        var network = Network();
        var ad = Rewarded(network);
        ad.LoadAd(AdRequest.Empty);
        // Destroying must drop the pending load as well as silence the events, which is why the
        // count of pending work is checked after 2.5 s, well past the delay.
        ad.Destroy();

        Frames(10);

        Assert.Empty(_heard);
        Assert.Equal(0, network.PendingCount);
    }

    [Fact]
    public void A_wrong_application_id_is_logged()
    {
        var network = Network(init: false);

        network.Initialize("not-ours");

        Assert.False(network.IsInitialized);
        Assert.True(_world.Log.Contains(LogLevel.Error, "unknown application id \"not-ours\""));
    }

    [Fact]
    public void The_film_is_drawn_over_the_screen_with_its_countdown_and_close_button()
    {
        var network = Network(film: 3f);
        var ad = Rewarded(network);
        ad.LoadAd(AdRequest.Empty);
        Frames(4);
        ad.Show();

        Frames(1);

        var commands = _world.Overlay.Commands.ToArray();
        Assert.Contains(commands, c => c.Kind == OverlayCommandKind.Text && c.Text == "Reward in 3");
        var screen = _world.Overlay.ScreenSize;
        var close = network.Presentation.CloseButton;
        // The presentation keeps fractions while the overlay draws in its own screen units, so
        // each side is scaled by the screen size. Vector4 equality is exact, so the drawing code
        // must compute these products the same way.
        Assert.Contains(commands, c => c.Kind == OverlayCommandKind.Rect && c.Rect == new Vector4(close.X * screen.X, close.Y * screen.Y, close.Width * screen.X, close.Height * screen.Y));
        // 5 s outlasts the 3 s film, after which no countdown text may be left on the overlay.
        Frames(20);
        Assert.DoesNotContain(_world.Overlay.Commands.ToArray(), c => c.Kind == OverlayCommandKind.Text);
    }
}
