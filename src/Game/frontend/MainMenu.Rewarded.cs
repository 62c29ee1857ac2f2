using Zonefall.Game.Ads;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Frontend;

public partial class MainMenu : IRewardedAdListener
{
    /// <summary>Makes a new rewarded video for the wardrobe and starts loading it.</summary>
    public void RequastRewerd() => rewardedAd = RewardedAdRequest.Make(rewerdID, this);

    /// <summary>The "WatchVideo" button: the video if one is ready, else the message that none is.</summary>
    public void OnVideoAdClicked()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            ShowRewerdVideo();
            return;
        }
        ShowMessage("No Ads Available Kindly Check Later", showButton: false);
    }

    public void ShowRewerdVideo() => rewardedAd?.Show();

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => RequastRewerd();

    public void HandleRewardedAdOpening(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log.Error("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log.Error("HandleRewardedAdClosed event received");
        RequastRewerd();
    }

    /// <summary>A video watched to the end: the whole working selection becomes the stored outfit.</summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        RequastRewerd();
        double amount = args.Amount;
        Log.Error("HandleRewardedAdRewarded event received for " + amount.ToString() + " " + args.Type);
        if (playerData != null)
        {
            var data = playerData!;
            data.head = HEAD;
            data.jacket = JACKET;
            data.pant = PANT;
            data.shoes = SHOES;
            data.hat = HAT;
            data.save();
        }
        ShowMessage("Item Equiped", showButton: false);
    }

    /// <summary>Runs when the menu scene ends: its video is released so no late notification reaches it.</summary>
    protected override void OnDestroy() => rewardedAd?.Destroy();
}
