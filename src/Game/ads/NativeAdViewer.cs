namespace Zonefall.Game.Ads;

/// <summary>A panel that is hidden at creation and shown from the first frame on.</summary>
public class NativeAdViewer : Behaviour
{
    public adManager? myAd;
    public GameObject? Main;

    /// <summary>Runs when the object is created: finds the match's advert manager and hides the panel.</summary>
    protected override void Awake()
    {
        myAd = GameObject.Find("GameController")?.GetComponentInChildren<adManager>(true);
        if (Main != null) Main.SetActive(false);
        if (myAd == null) Log.Info("erere");
    }

    /// <summary>Runs every frame: shows the panel.</summary>
    protected override void Update()
    {
        if (Main != null && !Main.ActiveSelf) Main.SetActive(true);
    }
}
