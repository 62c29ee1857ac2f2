using System.Numerics;
using System.Runtime.CompilerServices;
using Zonefall.Engine;

namespace Zonefall.Packages.Ads;

/// <summary>The local house-ad network of one world: loads answer after a delay, notifications arrive on the main loop.</summary>
/// <remarks>Runs on real (unscaled) time, so adverts load and films play while the game is paused.</remarks>
public sealed class AdNetwork
{
    private static readonly ConditionalWeakTable<World, AdNetwork> ByWorld = new();

    private struct Pending
    {
        public double DueAt;
        public AdBase Ad;
        public bool IsLoad;
        public AdNotice Notice;
        public string? Message;
        public Reward? Reward;
    }

    private readonly World _world;
    private readonly List<Pending> _queue = new();
    private readonly List<Pending> _due = new();
    private readonly List<BannerView> _banners = new();
    private AdNetworkDriver? _driver;

    private AdNetwork(World world, AdSettings settings)
    {
        _world = world;
        Settings = settings;
    }

    /// <summary>The network of the running world, made on first use from content/ads.json.</summary>
    public static AdNetwork Current => For(World.Current ?? throw new InvalidOperationException("no world is running"));

    /// <summary>The settings of the running world's network, or the built-in ones when no world runs.</summary>
    public static AdSettings CurrentSettings => World.Current is { } w ? For(w).Settings : AdSettings.Default;

    public static AdNetwork For(World world) => ByWorld.GetValue(world, static w => new AdNetwork(w, ReadSettings(w)));

    /// <summary>Gives a world a network with the given settings, replacing any earlier one (tests, tools).</summary>
    public static AdNetwork Install(World world, AdSettings settings)
    {
        var network = new AdNetwork(world, settings);
        ByWorld.AddOrUpdate(world, network);
        return network;
    }

    private static AdSettings ReadSettings(World world)
    {
        string? path = world.Assets.FullPath(AdSettings.FileName);
        return path is null ? AdSettings.Default : AdSettings.Load(path, world.Log);
    }

