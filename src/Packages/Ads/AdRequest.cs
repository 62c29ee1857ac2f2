namespace Zonefall.Packages.Ads;

/// <summary>Targeting for a load; the house network takes none, so every request is empty.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Empty = new();
}
