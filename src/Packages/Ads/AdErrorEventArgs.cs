namespace Zonefall.Packages.Ads;

/// <summary>A failed load or show, with the reason.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
