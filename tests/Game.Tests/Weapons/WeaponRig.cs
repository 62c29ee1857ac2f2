/*
 * Builds the small world the weapon tests share: ground, display, pick-up list, camera and an
 * armed-ready player, all wired by hand as a scene would be. The constructor creates the objects
 * others refer to first, and places the player and the camera last, once their references are set.
 * Tests then add guns, bots and dummies, drive the scripted input and call Steps to let the world
 * react. Nothing advances by itself, so a change is seen only after a step. Dispose ends the
 * world, so each test needs its own rig.
 */
using Zonefall.Game.Bots;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Tests.Weapons;

/// <summary>A player at the origin facing +z with the manager, aim and shooting, holders, the orbit camera, the weapon panel and the pick-up list.</summary>
internal sealed class WeaponRig : IDisposable
{
    /// <summary>
    /// Seconds per step. The step counts in the tests are worked out from it, for example 15 steps
    /// for 0.3 s, so changing it shifts their timing.
    /// </summary>
    public const float Frame = 0.02f;

    /// <summary>
    /// A minimal animator: the parameters the player's behaviours set, three layers, and one still
    /// clip. "Climb1" exists for its "Climb" tag, which the climbing test needs. No clip carries an
    /// end of reload, so tests call EndReloadWeapon themselves.
    /// </summary>
    public const string Controller = """
    {
      "parameters": [
        { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
        { "name": "Grounded", "type": "bool" }, { "name": "Aim", "type": "bool" }, { "name": "Corner", "type": "bool" },
        { "name": "Cover", "type": "bool" }, { "name": "Crouch", "type": "bool" }, { "name": "Reload", "type": "bool" },
        { "name": "BlockedAim", "type": "bool" }, { "name": "Weapon", "type": "int" },
        { "name": "Shooting", "type": "trigger" }, { "name": "ChangeWeapon", "type": "trigger" }
      ],
      "clips": { "still": { "length": 1, "loop": true } },
      "layers": [
        { "name": "Base", "states": [ { "name": "Locomotion", "clip": "still" }, { "name": "Climb1", "tag": "Climb", "clip": "still" } ] },
        { "name": "Weapon", "ikPass": true, "states": [ { "name": "Empty" } ] },
        { "name": "Aim", "states": [ { "name": "Empty" } ] }
      ]
    }
    """;

    public readonly World World;
    public readonly GameObject Player;
    public readonly Animator Anim;
    public readonly BasicBehaviour Manager;
    public readonly AimBehaviour Aim;
    public readonly ShootBehaviour Shoot;
    public readonly ThirdPersonOrbitCam Cam;
    public readonly WeaponUIManager Panel;
    public readonly GameObject PanelBody;
    public readonly GameObject PickList;
    public readonly GameObject Content;
    public readonly GameObject Enemies;
    public readonly Transform GunHolder, RfileHolder, PistolHolder;
    public readonly SavePlayerData Profile;

