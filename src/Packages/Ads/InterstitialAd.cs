namespace Zonefall.Packages.Ads;

/// <summary>A full-screen card with a close button, shown once per load.</summary>
public sealed class InterstitialAd : AdBase
{
    public InterstitialAd(string adUnitId) : this(AdNetwork.Current, adUnitId) { }

    public InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId) { }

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

    private protected override void DeliverOwn(AdNotice notice, string? message, Reward? reward)
    {
        if (notice == AdNotice.LeavingApplication) Raise(OnAdLeavingApplication, this);
    }
}
