using System.Collections;
using Zonefall.Game.Ads;
using Zonefall.Game.Bots;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Game.Zones;

namespace Zonefall.Game.Match;

/// <summary>The spine of a match: counts the living bots, steers the marker, decides win and loss, pays coins and raises the level.</summary>
public class GameController : Behaviour
{
    public GameObject? EnemysGroup;
    public Text? EnemyCounter;
    public Text? coin;
    public Text? level;
    public GameObject? levelUPGUI;
    public GameObject? levelFinished;
    public GameObject? levelLose;
    public PlayerHealthManager? player;
    public AudioClip? smile;
    public AudioClip? LevelUpAudo;
    public AudioClip? LevelFinish;
    public AudioClip? LoseClip;
    public Transform? Arrow;
    public SavePlayerData? playerData;
    public ClothManager? playerCloths;
    public List<AIController> enemy = new();
    public bool playerAlive = true;
    public bool enemyAlive = true;
    public AudioSource? audio;
    public int levelUp = 100;
    public bool ArrowEnable = true;
    public adManager? myAd;
    public float tm;

    private readonly WaitForSeconds _wait1 = new(1f), _wait2 = new(2f), _wait3 = new(3f), _wait5 = new(5f);
    private int _shownCount = int.MinValue;
    private bool _noBots;
    private ShootBehaviour? _guns;

    /// <summary>This match's figures for the kill feed and the end-of-match card.</summary>
    public MatchRecord Record { get; } = new();

    /// <summary>Coins needed to leave a rank.</summary>
    public static int LevelThreshold(int rank) => rank switch
    {
        <= 0 => 100,
        1 => 150,
        2 => 200,
        3 => 250,
        4 => 300,
        5 => 380,
        6 => 400,
        7 => 450,
        8 => 400,
        9 => 400,
        _ => 500,
    };

    /// <summary>Runs once when the match starts: binds bots, player and profile, dresses the player, shows level and bar.</summary>
    protected override void Start()
    {
        CollectEnemies();
        // bots that could not be built (a missing prefab) must not hand out a won match and its reward
        _noBots = enemy.Count == 0;
        if (_noBots) Log.Error("GameController: the level holds no bots (they could not be built, see above); this match can be neither won nor paid");
        audio = GetComponentInChildren<AudioSource>();
        myAd = GetComponentInChildren<adManager>();
        var playerObject = GameObject.Find("Player");
        player = playerObject?.GetComponentInChildren<PlayerHealthManager>();
        playerCloths = playerObject?.GetComponentInChildren<ClothManager>();
        _guns = playerObject?.GetComponentInChildren<ShootBehaviour>();
        Record.Begin(enemy.Count, Time.time);
        if (player == null) Log.Error("GameController: no PlayerHealthManager at or under \"Player\"; the match cannot be lost");

        playerData = FindObjectOfType<SavePlayerData>();
        if (playerData == null)
        {
            Log.Error("GameController: the scene holds no SavePlayerData; one is added here so coins and rank still count");
            playerData = GameObject.AddComponent<SavePlayerData>();
        }
        playerData.load();

        if (playerCloths != null)
        {
            playerCloths.SetHead(playerData.head - 1);
            playerCloths.SetJackets(playerData.jacket - 1);
            playerCloths.SetPants(playerData.pant - 1);
            playerCloths.SetShoes(playerData.shoes - 1);
            playerCloths.SetHatsHelment(playerData.hat - 1);
        }

        SetLevelUPValue();
        level.OrNull()?.Content = Saturating.Add(playerData.rank, 1).ToString();
        ShowLevelBar();
        if (Arrow == null) ArrowEnable = false;
    }

    /// <summary>Runs every frame: counts the living bots, steers the marker, shows the count and checks both ends.</summary>
    protected override void Update()
    {
        int count = 0, nearest = 0;
        float best = float.PositiveInfinity;
        var from = player != null ? player.Transform.Position : Vector3.Zero;
        for (int i = 0; i < enemy.Count; i++)
        {
            var bot = enemy[i];
            if (bot == null)
            {
                // a destroyed bot: rebuild the list and show 10 for this one frame, which also holds off the win check
                CollectEnemies();
                count = 10;
                break;
            }
            if (bot.HEALTH >= 0) count++;
            float d = Vector3.Distance(from, bot.Transform.Position);
            if (d < best && bot.HEALTH > 0)
            {
                nearest = i;
                best = d;
            }
        }

        if (ArrowEnable) SteerArrow(nearest);

        if (count != _shownCount)
        {
            _shownCount = count;
            EnemyCounter.OrNull()?.Content = count.ToString();
        }

        if (_guns != null) Record.Shots(_guns.ShotsFired, _guns.ShotsHit);

        if (enemyAlive && count == 0 && !_noBots)
        {
            enemyAlive = false;
            Record.End(true, 0, Time.time);
            Log.Info("No Enimy");
            StartCoroutine(win());
        }
        if (playerAlive && player != null && player.Health < 0)
        {
            playerAlive = false;
            Record.End(false, LivingBots(), Time.time);
            StartCoroutine(lose());
        }
    }

