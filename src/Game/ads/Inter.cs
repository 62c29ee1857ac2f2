namespace Zonefall.Game.Ads;

/// <summary>Shows the scene's interstitial once, when its object first starts.</summary>
public class Inter : Behaviour
{
    public adManager? myAd;

    /// <summary>Runs each time the object is shown: finds the scene's advert manager.</summary>
    protected override void OnEnable() => myAd = FindObjectOfType<adManager>();

    /// <summary>Runs once, before the component's first frame: the interstitial, whether or not it had loaded.</summary>
    protected override void Start()
    {
        if (myAd != null) myAd.ShowInterstitial();
    }
}
