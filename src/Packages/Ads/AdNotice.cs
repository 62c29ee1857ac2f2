namespace Zonefall.Packages.Ads;

/// <summary>What a queued notification will say.</summary>
internal enum AdNotice { Loaded, FailedToLoad, Opening, FailedToShow, Closed, LeavingApplication, EarnedReward }