    private void SteerArrow(int nearest)
    {
        if (nearest >= enemy.Count)
        {
            StopArrow("there is no bot to mark");
            return;
        }
        try
        {
            var bot = enemy[nearest];
            if (bot == null) return;
            var botPosition = bot.Transform.Position;
            var target = new Vector3(botPosition.X, 15f + 6f * MathF.Sin(tm), botPosition.Z);
            var arrow = Arrow!;
            arrow.Position = Vector3.Lerp(arrow.Position, target, 0.02f);
            float dt = Time.DeltaTime;
            tm += 2f * dt;
            arrow.Rotate(0f, 100f * dt, 0f, Space.Self);
        }
        catch (Exception e)
        {
            StopArrow(e.Message);
        }
    }

    private void StopArrow(string why)
    {
        ArrowEnable = false;
        Log.Warning($"GameController: the marker is switched off for this match ({why})");
    }

    /// <summary>Pays coins; a full level bar raises the rank by one and empties the bar.</summary>
    /// <remarks>The payment and the level-up it causes are one commit: a crash leaves the old coins and rank or the new ones.</remarks>
    public void addCoin(int C)
    {
        var data = playerData!;
        bool levelledUp = false;
        using (data.SaveTogether())
        {
            Record.Coins(C);
            data.coin = Saturating.Add(data.coin, C);
            data.SaveCoin();
            SetLevelUPValue();
            if (data.coin >= levelUp)
            {
                data.coin = 0;
                data.rank = Saturating.Add(data.rank, 1);
                data.SaveCoin();
                data.SaveRank();
                SetLevelUPValue();
                levelledUp = true;
            }
        }
        ShowLevelBar();
        if (!levelledUp) return;
        level.OrNull()?.Content = Saturating.Add(data.rank, 1).ToString();
        StartCoroutine(levelUpup());
    }

    public void SetLevelUPValue() => levelUp = LevelThreshold(playerData != null ? playerData.rank : 0);

    /// <summary>Leaves the match for the startup scene; if it cannot be loaded the message shows and the end panel stays.</summary>
    public void ClickLobby() => MatchExit.ToStartup(this);

    public IEnumerator levelUpup()
    {
        yield return _wait1;
        levelUPGUI.OrNull()?.SetActive(true);
        audio.OrNull()?.Play(LevelUpAudo);
        yield return _wait5;
        levelUPGUI.OrNull()?.SetActive(false);
    }

    public IEnumerator win()
    {
        yield return _wait3;
        if (myAd != null)
        {
            if (myAd.RewerdFailed) myAd.ShowInterstitial();
            else myAd.ShowRewerdVideo();
        }
        yield return _wait1;
        levelFinished.OrNull()?.SetActive(true);
        audio.OrNull()?.Play(LevelFinish);
    }

    public IEnumerator lose()
    {
        yield return _wait3;
        if (myAd != null) myAd.ShowInterstitial();
        yield return _wait1;
        var music = GameObject.Find("Musics")?.GetComponentInChildren<AudioSource>();
        if (music != null)
        {
            music.Stop();
            music.OrNull()?.Play(LoseClip);
        }
        else Log.Warning("GameController: no \"Musics\" object with an audio source; the loss plays without its music");
        levelLose.OrNull()?.SetActive(true);
        yield return _wait2;
        audio.OrNull()?.Play(smile);
    }

    /// <summary>A player's shot struck a bot that was alive before it; the record counts the damage and, for a kill, feeds a line.</summary>
    public void BotHit(float damage, bool killed, string victim)
    {
        string? weapon = null;
        if (killed && _guns != null)
        {
            var gun = _guns.WeaponIn(_guns.getWeaponId());
            if (gun != null && gun.label.Length > 0) weapon = gun.label.ToLowerInvariant();
        }
        Record.BotHit(damage, killed, victim, weapon, Time.time);
    }

    // the counter's scan stops at a destroyed bot, so the placement counts the living ones itself
    private int LivingBots()
    {
        int alive = 0;
        for (int i = 0; i < enemy.Count; i++)
            if (enemy[i] != null && enemy[i].HEALTH >= 0) alive++;
        return alive;
    }

    private void CollectEnemies()
    {
        if (EnemysGroup == null) { enemy.Clear(); return; }
        EnemysGroup.GetComponentsInChildren(enemy);
    }

    private void ShowLevelBar()
    {
        if (coin == null || playerData == null) return;
        coin.OrNull()?.Content = playerData.coin.ToString() + " / " + levelUp.ToString();
    }

}
