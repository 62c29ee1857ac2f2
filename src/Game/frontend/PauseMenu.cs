using Zonefall.Game.Match;
using Zonefall.Game.Profile;

namespace Zonefall.Game.Frontend;

/// <summary>The in-match pause: releasing "Pause" stops game time and shows the panel of resume, settings and exit.</summary>
public class PauseMenu : Behaviour
{
    public GameObject? PlayerControls;
    public GameObject? thisObject;
    public Slider? CamV;
    public Slider? CamH;
    public Slider? AimV;
    public Slider? AimH;
    public Slider? SFX;
    public Slider? MUSIC;
    public List<Toggle> GFQ = new();
    public List<Toggle> ColorG = new();

    /// <summary>Invert-look toggles: entry 0 off, entry 1 on.</summary>
    public List<Toggle> InvertLook = new();

    /// <summary>Bot-difficulty toggles: entry 0 easy, 1 normal, 2 hard.</summary>
    public List<Toggle> BotDifficulty = new();

    /// <summary>Minimap toggles: entry 0 north up, 1 turning with the view.</summary>
    public List<Toggle> MinimapTurn = new();

    /// <summary>The panel's settings page and its page of buttons (may be absent): Esc on the settings goes back to the buttons.</summary>
    public GameObject? settingsPanel;
    public GameObject? buttonsPanel;
    public SavePlayerData? playerData;

    /// <summary>In-match overlays (kill feed, enemy warning) faded out while paused; their owners keep switching them.</summary>
    public List<CanvasGroup> Overlays = new();

    /// <summary>Build position of the startup scene, which leads back to the menu.</summary>
    public const int StartupScene = MatchExit.StartupScene;

    /// <summary>Runs once before the first frame, after the match controller's Awake: finds the controls and the profile.</summary>
    protected override void Start()
    {
        if (PlayerControls == null) PlayerControls = GameObject.Find("TCR-Canvas");
        playerData = GameObject.Find("PlayerData")?.GetComponentInChildren<SavePlayerData>(true);
        thisObject.OrNull()?.SetActive(false);
        if (playerData == null)
        {
            Log.Error($"PauseMenu on {GameObject.Path}: no SavePlayerData under \"PlayerData\"; settings cannot be shown or saved");
            return;
        }
        if (!playerData.isLoaded()) playerData.load();
        LoadSettings();
    }

    /// <summary>True from a pause until the match resumes or is left.</summary>
    public bool IsPaused { get; private set; }

    private bool _pressSeen;

    /// <summary>Runs every frame, paused or not: a released "Pause" stops the match and shows the panel, and resumes a paused one.</summary>
    /// <remarks>The on-screen pause button hides with the controls, so only a key or a pad button can resume this way.</remarks>
    protected override void Update()
    {
        // only a press this menu saw go down counts: one held through the level's load would otherwise
        // pause the match on its first frame
        if (Input.GetButtonDown("Pause")) _pressSeen = true;
        if (!Input.GetButtonUp("Pause")) return;
        if (!_pressSeen) return;
        _pressSeen = false;
        if (IsPaused)
        {
            // out of the settings first, as their back button does; from the main buttons, back to the match
            if (settingsPanel != null && settingsPanel.ActiveSelf)
            {
                settingsPanel.OrNull()?.SetActive(false);
                buttonsPanel.OrNull()?.SetActive(true);
            }
            else OnResume();
            return;
        }
        PlayerControls.OrNull()?.SetActive(false);
        thisObject.OrNull()?.SetActive(true);
        ShowOverlays(false);
        Time.TimeScale = 0f;
        IsPaused = true;
    }

    public void OnResume()
    {
        PlayerControls.OrNull()?.SetActive(true);
        thisObject.OrNull()?.SetActive(false);
        ShowOverlays(true);
        Time.TimeScale = 1f;
        IsPaused = false;
    }

    // a fade rather than SetActive: the bots turn the warning on every frame a player is near, paused or not
    private void ShowOverlays(bool shown)
    {
        for (int i = 0; i < Overlays.Count; i++)
            if (Overlays[i] != null) Overlays[i].Alpha = shown ? 1f : 0f;
    }

    /// <summary>Leaves the match for the startup scene; if it cannot be loaded the message shows and the match stays paused.</summary>
    public void OnExit()
    {
        Time.TimeScale = 1f;
        IsPaused = false;
        MatchExit.ToStartup(this, StayPaused);
    }

    private void StayPaused()
    {
        Time.TimeScale = 0f;
        IsPaused = true;
    }

    /// <summary>Applies the stored colour grading to this scene's camera; the quality level is global and already set.</summary>
    public void LoadSettings()
    {
        if (playerData != null) OnColorGChange(playerData.ColorGrading);
    }

    public void LoadSettingsValues() => SettingsPanel.ShowValues(playerData, CamH, CamV, AimH, AimV, SFX, MUSIC, GFQ, ColorG, InvertLook, BotDifficulty, MinimapTurn);

    public void OnGraphicsChanged(int i) => SettingsPanel.SetQuality(playerData, i);

    public void OnColorGChange(int i) => SettingsPanel.SetColorGrading(playerData, i);

    /// <summary>The invert-look toggles: 0 off, 1 on.</summary>
    public void OnInvertLook(int i) => SettingsPanel.SetInvertLook(playerData, i);

    /// <summary>The bot-difficulty toggles: 0 easy, 1 normal, 2 hard.</summary>
    public void OnBotDifficulty(int i) => SettingsPanel.SetBotDifficulty(playerData, i);

    /// <summary>The minimap toggles: 0 north up, 1 turning with the view.</summary>
    public void OnMinimapRotate(int i) => SettingsPanel.SetMinimapRotate(playerData, i);

    public void CamSensivity(int type) => SettingsPanel.CamSensivity(playerData, type, CamH, CamV, AimH, AimV);

    public void SfxAndMusic(int i) => SettingsPanel.SfxAndMusic(playerData, i, SFX, MUSIC);

    /// <summary>Stores the six sliders as they stand, then the eight settings.</summary>
    public void OnSave()
    {
        SettingsPanel.CopySliders(playerData, CamH, CamV, AimH, AimV, SFX, MUSIC);
        SettingsPanel.Save(playerData);
    }
}
