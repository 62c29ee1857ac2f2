/*
 * Assembles a small match scene in the current world for the controller tests. The constructor
 * writes the stored profile values first, then builds profile, player, bots, music and panels, and
 * last the controller, which stays inactive until its fields are filled. Switching it on is the
 * final act, so a test's configure callback still runs before the controller starts. The static
 * helpers make named clips and read back what was shown or heard.
 */
using Zonefall.Game.Ads;
using Zonefall.Game.Bots;
using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;

namespace Zonefall.Game.Tests.Match;

/// <summary>A small gameplay scene built in code: controller with its ads, player, profile, music, panels and stub bots.</summary>
internal sealed class MatchFixture
{
    public readonly GameController Controller;
    public readonly PlayerHealthManager Player;
    public readonly ClothManager Cloth;
    public readonly adManager Ads;
    public readonly GameObject Enemies;
    /// <summary>
    /// Holds the bots in the order of the given health values. The list is the fixture's own, so an
    /// entry stays here after the controller has dropped it.
    /// </summary>
    public readonly List<AIController> Bots = new();
    public readonly GameObject LevelUpPanel, WonPanel, LostPanel;
    public readonly AudioSource Music;

    /// <summary>
    /// Makes one bot for each health value; an empty array leaves the enemy group without children.
    /// A world must already be current.
    /// </summary>
    public MatchFixture(float[] botHealth, int coins = 0, int rank = 0, Action<GameController>? configure = null)
    {
        var world = World.Current!;
        world.Prefs.SetInt("InitValues", 1);
        world.Prefs.SetInt("Coin", coins);
        world.Prefs.SetInt("Rank", rank);

        new GameObject("PlayerData").AddComponent<SavePlayerData>();

        var playerObject = new GameObject("Player");
        playerObject.AddComponent<AudioSource>().PlayOnAwake = false;
        Player = playerObject.AddComponent<PlayerHealthManager>();
        Cloth = playerObject.AddComponent<ClothManager>();

        Enemies = new GameObject("Enemies");
        for (int i = 0; i < botHealth.Length; i++)
        {
            var bot = new GameObject("Bot " + (i + 1));
            bot.Transform.SetParent(Enemies.Transform);
            // Spaced 10 m apart along x, so each bot has a different distance from the origin.
            bot.Transform.Position = new Vector3(10 * (i + 1), 0, 0);
            var ai = bot.AddComponent<AIController>();
            ai.HEALTH = botHealth[i];
            Bots.Add(ai);
        }

        // The name matters: the warning about missing music quotes it.
        var musics = new GameObject("Musics");
        Music = musics.AddComponent<AudioSource>();
        Music.Clip = Clip("theme");
        Music.Loop = true;

        var hud = new GameObject("HUD");
        LevelUpPanel = Panel(hud, "LevelUp");
        WonPanel = Panel(hud, "Won");
        LostPanel = Panel(hud, "Lost");

        var go = new GameObject("GameController");
        go.SetActive(false); // wire the fields before the controller starts
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var adsObject = new GameObject("Ads");
        // As a child of the inactive controller object, the ad component is held back too, and its
        // banner can be switched off in time.
        adsObject.Transform.SetParent(go.Transform);
        Ads = adsObject.AddComponent<adManager>();
        Ads.loadBanner = false;
        Controller = go.AddComponent<GameController>();
        Controller.EnemysGroup = Enemies;
        Controller.EnemyCounter = TextOn(hud, "Counter");
        Controller.coin = TextOn(hud, "LevelBar");
        Controller.level = TextOn(hud, "Level");
        Controller.levelUPGUI = LevelUpPanel;
        Controller.levelFinished = WonPanel;
        Controller.levelLose = LostPanel;
        Controller.smile = Clip("smile");
        Controller.LevelUpAudo = Clip("levelup");
        Controller.LevelFinish = Clip("finish");
        Controller.LoseClip = Clip("lose");
        // Runs after the default wiring, so a test can replace any field set above.
        configure?.Invoke(Controller);
        go.SetActive(true);
    }

    /// <summary>
    /// The samples are all silent; the tests tell clips apart by name.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, new float[44100 * 3]);

    private static GameObject Panel(GameObject parent, string name)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent.Transform);
        p.SetActive(false);
        return p;
    }

    private static Text TextOn(GameObject parent, string name)
    {
        var t = new GameObject(name);
        t.Transform.SetParent(parent.Transform);
        return t.AddComponent<Text>();
    }

    /// <summary>
    /// A missing label reads as empty text, so a comparison fails with a readable message instead
    /// of an exception.
    /// </summary>
    public static string Shown(Text? text) => text is null ? "" : text.Content;

    /// <summary>
    /// Stays true once the clip has started, so a test that cares about timing must also check that
    /// it was false before.
    /// </summary>
    public static bool Heard(World world, string clip) => world.Audio.Recorder!.LastStart(clip) is not null;
}
