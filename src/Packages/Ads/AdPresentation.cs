namespace Zonefall.Packages.Ads;

/// <summary>What the house network has on screen, for the renderer to draw and the pointer to hit.</summary>
public sealed class AdPresentation
{
    /// <summary>The full-screen advert showing, if any.</summary>
    public FullscreenKind Kind { get; internal set; }

    /// <summary>The advert behind <see cref="Kind"/>, or null.</summary>
    public AdBase? Ad { get; internal set; }

    /// <summary>Seconds left of the rewarded film; 0 outside a film.</summary>
    public float Countdown { get; internal set; }

    /// <summary>Full length of the film in seconds.</summary>
    public float FilmLength { get; internal set; }

    /// <summary>Seconds the current full-screen advert has been up.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>The close button, in screen fractions; a tap inside it closes the advert.</summary>
    public ScreenRect CloseButton { get; } = new(0.9f, 0.03f, 0.07f, 0.07f);

    /// <summary>Headline of the card or film.</summary>
    public string Title { get; internal set; } = "";

    /// <summary>Line under the headline: the offer, or the countdown of the film.</summary>
    public string Body { get; internal set; } = "";

    /// <summary>Countdown shown on the film, in whole seconds rounded up.</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(Countdown);

    internal void Clear()
    {
        Kind = FullscreenKind.None;
        Ad = null;
        Countdown = FilmLength = Elapsed = 0f;
        Title = Body = "";
    }
}
