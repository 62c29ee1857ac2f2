namespace Zonefall.Game.Player;

/// <summary>Dresses a character model: one piece per outfit category shown, the others of its list hidden.</summary>
/// <remarks>Every operation takes a 0-based list index; an index outside a list leaves that whole list hidden.</remarks>
public class ClothManager : Behaviour
{
    public List<GameObject> Bags = new();
    public List<GameObject> Jackets = new();
    public List<GameObject> Pants = new();
    public List<GameObject> Shoes = new();
    public List<GameObject> Head = new();
    public List<GameObject> HatsHelmet = new();
    public GameObject? M_Head;
    public GameObject? M_Body;
    public GameObject? M_Lags;
    public GameObject? M_Foot;
    public int OldHair = 3;

    /// <summary>Entry of <see cref="Head"/> that is always the one shown.</summary>
    private const int ShownHead = 8;

    public void SetJackets(int i) => ShowWithBarePart(Jackets, M_Body, i);
    public void SetPants(int i) => ShowWithBarePart(Pants, M_Lags, i);
    public void SetShoes(int i) => ShowWithBarePart(Shoes, M_Foot, i);

    /// <summary>Shows a hair, hat or helmet (0-2 are helmets); a hair or hat is remembered for when a helmet comes off.</summary>
    public void SetHatsHelment(int i)
    {
        if (i >= 3) OldHair = i;
        ShowOnly(HatsHelmet, i);
    }

    /// <summary>Puts the remembered hair or hat back in place of the helmet.</summary>
    public void RemoveHelmet() => ShowOnly(HatsHelmet, OldHair);

    public void SetBag(int i) => ShowOnly(Bags, i);

    /// <summary>Shows the bare head and the one head piece; the index is ignored.</summary>
    public void SetHead(int i)
    {
        _ = i;
        SetActive(M_Head, true);
        if (Head.Count > ShownHead) SetActive(Head[ShownHead], true);
        else Log.Warning($"ClothManager on {GameObject.Path}: Head holds {Head.Count} pieces, fewer than the {ShownHead + 1} it needs");
    }

    private static void ShowWithBarePart(List<GameObject> pieces, GameObject? bare, int i)
    {
        SetActive(bare, true);
        for (int j = 0; j < pieces.Count; j++)
        {
            if (j == i)
            {
                SetActive(pieces[j], true);
                SetActive(bare, false);
            }
            else SetActive(pieces[j], false);
        }
    }

    private static void ShowOnly(List<GameObject> pieces, int i)
    {
        for (int j = 0; j < pieces.Count; j++) SetActive(pieces[j], j == i);
    }

    private static void SetActive(GameObject? go, bool value)
    {
        if (go != null) go.SetActive(value);
    }
}
