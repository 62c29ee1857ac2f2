namespace Zonefall.Packages.Ads;

/// <summary>Which kind of full-screen advert is on screen.</summary>
public enum FullscreenKind { None, Interstitial, RewardedFilm }
