using Zonefall.Game.Match;
using Zonefall.Game.Profile;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Ads;

/// <summary>The scene's advert component: loads a banner, an interstitial and a rewarded video, and pays coins for a watched video.</summary>
/// <remarks>Every log line of this component goes out at error level.</remarks>
public class adManager : Behaviour, IRewardedAdListener
{
    public Button? RewerdButton;
    public GameObject? RewerdMsg;
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public string interID = AdNetwork.CurrentSettings.InterstitialUnitId;
    public string rewerdID = AdNetwork.CurrentSettings.RewardedUnitId;
    public string BannerID = AdNetwork.CurrentSettings.BannerUnitId;
    public bool CanRewerd = true;
    public bool loadBanner = true;
    public SavePlayerData? playerData;
    public bool RewerdFailed;

    /// <summary>Runs once before the first frame: opens the network and makes the first requests.</summary>
    protected override void Start()
    {
        playerData = GameObject.Find("PlayerData")?.GetComponentInChildren<SavePlayerData>();
        var network = AdNetwork.Current;
        network.Initialize(network.Settings.ApplicationId);
        RequestInterstitial();
        RequastRewerd();
        if (loadBanner) RequestBanner();
        if (RewerdButton == null) CanRewerd = false;
        else if (CanRewerd) RewerdButton.OrNull()?.Interactable = false;
    }

    /// <summary>Runs every frame while the reward button is managed: usable while a rewarded video is ready.</summary>
    protected override void Update()
    {
        if (!CanRewerd) return;
        RewerdButton.OrNull()?.Interactable = rewardedAd is not null && rewardedAd.IsLoaded();
    }

    /// <summary>Runs when the scene ends: its adverts are released so no late notification reaches a gone scene.</summary>
    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        interstitial?.Destroy();
        rewardedAd?.Destroy();
    }

    public void RequestBanner()
    {
        bannerView = new BannerView(BannerID, AdSize.Banner, AdPosition.BottomLeft);
        ListenForLog(bannerView);
        bannerView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        bannerView.LoadAd(AdRequest.Empty);
    }

    public void ShowBanner() => bannerView?.Show();

    public void GoTopBanner() => bannerView?.SetPosition(AdPosition.Top);

    /// <summary>Hides the banner; without one (no banner was asked for) it does nothing.</summary>
    public void CloseBanner() => bannerView?.Hide();

    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(interID);
        ListenForLog(interstitial);
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial.LoadAd(AdRequest.Empty);
    }

    /// <summary>Shows the interstitial if it has loaded; answers whether it still reports itself loaded.</summary>
    public bool ShowInterstitial()
    {
        if (interstitial is null) return false;
        if (interstitial.IsLoaded()) interstitial.Show();
        return interstitial.IsLoaded();
    }

    public void RequastRewerd() => rewardedAd = RewardedAdRequest.Make(rewerdID, this);

    /// <summary>Shows the rewarded video, loaded or not; a video that is not ready reports a failure to show.</summary>
    public void ShowRewerdVideo() => rewardedAd?.Show();

    // ---- banner and interstitial notifications ----

    // the banner and the card report to the same log lines
    private void ListenForLog(AdBase ad)
    {
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Log.Error("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log.Error("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Error("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args) => Log.Error("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Error("HandleAdLeavingApplication event received");

    // ---- rewarded video notifications ----

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => RewerdFailed = false;

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        RequastRewerd();
        RewerdFailed = true;
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log.Error("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Error("HandleRewardedAdClosed event received");

    /// <summary>Pays a watched video: 1.5 times its amount in coins, truncated, stored at once.</summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        double amount = args.Amount;
        Log.Error("HandleRewardedAdRewarded event received for " + amount.ToString() + " " + args.Type);
        if (RewerdMsg != null)
        {
            // the message panel's text sits at or under its child "Text"
            (RewerdMsg.OrNull()?.Transform.Find("Text")?.GameObject.GetComponentInChildren<Text>(true)).OrNull()?.Content = "X " + (amount * 1.5).ToString();
            RewerdMsg.SetActive(true);
        }
        if (playerData == null)
        {
            Log.Error($"adManager on {GameObject.Path}: no SavePlayerData under \"PlayerData\"; the reward of {amount} cannot be stored");
            return;
        }
        playerData.coin = Saturating.Add(playerData.coin, Saturating.ToInt(amount * 1.5));
        playerData.SaveCoin();
    }
}
