namespace Zonefall.Game.Profile;

/// <summary>The player profile: sixteen fields mirrored from the preference store, saved group by group.</summary>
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
    private bool loaded;

    /// <summary>Runs when the record's scene is built, before any Start, so a reader's load sees the first-run defaults.</summary>
    protected override void Awake()
    {
        Startup = PlayerPrefs.GetInt("InitValues");
        if (Startup != 0) return;
        PlayerPrefs.SetInt("InitValues", 1);
        GraphicsQuility = 2;
        ColorGrading = 1;
        CamSX = 0.6f;
        CamSY = 0.6f;
        AimSX = 0.5f;
        AimSY = 0.5f;
        SFX = 1f;
        MUSIC = 1f;
        SaveSetting();
    }

    public void load()
    {
        loaded = true;
        head = PlayerPrefs.GetInt("Head");
        jacket = PlayerPrefs.GetInt("Jacket");
        shoes = PlayerPrefs.GetInt("Shoes");
        pant = PlayerPrefs.GetInt("Pant");
        hat = PlayerPrefs.GetInt("hat");
        coin = PlayerPrefs.GetInt("Coin");
        rank = PlayerPrefs.GetInt("Rank");
        GraphicsQuility = PlayerPrefs.GetInt("GQ");
        SFX = PlayerPrefs.GetFloat("SFX");
        MUSIC = PlayerPrefs.GetFloat("MUSIC");
        CamSX = PlayerPrefs.GetFloat("CamSX");
        CamSY = PlayerPrefs.GetFloat("CamSY");
        AimSX = PlayerPrefs.GetFloat("AimSX");
        AimSY = PlayerPrefs.GetFloat("AimSY");
        ColorGrading = PlayerPrefs.GetInt("CG");
        Startup = PlayerPrefs.GetInt("InitValues");
    }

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

    /// <summary>Persists the eight settings.</summary>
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
        PlayerPrefs.Save();
    }
}
