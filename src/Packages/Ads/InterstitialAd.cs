namespace Zonefall.Packages.Ads;

/// <summary>A full-screen card with a close button, shown once per load.</summary>
public sealed class InterstitialAd : AdBase
{
    public InterstitialAd(string adUnitId) : this(AdNetwork.Current, adUnitId) { }

    public InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    private protected override string ConfiguredUnitId => Network.Settings.InterstitialUnitId;

    /// <summary>Puts the card on screen when loaded and nothing else is full screen; does nothing otherwise.</summary>
    public void Show()
    {
        if (!IsLoaded() || Network.Presentation.Kind != FullscreenKind.None) return;
        Loaded = false;
        Network.PresentCard(this);
        Network.Notify(this, AdNotice.Opening);
    }

    internal override void Deliver(AdNotice notice, string? message, Reward? reward)
    {
        switch (notice)
        {
            case AdNotice.Loaded: Raise(OnAdLoaded, this); break;
            case AdNotice.FailedToLoad: OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message ?? "")); break;
            case AdNotice.Opening: Raise(OnAdOpening, this); break;
            case AdNotice.Closed: Raise(OnAdClosed, this); break;
            case AdNotice.LeavingApplication: Raise(OnAdLeavingApplication, this); break;
        }
    }
}
