using Zonefall.Game.Profile;
using Zonefall.Packages.ImageEffects;

namespace Zonefall.Game.Frontend;

/// <summary>The settings operations the main menu and the pause menu share: controls write the profile record at once.</summary>
internal static class SettingsPanel
{
    public static void SetQuality(SavePlayerData? data, int i)
    {
        QualitySettings.SetQualityLevel(i);
        if (data != null) data.GraphicsQuility = i;
    }

    public static void SetColorGrading(SavePlayerData? data, int i)
    {
        if (data != null) data.ColorGrading = i;
        var camera = Camera.Main;
        var effect = camera == null ? null : camera.GetComponent<ColorCorrectionCurves>();
        if (effect != null) effect.Enabled = i == 1;
    }

    /// <summary>Copies a sensitivity slider into its field: 1 camera X, 2 camera Y, 3 aim X, 4 aim Y; other codes do nothing.</summary>
    public static void CamSensivity(SavePlayerData? data, int type, Slider? camH, Slider? camV, Slider? aimH, Slider? aimV)
    {
        if (data == null) return;
        switch (type)
        {
            case 1: if (camH != null) data.CamSX = camH.Value; break;
            case 2: if (camV != null) data.CamSY = camV.Value; break;
            case 3: if (aimH != null) data.AimSX = aimH.Value; break;
            case 4: if (aimV != null) data.AimSY = aimV.Value; break;
        }
    }

    /// <summary>Sets the invert-look switch: 1 on, any other value off.</summary>
    public static void SetInvertLook(SavePlayerData? data, int i)
    {
        if (data != null) data.InvertLook = i == 1 ? 1 : 0;
    }

    /// <summary>Sets the bot difficulty from its toggles: 0 easy, 1 normal, 2 hard; other codes leave it alone.</summary>
    public static void SetBotDifficulty(SavePlayerData? data, int i)
    {
        if (data != null && i >= 0 && i <= 2) data.BotDifficulty = i - 1;
    }

    /// <summary>Sets the minimap's turning: 1 with the view, any other value north up.</summary>
    public static void SetMinimapRotate(SavePlayerData? data, int i)
    {
        if (data != null) data.MinimapRotate = i == 1 ? 1 : 0;
    }

    /// <summary>Copies a volume slider into its field: 1 effects, 2 music; other codes do nothing.</summary>
    public static void SfxAndMusic(SavePlayerData? data, int i, Slider? sfx, Slider? music)
    {
        if (data == null) return;
        if (i == 1 && sfx != null) data.SFX = sfx.Value;
        else if (i == 2 && music != null) data.MUSIC = music.Value;
    }

    /// <summary>Shows the record on the controls: the six sliders, then the quality, colour-grading and invert-look toggles.</summary>
    public static void ShowValues(SavePlayerData? data, Slider? camH, Slider? camV, Slider? aimH, Slider? aimV, Slider? sfx, Slider? music,
                                  List<Toggle>? gfq, List<Toggle>? colorG, List<Toggle>? invertLook, List<Toggle>? botDifficulty = null,
                                  List<Toggle>? minimap = null)
    {
        if (data == null) return;
        SetValue(camH, data.CamSX);
        SetValue(camV, data.CamSY);
        SetValue(aimH, data.AimSX);
        SetValue(aimV, data.AimSY);
        SetValue(sfx, data.SFX);
        SetValue(music, data.MUSIC);
        SwitchOn(gfq, data.GraphicsQuility);
        SwitchOn(colorG, data.ColorGrading);
        // an older panel without the switch shows nothing for it
        if (invertLook is { Count: > 0 }) SwitchOn(invertLook, data.InvertLook == 1 ? 1 : 0);
        if (botDifficulty is { Count: > 0 }) SwitchOn(botDifficulty, Math.Clamp(data.BotDifficulty, -1, 1) + 1);
        if (minimap is { Count: > 0 }) SwitchOn(minimap, data.MinimapRotate == 1 ? 1 : 0);
    }

    /// <summary>Copies all six sliders into the record, whatever they show.</summary>
    public static void CopySliders(SavePlayerData? data, Slider? camH, Slider? camV, Slider? aimH, Slider? aimV, Slider? sfx, Slider? music)
    {
        if (data == null) return;
        if (camH != null) data.CamSX = camH.Value;
        if (camV != null) data.CamSY = camV.Value;
        if (aimH != null) data.AimSX = aimH.Value;
        if (aimV != null) data.AimSY = aimV.Value;
        if (sfx != null) data.SFX = sfx.Value;
        if (music != null) data.MUSIC = music.Value;
    }

    /// <summary>Writes the eight settings to the store and logs it.</summary>
    public static void Save(SavePlayerData? data)
    {
        if (data == null)
        {
            Log.Warning("Settings cannot be saved: no SavePlayerData under \"PlayerData\"");
            return;
        }
        data.SaveSetting();
        Log.Info("Saved");
    }

    private static void SetValue(Slider? slider, float value)
    {
        if (slider != null) slider.Value = value;
    }

    // a stored index with no toggle (a hand-edited store) is logged rather than thrown out of the menu's creation
    private static void SwitchOn(List<Toggle>? toggles, int index)
    {
        if (toggles is null) return;
        if (index < 0 || index >= toggles.Count)
        {
            Log.Warning($"Settings panel: no toggle {index} among {toggles.Count}");
            return;
        }
        var toggle = toggles[index];
        if (toggle != null) toggle.IsOn = true;
    }
}
