namespace Zonefall.Packages.Ads;

/// <summary>A banner of standard size: shows itself where it was placed once loaded; can move, hide and show.</summary>
public sealed class BannerView : AdBase
{
    public BannerView(string adUnitId, AdSize size, AdPosition position) : this(AdNetwork.Current, adUnitId, size, position) { }

    public BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position) : base(network, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public AdSize Size { get; }
    public AdPosition Position { get; private set; }

    /// <summary>True while the banner is loaded and not hidden; the renderer draws it then.</summary>
    public bool IsVisible { get; private set; }

    private protected override string ConfiguredUnitId => Network.Settings.BannerUnitId;

    private protected override void OnFilled()
    {
        IsVisible = true;
        Network.BannerShown(this);
    }

    /// <summary>Shows a loaded banner again after <see cref="Hide"/>.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        IsVisible = true;
        Network.BannerShown(this);
    }

    public void Hide() => IsVisible = false;

    public void SetPosition(AdPosition position) => Position = position;

    /// <summary>The banner's rectangle on a screen of the given pixel size (sizes are taken as pixels at scale 1).</summary>
    public ScreenRect ScreenRectOn(float screenWidth, float screenHeight)
    {
        float w = Math.Min(1f, Size.Width / Math.Max(screenWidth, 1f));
        float h = Math.Min(1f, Size.Height / Math.Max(screenHeight, 1f));
        float x = Position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => 1f - w,
            _ => (1f - w) / 2f,
        };
        float y = Position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Center => (1f - h) / 2f,
            _ => 1f - h,
        };
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>A tap on the banner: it opens and, being a house advert, only says it would leave.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        Network.Notify(this, AdNotice.Opening);
        Network.Notify(this, AdNotice.LeavingApplication);
        Network.Notify(this, AdNotice.Closed);
    }

    public override void Destroy()
    {
        IsVisible = false;
        base.Destroy();
    }

    private protected override void DeliverOwn(AdNotice notice, string? message, Reward? reward)
    {
        if (notice == AdNotice.LeavingApplication) Raise(OnAdLeavingApplication, this);
    }
}
