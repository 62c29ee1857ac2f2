/*
 * Builds a small scene in code, with no content folder: a ground, 40 crates, a player assembled
 * from its components and an orbit camera. Scripted input then holds the same axes for the whole
 * run, so the player keeps moving while the view keeps turning. After 600 untimed frames, 3000
 * frames of the whole world are timed, and the mean time and allocated bytes per frame are
 * printed.
 */
using System.Diagnostics;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Bench;

/// <summary>The player running a loop among crates with its whole controller: manager, movement probes, cover, rig components and orbit camera.</summary>
public static class PlayerController
{
    /// <summary>
    /// A minimal animator setup: only the base layer plays a clip, and its root velocity follows
    /// Speed and H. The other layers hold one state without a clip each; they keep the layer
    /// positions filled, so Shoot, the one with an IK pass, sits at index 4.
    /// </summary>
    private const string Controller = """
    { "parameters": [ { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
                      { "name": "Grounded", "type": "bool" }, { "name": "Jump", "type": "bool" }, { "name": "Crouch", "type": "bool" },
                      { "name": "Cover", "type": "bool" }, { "name": "Corner", "type": "bool" }, { "name": "Aim", "type": "bool" },
                      { "name": "climber", "type": "int" }, { "name": "pos", "type": "float" } ],
      "clips": { "run": { "length": 0.6, "loop": true,
                          "rotations": { "LeftUpperLeg": [ [0, -30, 0, 0], [0.3, 30, 0, 0], [0.6, -30, 0, 0] ],
                                         "RightUpperLeg": [ [0, 30, 0, 0], [0.3, -30, 0, 0], [0.6, 30, 0, 0] ] } } },
      "layers": [ { "name": "Base", "states": [ { "name": "Locomotion", "clip": "run",
          "rootVelocity": [ { "parameter": "Speed", "vector": [0, 0, 3] }, { "parameter": "H", "vector": [2, 0, 0] } ] } ] },
        { "name": "L1", "states": [ { "name": "Empty" } ] }, { "name": "L2", "states": [ { "name": "Empty" } ] },
        { "name": "L3", "states": [ { "name": "Empty" } ] },
        { "name": "Shoot", "ikPass": true, "states": [ { "name": "rifle_aim" } ] }, { "name": "L5", "states": [ { "name": "Empty" } ] } ] }
    """;

    [BenchCase("player-controller")]
    public static void Run()
    {
        var log = new EngineLog { ToConsole = false };
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = log, Seed = 3 });
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (int i = 0; i < 40; i++)
        {
            var crate = new GameObject("crate " + i);
            float a = i * 0.7f;
            // Crates spiral round the origin at 6 to 12 m: crate 8 has angle 5.6 rad and radius 6
            // + 8 % 7 = 7. The ground's top is at y = 0, so a centre at 0.4 rests a 0.8 m crate on
            // it.
            crate.Transform.Position = new Vector3(MathF.Cos(a) * (6 + i % 7), 0.4f, MathF.Sin(a) * (6 + i % 7));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        }
        new GameObject("PlayerData").AddComponent<SavePlayerData>();

        var player = world.CreateTemplate("Player");
        player.Layer = 8;
        HumanoidSkeleton.Build(player.Transform);
        var body = player.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half the height, so the capsule's lowest point is at the player's own origin.
        capsule.Center = new Vector3(0, 0.9f, 0);
        var anim = player.AddComponent<Animator>();
        anim.Controller = AnimationAssets.ParseController(Controller, "bench", "bench.json", _ => null, log);
        player.AddComponent<AudioSource>().PlayOnAwake = false;
        var cam = world.CreateTemplate("Main Camera");
        cam.AddComponent<Camera>();
        var orbit = cam.AddComponent<ThirdPersonOrbitCam>();
        orbit.player = player.Transform;
        // Player and camera refer to each other, so both are built as templates and placed only
        // after these links are set.
        player.AddComponent<BasicBehaviour>().playerCamera = cam.Transform;
        player.AddComponent<MoveBehaviour>();
        player.AddComponent<CoverBehaviour>();
        var steps = player.AddComponent<Footsteps>();
        // Four short clips of zero samples give the footsteps something to play without any audio
        // files.
        steps.stepClips = [new AudioClip("a", new float[64]), new AudioClip("b", new float[64]), new AudioClip("c", new float[64]), new AudioClip("d", new float[64])];
        player.AddComponent<SlopeController>();
        player.AddComponent<HandsManager>();
        world.Place(player);
        world.Place(cam);

        var input = world.Input.Scripted;
        input.SetAxis("Vertical", 1f);
        input.SetAxis("Mouse X", 0.4f);
        foreach (var b in new[] { "Jump", "Cover", "Sprint" }) input.ReleaseButton(b);
        input.SetAxis("Horizontal", 0f);
        input.SetAxis("Mouse Y", 0f);

        const float dt = 1f / 60f;
        // Ten simulated seconds run untimed first, so start-up work and early compilation stay out
        // of the figures.
        for (int i = 0; i < 600; i++) world.Step(dt);
        const int measured = 3000;
        // Counts this thread's allocations only; work done on other threads would not show in the
        // bytes figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"player.us_per_frame {sw.Elapsed.TotalMilliseconds * 1000 / measured:F1}");
        Console.WriteLine($"player.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }
}
