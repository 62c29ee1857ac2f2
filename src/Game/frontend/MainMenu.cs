using Zonefall.Game.Ads;
using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Packages.Ads;

namespace Zonefall.Game.Frontend;

/// <summary>The lobby: the dressed character, level and coins, the camera glide to the wardrobe, and the wardrobe's previews and locks.</summary>
/// <remarks>Settings, rewarded equip and the match start are in the other parts of this class.</remarks>
public partial class MainMenu : Behaviour
{
    public RewardedAd? rewardedAd;
    public GameObject? RewerdMsg;
    public string rewerdID = AdNetwork.CurrentSettings.RewardedUnitId;
    public GameObject? Main;
    public GameObject? SettingMenu;
    public GameObject? Scene;
    public Transform? CamP1;
    public Transform? CamP2;
    public GameObject? FacePanel;
    public GameObject? JacketPanel;
    public GameObject? PantPanel;
    public GameObject? HairPanel;
    public GameObject? HatPanel;
    public GameObject? ShoesPanel;
    public Text? CoinText;
    public Text? LevelText;
    public Image? RankIcon;
    public List<Texture2D> LevelSprite = new();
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
    public Slider? LoadingBar;
    public int CamPos;
    public Transform? camera;
    public float CamInp;
    public ClothManager? player;
    public SavePlayerData? playerData;
    public adManager? myAd;
    public int HEAD;
    public int JACKET;
    public int HAT;
    public int SHOES;
    public int PANT;

    /// <summary>Frame rate the lobby is held to; it has no reason to spend every core (the match sets its own).</summary>
    public const int MenuFrameRate = 120;

    private readonly List<ItemID> _entries = new();

    /// <summary>Runs once when the menu scene starts, after every object's Awake: loads the profile and dresses the lobby.</summary>
    protected override void Start()
    {
        Time.TargetFrameRate = MenuFrameRate;
        RequastRewerd();
        var main = Camera.Main;
        camera = main == null ? null : main.Transform;
        player = GameObject.Find("PlayerMenu")?.GetComponentInChildren<ClothManager>(true);
        playerData = GameObject.Find("PlayerData")?.GetComponentInChildren<SavePlayerData>(true);
        myAd = GameObject.GetComponentInChildren<adManager>(true);
        if (playerData == null)
        {
            Log.Error($"MainMenu on {GameObject.Path}: no SavePlayerData under \"PlayerData\"; the lobby cannot show the profile");
            return;
        }
        var data = playerData!;
        data.load();
        if (player != null)
        {
            var cloth = player!;
            cloth.SetHead(data.head - 1);
            cloth.SetJackets(data.jacket - 1);
            cloth.SetPants(data.pant - 1);
            cloth.SetShoes(data.shoes - 1);
            cloth.SetHatsHelment(data.hat - 1);
        }
        HEAD = data.head;
        JACKET = data.jacket;
        PANT = data.pant;
        SHOES = data.shoes;
        HAT = data.hat;
        UpdateLevelAndScore();
        LoadSettings();
    }

    /// <summary>Runs every frame: glides the camera towards the anchor of the view it was sent to.</summary>
    protected override void Update()
    {
        Transform? target = CamPos == 1 ? CamP2 : CamPos == 2 ? CamP1 : null;
        if (target == null || camera == null) return;
        camera.Position = Vector3.Lerp(camera.Position, target.Position, Math.Clamp(CamInp, 0f, 1f));
        CamInp += 0.2f * Time.DeltaTime;
    }

    public void UpdateLevelAndScore()
    {
        var data = playerData;
        if (data == null) return;
        LevelText.OrNull()?.Content = Saturating.Add(data.rank, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        CoinText.OrNull()?.Content = data.coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (RankIcon != null && LevelSprite.Count > 0)
            RankIcon.Sprite = LevelSprite[Math.Clamp(data.rank, 0, LevelSprite.Count - 1)];
    }

    /// <summary>1 glides to the wardrobe and opens its hat panel; 2 glides back to the lobby; other values stop the glide.</summary>
    public void OnClickChangeSkin(int ii)
    {
        CamPos = ii;
        CamInp = 0f;
        if (ii != 1) return;
        FacePanel.OrNull()?.SetActive(false);
        JacketPanel.OrNull()?.SetActive(false);
        PantPanel.OrNull()?.SetActive(false);
        HairPanel.OrNull()?.SetActive(false);
        ShoesPanel.OrNull()?.SetActive(false);
        HatPanel.OrNull()?.SetActive(true);
        OnHead();
    }

    // ---- piece handlers: preview only; a paid rewarded video stores the selection ----

    public void onChangeHead(int i)
    {
        Invite(true);
        HEAD = i;
        Dress(static (c, v) => c.SetHead(v), i - 1);
    }

    public void onChangeJacket(int i)
    {
        Invite(true);
        JACKET = i;
        Dress(static (c, v) => c.SetJackets(v), i - 1);
    }

    public void onChangePant(int i)
    {
        Invite(true);
        PANT = i;
        Dress(static (c, v) => c.SetPants(v), i - 1);
    }

    public void onChangeSoes(int i)
    {
        Invite(true);
        SHOES = i;
        Dress(static (c, v) => c.SetShoes(v), i - 1);
    }

    public void onChangeHairOrHat(int i)
    {
        Invite(true);
        HAT = i;
        Dress(static (c, v) => c.SetHatsHelment(v), i - 1);
    }

    private void Invite(bool showButton) => ShowMessage("Watch Video to Unlock Skin", showButton);

    /// <summary>Sets the message panel's text and shows it, with or without its "WatchVideo" button.</summary>
    private void ShowMessage(string message, bool showButton)
    {
        if (RewerdMsg == null) return;
        (RewerdMsg.OrNull()?.Transform.Find("Text")?.GameObject.GetComponentInChildren<Text>(true)).OrNull()?.Content = message;
        RewerdMsg.SetActive(true);
        var button = RewerdMsg.Transform.Find("WatchVideo")?.GameObject.GetComponentInChildren<Button>(true);
        if (button != null) button.GameObject.SetActive(showButton);
    }

    private void Dress(Action<ClothManager, int> call, int index)
    {
        if (player == null) return;
        try { call(player!, index); }
        catch (Exception) { /* the preview is best effort; the working selection already holds the value */ }
    }

    // ---- lock passes ----

    public void OnHead() => LockPass(FacePanel, StoredOr(d => d.head));
    public void OnJacket() => LockPass(JacketPanel, StoredOr(d => d.jacket));
    public void OnPant() => LockPass(PantPanel, StoredOr(d => d.pant));
    public void OnHair() => LockPass(HairPanel, StoredOr(d => d.hat));
    public void OnHat() => LockPass(HatPanel, StoredOr(d => d.hat));
    public void OnShoes() => LockPass(ShoesPanel, StoredOr(d => d.shoes));

    private int StoredOr(Func<SavePlayerData, int> field) => playerData == null ? 0 : field(playerData!);

    /// <summary>Every shown entry of the panel locks for the rank; the one holding the stored value is switched on.</summary>
    private void LockPass(GameObject? panel, int stored)
    {
        if (panel == null || playerData == null) return;
        int rank = playerData.rank;
        panel.GetComponentsInChildren(_entries);
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            entry.StartCoroutine(entry.Lock(rank));
            if (entry.ID == stored) entry.StartCoroutine(entry.pp());
        }
        _entries.Clear();
    }
}
