namespace Zonefall.Game.Frontend;

/// <summary>Menu wiring: one control call that hides some panels and shows others.</summary>
public class PanelSwitch : Behaviour
{
    public List<GameObject> Hide = new();
    public List<GameObject> Show = new();

    /// <summary>Hides first, so a panel in both lists ends up shown.</summary>
    public void Apply()
    {
        for (int i = 0; i < Hide.Count; i++) Hide[i].OrNull()?.SetActive(false);
        for (int i = 0; i < Show.Count; i++) Show[i].OrNull()?.SetActive(true);
    }
}
