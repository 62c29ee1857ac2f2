/*
 * Times a match built in code rather than loaded from a scene. Run creates the World, has Build
 * fill it, steps 600 frames unmeasured, then steps 6000 and prints the mean time and allocation
 * per frame. Build takes no world argument, so the World has to exist before it is called. It
 * links the parts through the zone's events, which drive the rings and the countdown, and it
 * activates the game controller last.
 */
using System.Diagnostics;
using Zonefall.Game.Ads;
using Zonefall.Game.Bots;
using Zonefall.Game.Match;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Bench;

/// <summary>The match spine alone: controller, 24 dormant bots, the shrinking zone with rings and countdown, ads, zone damage.</summary>
public static class MatchSpine
{
    [BenchCase("match-spine")]
    public static void Run()
    {
        const int warm = 600, measured = 6000;
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        world.Tags.Add("zoneTT");
        Build();
        for (int i = 0; i < warm; i++) world.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // At 1/60 s a step, the warm-up covers 10 simulated seconds and this loop 100. The byte
        // counter is read outside the stopwatch's span, so reading it adds nothing to the time.
        for (int i = 0; i < measured; i++) world.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"match-spine.us_per_frame {sw.Elapsed.TotalMilliseconds * 1000 / measured:F2}");
        Console.WriteLine($"match-spine.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }

    private static void Build()
    {
        new GameObject("PlayerData").AddComponent<SavePlayerData>();
        var player = new GameObject("Player");
        player.AddComponent<PlayerHealthManager>();
        player.AddComponent<ClothManager>();

        var enemies = new GameObject("Enemies");
        for (int i = 0; i < 24; i++)
        {
            var bot = new GameObject("Bot " + i);
            bot.Transform.SetParent(enemies.Transform);
            // Six columns by four rows, 20 m apart and centred on the origin: bot 0 stands at
            // (-50, 0, -30) and bot 23 at (50, 0, 30).
            bot.Transform.Position = new Vector3(20 * (i % 6) - 50, 0, 20 * (i / 6) - 30);
            bot.AddComponent<AIController>();
        }

        var zoneObject = new GameObject("Zone");
        var zone = zoneObject.AddComponent<ZoneModel>();
        zone.FirstZoneCircle = [Marker("First", new Vector3(0, 0, 0), 300)];
        // The last circle lies wholly inside the first: its centre is about 44.7 m from the
        // origin, and adding its radius of 20 gives 64.7, well under 300.
        zone.LastZoneCircle = [Marker("Last", new Vector3(40, 0, 20), 20)];
        // All five events are created here because the listeners below are added to them directly;
        // one left null would throw at its AddListener call.
        zone.Events = new ZoneEvents
        {
            AreaIsShrinking = new(), WaitingForShrinking = new(), AreaStartShrinking = new(), StartWaitingForShrinking = new(), EndOfLastStep = new(),
        };
        var ring = new GameObject("Ring").AddComponent<CurrentSafeZoneVisualizer>();
        var nextRing = new GameObject("Next Ring").AddComponent<NextSafeZoneVisualizer>();
        var timer = new GameObject("Timer").AddComponent<ShowZoneTime>();
        timer.TimeText = timer.GameObject.AddComponent<Text>();
        var e = zone.Events;
        e.StartWaitingForShrinking!.AddListener(ring.UpdateZone);
        e.StartWaitingForShrinking.AddListener(nextRing.UpdateZone);
        e.StartWaitingForShrinking.AddListener(timer.ShowWaitingTime);
        e.WaitingForShrinking!.AddListener(timer.ShowWaitingTime);
        e.AreaStartShrinking!.AddListener(timer.ShowShrinkingTime);
        e.AreaIsShrinking!.AddListener(ring.UpdateZone);
        e.AreaIsShrinking.AddListener(timer.ShowShrinkingTime);
        e.EndOfLastStep!.AddListener(timer.EndOfLastStep);
        var keeper = player.AddComponent<SimpleHealth>();
        keeper.zonePrefab = zoneObject;

        var hud = new GameObject("HUD");
        var controllerObject = new GameObject("GameController");
        // The object stays inactive while its components, its child and the controller's
        // references are set, and is switched on only once they are complete. Keep new assignments
        // above the final SetActive(true).
        controllerObject.SetActive(false);
        controllerObject.AddComponent<AudioSource>().PlayOnAwake = false;
        var ads = new GameObject("Ads");
        ads.Transform.SetParent(controllerObject.Transform);
        ads.AddComponent<adManager>();
        var controller = controllerObject.AddComponent<GameController>();
        controller.EnemysGroup = enemies;
        controller.EnemyCounter = new GameObject("Counter").AddComponent<Text>();
        controller.coin = new GameObject("LevelBar").AddComponent<Text>();
        controller.level = new GameObject("Level").AddComponent<Text>();
        controller.Arrow = new GameObject("Arrow").Transform;
        controller.levelUPGUI = hud;
        controllerObject.SetActive(true);
    }

    /// <summary>
    /// The circle is split over two places: its centre is the object's transform position, its
    /// radius a field of the component.
    /// </summary>
    private static ZoneCircle Marker(string name, Vector3 at, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<ZoneCircle>();
        c.Radius = radius;
        return c;
    }
}