    public WeaponRig(bool skeleton = false)
    {
        World = GameWorld.Create();
        Profile = new GameObject("PlayerData").AddComponent<SavePlayerData>();
        new GameObject("GameController") { Tag = "GameController" };
        Enemies = new GameObject("Enemies");
        var ground = new GameObject("ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the player
        // stands.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);

        var hud = new GameObject("ScreenHUD");
        Panel = hud.AddComponent<WeaponUIManager>();
        PanelBody = new GameObject("Weapon Panel");
        PanelBody.Transform.SetParent(hud.Transform);
        Panel.panel = PanelBody;
        PanelBody.SetActive(false);

        // These names and their nesting form the path by which a gun without its own reference
        // finds the list. Renaming or moving one breaks that lookup.
        var rig = new GameObject("TCR-FPP-Rig");
        var canvas = new GameObject("TCR-Canvas");
        canvas.Transform.SetParent(rig.Transform);
        PickList = new GameObject("PickUP-Items-List");
        PickList.Transform.SetParent(canvas.Transform);
        var viewport = new GameObject("Viewport");
        viewport.Transform.SetParent(PickList.Transform);
        Content = new GameObject("Content");
        Content.Transform.SetParent(viewport.Transform);
        var sample = new GameObject("ButtonSample");
        sample.Transform.SetParent(Content.Transform);
        sample.AddComponent<Image>();
        sample.AddComponent<Button>();
        // The hidden model for list entries. It stays in Content for good, so an empty list still
        // has one child.
        sample.SetActive(false);
        PickList.SetActive(false);

        var camObject = World.CreateTemplate("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.AddComponent<Camera>();
        Cam = camObject.AddComponent<ThirdPersonOrbitCam>();

        // Built as a template and put into the world by Place below, so that its components start
        // with the camera, the holders and the enemies already assigned.
        Player = World.CreateTemplate("Player");
        Player.Tag = "Player";
        Player.Layer = 8;
        // Bones are built only on request, for tests that read the spine and chest.
        if (skeleton) HumanoidSkeleton.Build(Player.Transform);
        Anim = Player.AddComponent<Animator>();
        Anim.Controller = AnimationAssets.ParseController(Controller, "weapons", "weapons.json", _ => null, World.Log);
        Manager = Player.AddComponent<BasicBehaviour>();
        Manager.playerCamera = camObject.Transform;
        Aim = Player.AddComponent<AimBehaviour>();
        Aim.Enemys = Enemies;
        Shoot = Player.AddComponent<ShootBehaviour>();
        GunHolder = Child(Player, "GunHolder", new Vector3(0.3f, 1.2f, 0.3f));
        RfileHolder = Child(Player, "RfileHolder", new Vector3(0f, 1.3f, -0.2f));
        PistolHolder = Child(Player, "PistolHolder", new Vector3(0.25f, 0.9f, 0f));
        Shoot.GunHolder = GunHolder;
        Shoot.RfileHolder = RfileHolder;
        Shoot.PistolHolder = PistolHolder;
        Cam.player = Player.Transform;
        World.Place(Player);
        World.Place(camObject);
        // Gives every input the player reads here a scripted value from the first step, so a test
        // sees only what it presses itself.
        foreach (var b in new[] { "Fire1", "Aim", "Aim Shoulder", "Change", "R", "Q", "Sprint" }) Script.ReleaseButton(b);
        foreach (var a in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" }) Script.SetAxis(a, 0f);
    }

    private static Transform Child(GameObject parent, string name, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    public ScriptedInput Script => World.Input.Scripted;

    /// <summary>A gun lying at <paramref name="at"/> with a box collider and a muzzle, listed by the player within 2 units.</summary>
    public InteractiveWeapon Gun(string label, WeaponType type, Vector3 at, int mag = 30, int spare = 60, WeaponMode mode = WeaponMode.SEMI,
        bool muzzle = true, BulletType bullets = BulletType.Ammo_556)
    {
        // Made as a template so that all fields, above all the magazine count that becomes the
        // capacity, are set before the gun starts.
        var o = World.CreateTemplate(label);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.2f, 0.6f);
        if (muzzle)
        {
            var m = new GameObject("muzzle");
            m.Transform.SetParent(o.Transform);
            m.Transform.LocalPosition = new Vector3(0, 0.05f, 0.4f);
            m.AddComponent<ParticleEmitter>();
        }
        var gun = o.AddComponent<InteractiveWeapon>();
        gun.label = label;
        gun.type = type;
        gun.mode = mode;
        gun.mag = mag;
        gun.totalBullets = spare;
        gun.bulletType = bullets;
        gun.PickViewRoot = PickList;
        gun.ButtomSample = Content.Transform.Find("ButtonSample")!.GameObject;
        // The label is part of the clip name, so Heard("shot_Rifle") counts the shots of that gun
        // alone.
        gun.shotSound = new AudioClip("shot_" + label, new float[64]);
        gun.reloadSound = new AudioClip("reload", new float[64]);
        gun.pickSound = new AudioClip("pick", new float[64]);
        World.Place(o);
        return gun;
    }

    /// <summary>A gun already in the hands: created beside the player, listed and tapped.</summary>
    public InteractiveWeapon HeldGun(string label, WeaponType type, int mag = 30, int spare = 60, WeaponMode mode = WeaponMode.SEMI)
    {
        // One unit ahead of a player at the origin is inside the reach of 2. Two steps get the gun
        // listed, the tap takes it, and one more step lets the change settle. A gun already in the
        // same slot is thrown out by this, and with shooting disabled the gun would stay on the
        // ground.
        var gun = Gun(label, type, new Vector3(0, 0, 1f), mag, spare, mode);
        Steps(2);
        gun.OnClick();
        Steps(1);
        return gun;
    }

    /// <summary>A bot with a box collider on its own body, at a world position.</summary>
    public AIController Bot(Vector3 at, string name = "bot", float health = 100f)
    {
        var o = new GameObject(name) { Tag = "Enemy", Layer = 10 };
        // Puts the bot under the object that the player's aim holds as Enemys.
        o.Transform.SetParent(Enemies.Transform);
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        // Kinematic, so the bot stays at the distance the test gave it instead of falling or being
        // pushed.
        body.IsKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        // Half of the height of 1.8, so the box starts at the given position and reaches up from
        // there.
        box.Center = new Vector3(0, 0.9f, 0);
        var ai = o.AddComponent<AIController>();
        ai.HEALTH = health;
        return ai;
    }

    /// <summary>A shootable target tagged "Enemy" whose body carries a recording health manager.</summary>
    public Target Dummy(Vector3 at, string name = "dummy")
    {
        var o = new GameObject(name) { Tag = "Enemy", Layer = 10 };
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        // Wide and tall, so that a shot aimed roughly at it still lands. Its front face is 0.3
        // nearer than the position given.
        box.Size = new Vector3(1.6f, 3f, 0.6f);
        box.Center = new Vector3(0, 1.5f, 0);
        return o.AddComponent<Target>();
    }

    /// <summary>Holds the aim button until the aim has risen and overrides.</summary>
    public void RaiseAim()
    {
        // The button is not released, so the aim stays up for the rest of the test. Twelve steps
        // are 0.24 s.
        Script.PressButton("Aim");
        Steps(12);
    }

    public int Heard(string clip)
    {
        int n = 0;
        // Counts starts since the rig was built, not since the last call, so a test that fires
        // twice expects 2.
        foreach (var e in World.Audio.Recorder!) if (e.Kind == AudioEventKind.Start && e.Clip == clip) n++;
        return n;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A health manager that keeps every hit it takes.</summary>
internal sealed class Target : HealthManager
{
    public readonly List<(Vector3 Point, Vector3 Direction, float Damage)> Hits = new();

    /// <summary>
    /// Only records the hit and does not call the base method, so a dummy loses no health here and
    /// can take any number of shots.
    /// </summary>
    public override void TakeDamage(Vector3 location, Vector3 direction, float damage) => Hits.Add((location, direction, damage));
}
