namespace Zonefall.Game.Profile;

/// <summary>The player profile: fields mirrored from the preference store (sixteen keys and the settings kept beside them), saved group by group.</summary>
/// <remarks>The only component that touches the preference store; every save ends with a commit.</remarks>
public class SavePlayerData : Behaviour
{
    public int Startup;
    public int head;
    public int shoes;
    public int pant;
    public int jacket;
    public int hat;
    public int coin;
    public int rank;
    public int GraphicsQuility;
    public int ColorGrading;
    public float CamSX;
    public float CamSY;
    public float AimSX;
    public float AimSY;
    public float SFX;
    public float MUSIC;

    /// <summary>1 turns the vertical look upside down (moving the mouse up looks down); stored under "InvertLook".</summary>
    public int InvertLook;

    /// <summary>How hard the bots fight: -1 easy, 0 normal, 1 hard; stored under "BotDifficulty".</summary>
    public int BotDifficulty;

    /// <summary>1 turns the minimap with the view, 0 keeps north up; stored under "MinimapRotate".</summary>
    public int MinimapRotate;

    /// <summary>Field of view of the player's camera in degrees; 0 keeps the scene's own. Stored under "FieldOfView".</summary>
    public float FieldOfView;

    /// <summary>Display: 1 borderless full screen ("Borderless"), 1 wait for the refresh ("VSync"), resolution in percent with 0 for
    /// full ("RenderScale"), frame cap index 0 none, 1 60, 2 144, 3 300 ("FrameCap"), 1 frame-rate counter ("ShowFps").</summary>
    public int Borderless, VSync, RenderScale, FrameCap, ShowFps;
    private bool loaded;

    /// <summary>Runs when the record's scene is built, before any Start, so a reader's load sees the first-run defaults.</summary>
    /// <remarks>A setting already stored and sane is kept: a damaged marker must not reset what the player chose.</remarks>
    protected override void Awake()
    {
        Startup = PlayerPrefs.GetInt("InitValues");
        if (Startup != 0) return;
        PlayerPrefs.SetInt("InitValues", 1);
        GraphicsQuility = StoredValues.FirstRunInt("GQ");
        ColorGrading = StoredValues.FirstRunInt("CG");
        CamSX = StoredValues.FirstRunFloat("CamSX");
        CamSY = StoredValues.FirstRunFloat("CamSY");
        AimSX = StoredValues.FirstRunFloat("AimSX");
        AimSY = StoredValues.FirstRunFloat("AimSY");
        SFX = StoredValues.FirstRunFloat("SFX");
        MUSIC = StoredValues.FirstRunFloat("MUSIC");
        InvertLook = StoredValues.FirstRunInt("InvertLook");
        BotDifficulty = StoredValues.FirstRunInt("BotDifficulty");
        MinimapRotate = StoredValues.FirstRunInt("MinimapRotate");
        FieldOfView = StoredValues.FirstRunFloat("FieldOfView");
        Borderless = StoredValues.FirstRunInt("Borderless");
        VSync = StoredValues.FirstRunInt("VSync");
        RenderScale = StoredValues.FirstRunInt("RenderScale");
        FrameCap = StoredValues.FirstRunInt("FrameCap");
        ShowFps = StoredValues.FirstRunInt("ShowFps");
        SaveSetting();
    }

    /// <summary>Reads all sixteen keys; each value is made sane where it is loaded (see <see cref="StoredValues"/>).</summary>
    public void load()
    {
        loaded = true;
        head = StoredValues.ReadInt("Head");
        jacket = StoredValues.ReadInt("Jacket");
        shoes = StoredValues.ReadInt("Shoes");
        pant = StoredValues.ReadInt("Pant");
        hat = StoredValues.ReadInt("hat");
        coin = StoredValues.ReadInt("Coin");
        rank = StoredValues.ReadInt("Rank");
        GraphicsQuility = StoredValues.ReadInt("GQ");
        SFX = StoredValues.ReadFloat("SFX");
        MUSIC = StoredValues.ReadFloat("MUSIC");
        CamSX = StoredValues.ReadFloat("CamSX");
        CamSY = StoredValues.ReadFloat("CamSY");
        AimSX = StoredValues.ReadFloat("AimSX");
        AimSY = StoredValues.ReadFloat("AimSY");
        ColorGrading = StoredValues.ReadInt("CG");
        InvertLook = StoredValues.ReadInt("InvertLook");
        BotDifficulty = StoredValues.ReadInt("BotDifficulty");
        MinimapRotate = StoredValues.ReadInt("MinimapRotate");
        FieldOfView = StoredValues.ReadFloat("FieldOfView");
        Borderless = StoredValues.ReadInt("Borderless");
        VSync = StoredValues.ReadInt("VSync");
        RenderScale = StoredValues.ReadInt("RenderScale");
        FrameCap = StoredValues.ReadInt("FrameCap");
        ShowFps = StoredValues.ReadInt("ShowFps");
        Startup = PlayerPrefs.GetInt("InitValues");
    }

    /// <summary>Makes the saves inside one commit: disposing the group commits once what they wrote.</summary>
    /// <remarks>A level-up's coins and rank go together, so a crash leaves both old or both new.</remarks>
    public PreferenceStore.CommitGroup SaveTogether() => PlayerPrefs.Group();

    public bool isLoaded() => loaded;

    /// <summary>Persists the five outfit values.</summary>
    public void save()
    {
        PlayerPrefs.SetInt("Head", head);
        PlayerPrefs.SetInt("Jacket", jacket);
        PlayerPrefs.SetInt("Shoes", shoes);
        PlayerPrefs.SetInt("Pant", pant);
        PlayerPrefs.SetInt("hat", hat);
        PlayerPrefs.Save();
    }

    public void SaveCoin()
    {
        PlayerPrefs.SetInt("Coin", coin);
        PlayerPrefs.Save();
    }

    public void SaveRank()
    {
        PlayerPrefs.SetInt("Rank", rank);
        PlayerPrefs.Save();
    }

    /// <summary>Persists the eight settings, the invert-look switch, the bot difficulty, the minimap's turning and the display.</summary>
    public void SaveSetting()
    {
        PlayerPrefs.SetInt("GQ", GraphicsQuility);
        PlayerPrefs.SetFloat("SFX", SFX);
        PlayerPrefs.SetFloat("MUSIC", MUSIC);
        PlayerPrefs.SetFloat("CamSX", CamSX);
        PlayerPrefs.SetFloat("CamSY", CamSY);
        PlayerPrefs.SetFloat("AimSX", AimSX);
        PlayerPrefs.SetFloat("AimSY", AimSY);
        PlayerPrefs.SetInt("CG", ColorGrading);
        PlayerPrefs.SetInt("InvertLook", InvertLook);
        PlayerPrefs.SetInt("BotDifficulty", BotDifficulty);
        PlayerPrefs.SetInt("MinimapRotate", MinimapRotate);
        PlayerPrefs.SetFloat("FieldOfView", FieldOfView);
        PlayerPrefs.SetInt("Borderless", Borderless);
        PlayerPrefs.SetInt("VSync", VSync);
        PlayerPrefs.SetInt("RenderScale", RenderScale);
        PlayerPrefs.SetInt("FrameCap", FrameCap);
        PlayerPrefs.SetInt("ShowFps", ShowFps);
        PlayerPrefs.Save();
    }
}
