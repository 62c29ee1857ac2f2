namespace Zonefall.Packages.Ads;

/// <summary>An advert of one unit on the house network: it loads after a delay and tells its subscribers on the main loop.</summary>
public abstract class AdBase
{
    private protected AdBase(AdNetwork network, string unitId)
    {
        Network = network;
        AdUnitId = unitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }
    public AdNetwork Network { get; }

    /// <summary>True once a load has filled and the advert has not been shown or destroyed since.</summary>
    public bool IsLoaded() => Loaded && !Destroyed;

    public bool IsDestroyed => Destroyed;

    private protected bool Loaded;
    private protected bool Destroyed;
    internal bool LoadPending;

    /// <summary>The unit id this kind of advert has on the account.</summary>
    private protected abstract string ConfiguredUnitId { get; }

    /// <summary>Asks for an advert; the answer comes as a loaded or failed-to-load notification after the load delay.</summary>
    public void LoadAd(AdRequest request)
    {
        _ = request;
        if (Destroyed) return;
        LoadPending = true;
        Network.ScheduleLoad(this);
    }

    /// <summary>Why a load cannot fill, or null when it may.</summary>
    internal string? LoadRefusal()
    {
        if (!Network.IsInitialized) return "The advert network is not initialised";
        if (!string.Equals(AdUnitId, ConfiguredUnitId, StringComparison.Ordinal)) return $"Unknown ad unit id \"{AdUnitId}\"";
        return null;
    }

    internal void Resolve(bool filled)
    {
        LoadPending = false;
        Loaded = filled;
        if (filled) OnFilled();
    }

    /// <summary>Runs when a load fills, before the loaded notification goes out.</summary>
    private protected virtual void OnFilled() { }

    /// <summary>Hands a notification to this advert's subscribers; the kinds only some adverts have go to <see cref="DeliverOwn"/>.</summary>
    internal void Deliver(AdNotice notice, string? message, Reward? reward)
    {
        switch (notice)
        {
            case AdNotice.Loaded: Raise(OnAdLoaded, this); break;
            case AdNotice.FailedToLoad: OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message ?? "")); break;
            case AdNotice.Opening: Raise(OnAdOpening, this); break;
            case AdNotice.Closed: Raise(OnAdClosed, this); break;
            default: DeliverOwn(notice, message, reward); break;
        }
    }

    private protected abstract void DeliverOwn(AdNotice notice, string? message, Reward? reward);

    /// <summary>Releases the advert; no notification of it is delivered any more.</summary>
    public virtual void Destroy()
    {
        Destroyed = true;
        Loaded = false;
        Network.Forget(this);
    }

    private protected static void Raise(EventHandler<EventArgs>? handler, object sender) => handler?.Invoke(sender, EventArgs.Empty);
}
