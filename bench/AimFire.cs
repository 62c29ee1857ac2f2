/*
 * Measures frames in which a player holds the fire button of an automatic rifle at a block of
 * bots. Run first builds a bare world: ground, bots, camera, player and gun. After one step the
 * gun is handed to the player, Fire1 is pressed, and 600 untimed frames pass before 3000 timed
 * ones. The bots have their AI switched off and huge health, so the targets stay the same through
 * the run. Shots are counted from the drop in the gun's magazine, which ties the rate printed at
 * the end to the firing code.
 */
using System.Diagnostics;
using Zonefall.Game.Bots;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Bench;

/// <summary>The player holding the trigger of an automatic gun among bots: aim raised by firing, auto-aim each step, shots with their effects.</summary>
public static class AimFire
{
    /// <summary>
    /// Gives the animator the parameters and layers of a player without real animation. Shoot is
    /// the fifth layer, index 4, and the one with an IK pass, so adding or reordering layers shifts
    /// that index. The single clip, still, is defined in this text.
    /// </summary>
    private const string Controller = """
    { "parameters": [ { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
                      { "name": "Grounded", "type": "bool" }, { "name": "Aim", "type": "bool" }, { "name": "Corner", "type": "bool" },
                      { "name": "Cover", "type": "bool" }, { "name": "Crouch", "type": "bool" }, { "name": "Reload", "type": "bool" },
                      { "name": "Weapon", "type": "int" }, { "name": "Shooting", "type": "trigger" }, { "name": "ChangeWeapon", "type": "trigger" } ],
      "clips": { "still": { "length": 1, "loop": true } },
      "layers": [ { "name": "Base", "states": [ { "name": "Locomotion", "clip": "still" } ] },
        { "name": "L1", "states": [ { "name": "Empty" } ] }, { "name": "Aim", "states": [ { "name": "Empty" } ] },
        { "name": "L3", "states": [ { "name": "Empty" } ] }, { "name": "Shoot", "ikPass": true, "states": [ { "name": "Empty" } ] } ] }
    """;

    [BenchCase("aim-fire")]
    public static void Run()
    {
        var log = new EngineLog { ToConsole = false };
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = log, Seed = 3 });
        world.Tags.Add("Enemy");
        var ground = new GameObject("ground");
        // The box is 1 high, so its centre at -0.5 puts the top face at y = 0, the height the bots
        // stand at.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        new GameObject("PlayerData").AddComponent<SavePlayerData>();
        new GameObject("ScreenHUD").AddComponent<WeaponUIManager>();

        var enemies = new GameObject("Enemies");
        for (int i = 0; i < 24; i++)
        {
            var bot = world.CreateTemplate("bot " + i);
            bot.Tag = "Enemy";
            bot.Transform.SetParent(enemies.Transform);
            // Six columns 1.5 apart centred on x = 0, and four rows 4 apart starting at z = 8. The
            // division i / 6 is whole-number: bot 13 is in column 1 and row 2, so it stands at x =
            // (1 - 2.5) * 1.5 = -2.25 and z = 8 + 2 * 4 = 16.
            bot.Transform.Position = new Vector3((i % 6 - 2.5f) * 1.5f, 0, 8 + i / 6 * 4);
            bot.AddComponent<Rigidbody>().IsKinematic = true;
            var box = bot.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 1.8f, 0.6f);
            // Half the height of 1.8, so the collider reaches from the bot's feet to 1.8 above
            // them.
            box.Center = new Vector3(0, 0.9f, 0);
            var ai = bot.AddComponent<AIController>();
            ai.Enabled = false;   // a standing target: only the aim and the shots are measured
            ai.head = bot.Transform;
            ai.painClip1 = ai.painClip2 = ai.DyingClip = new AudioClip("pain", new float[64]);
            ai.HEALTH = 1e9f;   // standing through the run: a dying bot's sequence is the bots' cost, not the aim's
            world.Place(bot);
        }

        var cam = world.CreateTemplate("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var orbit = cam.AddComponent<ThirdPersonOrbitCam>();
        var player = world.CreateTemplate("Player");
        player.Layer = 8;
        HumanoidSkeleton.Build(player.Transform);
        var anim = player.AddComponent<Animator>();
        // The lookup for outside clips returns null for every name, which is enough because the
        // controller text defines its own clip.
        anim.Controller = AnimationAssets.ParseController(Controller, "bench", "bench.json", _ => null, log);
        player.AddComponent<BasicBehaviour>().playerCamera = cam.Transform;
        player.AddComponent<AimBehaviour>().Enemys = enemies;
        var shoot = player.AddComponent<ShootBehaviour>();
        var holder = new GameObject("GunHolder");
        holder.Transform.SetParent(player.Transform);
        shoot.GunHolder = holder.Transform;
        var sparks = new GameObject("Sparks");
        sparks.AddComponent<ParticleEmitter>();
        // Switched off before it is handed over; the same object stands for both the spark and the
        // blood effect.
        sparks.SetActive(false);
        shoot.sparks = sparks;
        shoot.blood = sparks;
        orbit.player = player.Transform;
        world.Place(player);
        world.Place(cam);

        var gunObject = world.CreateTemplate("Rifle");
        gunObject.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.2f, 0.8f);
        var muzzle = new GameObject("muzzle");
        muzzle.Transform.SetParent(gunObject.Transform);
        muzzle.AddComponent<ParticleEmitter>();
        var gun = gunObject.AddComponent<InteractiveWeapon>();
        gun.label = "Rifle";
        gun.type = WeaponType.LONG;
        gun.mode = WeaponMode.AUTO;
        // Large enough never to run dry: even a shot in each of the 3600 frames would use 3600
        // rounds. A smaller magazine could empty midway and lower the shot rate.
        gun.mag = 1_000_000;
        gun.shotSound = new AudioClip("shot", new float[64]);
        world.Place(gunObject);

        var input = world.Input.Scripted;
        // With Aim released and the axes at zero, firing is the one thing the player is asked to
        // do.
        foreach (var b in new[] { "Aim", "Aim Shoulder", "Change", "R", "Q", "Sprint" }) input.ReleaseButton(b);
        foreach (var a in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" }) input.SetAxis(a, 0f);
        const float dt = 1f / 60f;
        world.Step(dt);
        shoot.AddWeapon(gun);
        // Never released, so the trigger stays held through both the warm-up and the timed frames.
        input.PressButton("Fire1");
        for (int i = 0; i < 600; i++) world.Step(dt);
        // Read after the warm-up, so its shots stay out of the rate.
        int before = gun.mag;
        const int measured = 3000;
        // The counter belongs to the current thread, so allocations made on other threads are not
        // in the figure.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"aim.us_per_frame {sw.Elapsed.TotalMilliseconds * 1000 / measured:F1}");
        Console.WriteLine($"aim.alloc_bytes_per_frame {bytes / (double)measured:F1}");
        // The timed frames cover 3000 / 60 = 50 seconds of game time, so 500 rounds gone would
        // print 10.00. This is game time, not the time on the stopwatch.
        Console.WriteLine($"aim.shots_per_second {(before - gun.mag) / (measured * dt):F2}");
    }
}
