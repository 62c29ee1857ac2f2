using System.Collections;

namespace Zonefall.Game.Frontend;

/// <summary>A wardrobe entry: one outfit piece's toggle, locked below its unlock rank and switched on when it is the equipped piece.</summary>
public class ItemID : Behaviour
{
    public Toggle? t;
    public int ID;
    public bool Unlocked;
    public int unlockLevel;

    private static readonly WaitForSeconds Delay = new(0.2f);

    /// <summary>Runs when the entry is created: finds its toggle on its object or under it.</summary>
    protected override void Awake()
    {
        if (t == null) t = GameObject.GetComponentInChildren<Toggle>(true);
    }

    /// <summary>After 0.2 s of game time: the toggle is usable from rank <paramref name="L"/> at or above the unlock level.</summary>
    public IEnumerator Lock(int L)
    {
        yield return Delay;
        Unlocked = L >= unlockLevel;
        if (t != null) t.Interactable = Unlocked;
    }

    /// <summary>After 0.2 s of game time: switches the toggle on, quietly, so the piece handler does not take it for a tap.</summary>
    public IEnumerator pp()
    {
        yield return Delay;
        if (t != null) t.SetIsOnWithoutNotify(true);
    }

    public void setPlayerLevel(int L) => StartCoroutine(Lock(L));

    public void Select() => StartCoroutine(pp());

    public bool isOn() => t != null && t.IsOn;
}
