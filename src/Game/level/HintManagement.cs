using System.Collections;

namespace Zonefall.Game.Level;

/// <summary>A hint zone: the first time the player is inside, its message shows on the shared hint panel for six seconds, then the zone is gone.</summary>
public class HintManagement : Behaviour
{
    /// <summary>Seconds of game time the panel stays up after the first contact.</summary>
    public const float ShowSeconds = 6f;

    public string message = "";
    public GameObject? InfoUI;
    public GameObject? player;
    public Text? txt;
    public bool show;

    /// <summary>Runs once before the first frame, when the scene's objects all exist: finds the player and the panel's text.</summary>
    protected override void Start()
    {
        player = GameObject.FindWithTag("Player");
        if (InfoUI != null) txt = InfoUI.GetComponentInChildren<Text>(true);
    }

    /// <summary>Runs each physics step while a collider is inside: the player's presence writes the message and shows the panel.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (player is null || other.GameObject != player) return;
        if (!show) StartCoroutine(finish());
        show = true;
        if (txt != null) txt.Content = message;
        if (InfoUI != null) InfoUI.SetActive(true);
    }

    /// <summary>Six seconds after the first contact: hides the panel and removes the hint.</summary>
    public IEnumerator finish()
    {
        yield return new WaitForSeconds(ShowSeconds);
        if (InfoUI != null) InfoUI.SetActive(false);
        GameObject.SetActive(false);
    }
}
