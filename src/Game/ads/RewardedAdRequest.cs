/*
 * Subscribes one listener to a newly built rewarded video, then requests its load; the caller
 * keeps the returned ad to poll, show and destroy it.
 */
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Ads;

/// <summary>Makes a rewarded video wired to a listener and starts loading it.</summary>
public static class RewardedAdRequest
{
    public static RewardedAd Make(string unitId, IRewardedAdListener listener)
    {
        var ad = new RewardedAd(unitId);
        ad.OnAdLoaded += listener.HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += listener.HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += listener.HandleRewardedAdOpening;
        ad.OnAdFailedToShow += listener.HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += listener.HandleUserEarnedReward;
        ad.OnAdClosed += listener.HandleRewardedAdClosed;
        // Requested only after the handlers are attached, so a result raised during this call
        // still reaches the listener.
        ad.LoadAd(AdRequest.Empty);
        return ad;
    }
}
