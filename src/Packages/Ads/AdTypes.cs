namespace Zonefall.Packages.Ads;

/// <summary>Targeting for a load; the house network takes none, so every request is empty.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Empty = new();
}

/// <summary>Size of a banner in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A failed load or show, with the reason.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video paid: the advertising account's amount and type.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>Which kind of full-screen advert is on screen.</summary>
public enum FullscreenKind { None, Interstitial, RewardedFilm }

/// <summary>A rectangle in screen fractions: 0,0 top-left, 1,1 bottom-right.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}