    public AdSettings Settings { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>Seconds of real time the network has run.</summary>
    public double Clock { get; private set; }

    public AdPresentation Presentation { get; } = new();

    /// <summary>Banners that are loaded and not destroyed (draw those whose IsVisible is set).</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Notifications waiting for their time.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Opens the account; a wrong application id is logged and every load then fails.</summary>
    public void Initialize(string applicationId)
    {
        if (string.Equals(applicationId, Settings.ApplicationId, StringComparison.Ordinal)) { IsInitialized = true; return; }
        _world.Log.Error($"Advert network: unknown application id \"{applicationId}\"; adverts will not load");
    }

    // ---- the main loop ----

    /// <summary>Advances the film and delivers every notification that is due; ones raised meanwhile wait for the next tick.</summary>
    public void Tick(float deltaSeconds)
    {
        if (deltaSeconds > 0f) Clock += deltaSeconds;
        AdvanceFullscreen(deltaSeconds);

        _due.Clear();
        int w = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var p = _queue[i];
            if (p.DueAt <= Clock) _due.Add(p);
            else _queue[w++] = p;
        }
        _queue.RemoveRange(w, _queue.Count - w);

        for (int i = 0; i < _due.Count; i++)
        {
            var p = _due[i];
            if (p.Ad.IsDestroyed) continue;
            try
            {
                if (p.IsLoad) ResolveLoad(p.Ad);
                else p.Ad.Deliver(p.Notice, p.Message, p.Reward);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Advert notification {p.Notice} of unit \"{p.Ad.AdUnitId}\" failed in its handler: {e.Message}");
            }
        }
        _due.Clear();
    }

    /// <summary>A tap at screen fractions; closes the full-screen advert when it hits the close button.</summary>
    public bool Click(float x, float y)
    {
        if (Presentation.Kind == FullscreenKind.None) return false;
        if (Presentation.CloseButton.Contains(x, y)) { CloseFullscreen(); return true; }
        if (Presentation.Ad is InterstitialAd card) Notify(card, AdNotice.LeavingApplication);
        return true;
    }

    /// <summary>Closes the card, or the film before its end (which pays nothing).</summary>
    public void CloseFullscreen()
    {
        var ad = Presentation.Ad;
        if (ad is null) return;
        Presentation.Clear();
        Notify(ad, AdNotice.Closed);
    }

    private void AdvanceFullscreen(float dt)
    {
        if (Presentation.Kind == FullscreenKind.None || dt <= 0f) return;
        Presentation.Elapsed += dt;
        if (Presentation.Kind == FullscreenKind.RewardedFilm)
        {
            int shown = Presentation.CountdownSeconds;
            Presentation.Countdown = Math.Max(0f, Presentation.Countdown - dt);
            if (Presentation.CountdownSeconds != shown) Presentation.Body = FilmLine(Presentation.CountdownSeconds);
            if (Presentation.Countdown > 0f) return;
            var film = Presentation.Ad!;
            Presentation.Clear();
            Notify(film, AdNotice.EarnedReward, null, new Reward(Settings.RewardType, Settings.RewardAmount));
            Notify(film, AdNotice.Closed);
        }
        else if (Settings.InterstitialAutoClose > 0f && Presentation.Elapsed >= Settings.InterstitialAutoClose)
        {
            CloseFullscreen();
        }
    }

    // ---- called by the adverts ----

    internal void ScheduleLoad(AdBase ad)
    {
        EnsureDriver();
        _queue.Add(new Pending { DueAt = Clock + Settings.LoadDelay, Ad = ad, IsLoad = true });
    }

    internal void Notify(AdBase ad, AdNotice notice, string? message = null, Reward? reward = null)
    {
        EnsureDriver();
        _queue.Add(new Pending { DueAt = Clock, Ad = ad, Notice = notice, Message = message, Reward = reward });
    }

    internal void PresentCard(InterstitialAd ad)
    {
        Presentation.Clear();
        Presentation.Kind = FullscreenKind.Interstitial;
        Presentation.Ad = ad;
        Presentation.Title = "ZONEFALL";
        Presentation.Body = "Drop in again - the zone is waiting";
    }

    internal void PresentFilm(RewardedAd ad)
    {
        Presentation.Clear();
        Presentation.Kind = FullscreenKind.RewardedFilm;
        Presentation.Ad = ad;
        Presentation.FilmLength = Presentation.Countdown = Settings.FilmSeconds;
        Presentation.Title = "ZONEFALL";
        Presentation.Body = FilmLine(Presentation.CountdownSeconds);
    }

    internal void BannerShown(BannerView banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
    }

    internal void Forget(AdBase ad)
    {
        _queue.RemoveAll(p => ReferenceEquals(p.Ad, ad));
        if (ad is BannerView b) _banners.Remove(b);
        if (ReferenceEquals(Presentation.Ad, ad)) Presentation.Clear();
    }

    private void ResolveLoad(AdBase ad)
    {
        string? refusal = ad.LoadRefusal() ?? (Fills() ? null : "No fill");
        ad.Resolve(refusal is null);
        ad.Deliver(refusal is null ? AdNotice.Loaded : AdNotice.FailedToLoad, refusal, null);
    }

    private bool Fills() => Settings.Fill switch
    {
        AdFillMode.Always => true,
        AdFillMode.Never => false,
        _ => Settings.FillRate >= 1.0 || (Settings.FillRate > 0.0 && _world.Random.Value < Settings.FillRate),
    };

    private static string FilmLine(int seconds) => $"Reward in {seconds}";

    private void EnsureDriver()
    {
        if (_driver != null) return;
        var go = _world.CreateTemplate("Advert Network");
        _driver = go.AddComponent<AdNetworkDriver>();
        _driver.Network = this;
        _world.Place(go, null, _world.KeptScene);
    }
}
