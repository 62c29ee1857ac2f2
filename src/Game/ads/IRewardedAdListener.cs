using Zonefall.Packages.Ads;

namespace Zonefall.Game.Ads;

/// <summary>A component that hears every notification of the rewarded videos it asks for.</summary>
public interface IRewardedAdListener
{
    void HandleRewardedAdLoaded(object? sender, EventArgs args);
    void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args);
    void HandleRewardedAdOpening(object? sender, EventArgs args);
    void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args);
    void HandleUserEarnedReward(object? sender, Reward args);
    void HandleRewardedAdClosed(object? sender, EventArgs args);
}
