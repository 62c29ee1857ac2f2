namespace Zonefall.Packages.Ads;

/// <summary>What a rewarded video paid: the advertising account's amount and type.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
