/*
 * Builds the world that the health tests run in and wraps the few actions they repeat. The
 * constructor makes the HUD widgets first, then the player with its components, wires the widgets
 * and clips into PlayerHealthManager, places the player and steps one frame. Tests then act
 * through Health or TapAidkit, advance time with Steps and read results from the public fields,
 * Heard and InState. The rig owns the world, so each test must dispose of it.
 */
using Zonefall.Game.Player;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Tests.Health;

/// <summary>A player with the behaviour manager, an animator that can heal and die, an outfit with a helmet, and the health HUD.</summary>
internal sealed class HealthRig : IDisposable
{
    /// <summary>
    /// Seconds per step. The heal clip of 1 s lasts 50 steps and its event at 0.5 s falls after 25,
    /// so frame counts in the tests depend on this value.
    /// </summary>
    public const float Frame = 0.02f;

    /// <summary>The player's controller reduced to what healing and dying need; the heal clip spends the kit halfway.</summary>
    public const string Controller = """
    {
      "parameters": [ { "name": "heal", "type": "trigger" }, { "name": "Die", "type": "bool" } ],
      "clips": {
        "still": { "length": 1, "loop": true },
        "heal": { "length": 1, "events": [ { "time": 0.5, "function": "addHealth" } ] }
      },
      "layers": [ { "name": "Base", "states": [
          { "name": "Locomotion", "clip": "still" },
          { "name": "Healing", "clip": "heal", "transitions": [ { "to": "Locomotion", "duration": 0.05, "fixedDuration": true, "exitTime": 0.95 } ] },
          { "name": "Dead", "clip": "still" } ],
        "anyState": [
          { "to": "Dead", "conditions": [ [ "Die", "If" ] ], "duration": 0.1, "fixedDuration": true, "canTransitionToSelf": false },
          { "to": "Healing", "conditions": [ [ "heal" ], [ "Die", "IfNot" ] ], "duration": 0.1, "fixedDuration": true, "canTransitionToSelf": false } ] } ]
    }
    """;

    public readonly World World;
    public readonly GameObject Player;
    public readonly Animator Anim;
    public readonly BasicBehaviour Manager;
    public readonly PlayerHealthManager Health;
    public readonly ClothManager Cloth;
    public readonly Slider Bar;
    public readonly Text AidText;
    public readonly Text[] AmmoTexts = new Text[5];

    public HealthRig(float health = 100f, float helmet = 0f, bool testMode = false)
    {
        World = GameWorld.Create();
        var hud = new GameObject("HUD");
        Bar = Widget<Slider>(hud, "Health");
        // Tests compare the bar's value directly with health, so its range must reach 100 or a
        // full bar would be cut short.
        Bar.MaxValue = 100;
        AidText = Widget<Text>(hud, "Aid");
        for (int i = 0; i < 5; i++) AmmoTexts[i] = Widget<Text>(hud, "Ammo " + i);

        Player = World.CreateTemplate("Player");
        Player.Tag = "Player";
        Anim = Player.AddComponent<Animator>();
        Anim.Controller = AnimationAssets.ParseController(Controller, "health", "health.json", _ => null, World.Log);
        Manager = Player.AddComponent<BasicBehaviour>();
        // Keeps the source silent at the start, so that a playing source means a heal has started
        // its sound.
        Player.AddComponent<AudioSource>().PlayOnAwake = false;
        Cloth = Player.AddComponent<ClothManager>();
        // The order matters because tests address the pieces by index: 0 is the helmet and 1 to 4
        // are hair. Only the helmet starts switched on.
        foreach (var name in new[] { "Helmet 1", "Hair 1", "Hair 2", "Hair 3", "Hair 4" })
        {
            var piece = new GameObject(name);
            piece.Transform.SetParent(Player.Transform);
            piece.SetActive(name == "Helmet 1");
            Cloth.HatsHelmet.Add(piece);
        }
        Health = Player.AddComponent<PlayerHealthManager>();
        Health.Health = health;
        Health.ExtraHelth = helmet;
        Health.TestMode = testMode;
        Health.healthBar = Bar;
        Health.AidkitCountText = AidText;
        // Each slot must match the number of its BulletType, because the supply tests pick the
        // label with the calibre cast to an integer.
        Health.Ammo_9Text = AmmoTexts[0];
        Health.Ammo_45Text = AmmoTexts[1];
        Health.Ammo_556Text = AmmoTexts[2];
        Health.Ammo_762Text = AmmoTexts[3];
        Health.Ammo_12GuageText = AmmoTexts[4];
        // Heard looks sounds up by these names, so renaming a clip here makes the counts in the
        // tests zero.
        Health.painClip1 = Clip("pain1");
        Health.painClip2 = Clip("pain2");
        Health.painClip3 = Clip("pain3");
        Health.DyingClip = Clip("dying");
        Health.DestroyHelment = Clip("helmet_break");
        Health.Medcian = Clip("medicine");
        // The player is placed only after the fields above are set, so its first frame already
        // finds the widgets, the clips and the chosen health.
        World.Place(Player);
        // Starts the scripted button as released, so that the first tap in a test is a fresh
        // press.
        World.Input.Scripted.ReleaseButton("Aidkit");
        Steps(1);
    }

    private static T Widget<T>(GameObject parent, string name) where T : Component, new()
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The samples are all zero because only the name, the start and the position of a sound are
    /// examined.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, new float[441]);

    /// <summary>
    /// While a blend runs this still names the state being left, so a test must step past the blend
    /// before asking for the new one.
    /// </summary>
    public bool InState(string name) => Anim.GetCurrentAnimatorStateInfo(0).IsName(name);

    /// <summary>
    /// Counts the starts since the world was created, not since the last call. To measure one
    /// stretch, take the count before and after it.
    /// </summary>
    public int Heard(string clip) => World.Audio.Recorder!.Starts(clip).Count;

    /// <summary>
    /// The press needs a frame in which to be read, so this steps one itself. Frame counts after a
    /// tap therefore begin one frame in.
    /// </summary>
    public void TapAidkit()
    {
        World.Input.Scripted.TapButton("Aidkit");
        Steps(1);
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}
