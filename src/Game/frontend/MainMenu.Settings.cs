namespace Zonefall.Game.Frontend;

public partial class MainMenu
{
    /// <summary>Applies the stored quality level and colour grading.</summary>
    public void LoadSettings()
    {
        if (playerData == null) return;
        OnGraphicsChanged(playerData.GraphicsQuility);
        OnColorGChange(playerData.ColorGrading);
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

    /// <summary>Writes the eight settings to the store; the controls have already written the record.</summary>
    public void SaveSettings() => SettingsPanel.Save(playerData);

    public void OnClickSetting()
    {
        Main.OrNull()?.SetActive(false);
        if (myAd != null) myAd.CloseBanner();
        SettingMenu.OrNull()?.SetActive(true);
        Scene.OrNull()?.SetActive(false);
        LoadSettingsValues();
    }

    /// <summary>Back to the lobby panel; nothing is saved and the banner stays hidden.</summary>
    public void OnClickSettingBack()
    {
        Main.OrNull()?.SetActive(true);
        SettingMenu.OrNull()?.SetActive(false);
        Scene.OrNull()?.SetActive(true);
    }
}
