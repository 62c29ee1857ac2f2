namespace Zonefall.Packages.Ads;

/// <summary>A short full-screen film with a countdown; it pays when it runs to the end and pays nothing when closed early.</summary>
public sealed class RewardedAd : AdBase
{
    public RewardedAd(string adUnitId) : this(AdNetwork.Current, adUnitId) { }

    public RewardedAd(AdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;

    private protected override string ConfiguredUnitId => Network.Settings.RewardedUnitId;

    /// <summary>Starts the film when loaded; otherwise a failed-to-show notification says why.</summary>
    public void Show()
    {
        if (!IsLoaded()) { Network.Notify(this, AdNotice.FailedToShow, "The rewarded video is not loaded"); return; }
        if (Network.Presentation.Kind != FullscreenKind.None) { Network.Notify(this, AdNotice.FailedToShow, "Another advert is on screen"); return; }
        Loaded = false;
        Network.PresentFilm(this);
        Network.Notify(this, AdNotice.Opening);
    }

    private protected override void DeliverOwn(AdNotice notice, string? message, Reward? reward)
    {
        switch (notice)
        {
            case AdNotice.FailedToShow: OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message ?? "")); break;
            case AdNotice.EarnedReward: OnUserEarnedReward?.Invoke(this, reward!); break;
        }
    }
}
