using Zonefall.Packages.Ads;

namespace Zonefall.Game.Player;

/// <summary>Captures the mouse for looking while the match runs; frees it for pauses, result panels, adverts, and while the free-cursor button is held.</summary>
public sealed class CursorCapture : Behaviour
{
    /// <summary>Held to free the cursor, for clicking on-screen buttons such as the pick-up list.</summary>
    public string freeButton = "Free Cursor";

    /// <summary>Panels that need the pointer while they are shown (win, loss, pause).</summary>
    public List<GameObject> pointerPanels = new();

    private AdNetwork? _ads;

    /// <summary>Runs before the first frame: finds the advert network, whose full-screen adverts need the pointer.</summary>
    protected override void Start() => _ads = AdNetwork.For(World);

    /// <summary>Runs each frame: asks the host to capture or free the cursor.</summary>
    protected override void Update() => World.Input.CursorLocked = ShouldCapture();

    /// <summary>Runs when the component stops (the match ends): the cursor is free again.</summary>
    protected override void OnDisable() => World.Input.CursorLocked = false;

    private bool ShouldCapture()
    {
        if (Time.TimeScale <= 0f) return false;
        if (_ads is not null && _ads.Presentation.Kind != FullscreenKind.None) return false;
        if (World.Input.GetButton(freeButton)) return false;
        for (int i = 0; i < pointerPanels.Count; i++)
            if (pointerPanels[i] != null && pointerPanels[i].ActiveInHierarchy) return false;
        return true;
    }
}
