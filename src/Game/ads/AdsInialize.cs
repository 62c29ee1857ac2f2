namespace Zonefall.Game.Ads;

/// <summary>Kept for scenes that carry it; the advert manager opens the network itself.</summary>
public class AdsInialize : Behaviour
{
    /// <summary>Runs when the object is created; does nothing.</summary>
    protected override void Awake() { }
}
