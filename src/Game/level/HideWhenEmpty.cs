namespace Zonefall.Game.Level;

/// <summary>Hides the pick-up list whenever no shown button is left under its content, however the last one went.</summary>
public sealed class HideWhenEmpty : Behaviour
{
    /// <summary>The object the buttons sit under.</summary>
    public GameObject? content;

    /// <summary>Runs late in each frame while the list is shown, after the pickups have added and removed their buttons.</summary>
    protected override void LateUpdate()
    {
        if (content != null && PickupList.CountShownButtons(content.Transform) == 0) GameObject.SetActive(false);
    }
}
