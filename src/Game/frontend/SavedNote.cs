namespace Zonefall.Game.Frontend;

/// <summary>Shows a short note ("Saved") for a moment after a save; counts real time, since the pause stops game time.</summary>
public class SavedNote : Behaviour
{
    public GameObject? Note;
    public float Seconds = 1.5f;

    private float _left;

    /// <summary>Called by the save control after the settings are written.</summary>
    public void Show()
    {
        if (Note == null) return;
        Note.SetActive(true);
        _left = Seconds;
    }

    /// <summary>Runs every frame: hides the note when its time is up.</summary>
    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && Note != null) Note.SetActive(false);
    }

    /// <summary>Runs when the panel closes: the note does not wait for the next opening.</summary>
    protected override void OnDisable()
    {
        _left = 0f;
        if (Note != null) Note.SetActive(false);
    }
}
