using System.Diagnostics;
using Zonefall.Game.Level;
using Zonefall.Game.Player;

namespace Zonefall.Bench;

/// <summary>What the town's pickups, the player's health (holding a dry gun) and the sound levels cost a frame in level 8.</summary>
/// <remarks>Runs of the same seeded match after a warm-up run, one with those components switched off, so the rest weighs on both alike.</remarks>
public static class Pickups8
{
    private const float Dt = 1f / 60f;
    private static int _slot;

    [BenchCase("pickups-8")]
    public static void Run()
    {
        Match(enabled: true); // warms the code up
        var (_, usOff, bytesOff) = Match(enabled: false);
        var (count, usOn, bytesOn) = Match(enabled: true);
        int slot = _slot;
        Console.WriteLine($"pickups-8.count {count}");
        Console.WriteLine($"pickups-8.weapon_slot {slot}");
        Console.WriteLine($"pickups-8.us_per_frame_level {usOn:F2}");
        Console.WriteLine($"pickups-8.us_per_frame_without {usOff:F2}");
        Console.WriteLine($"pickups-8.alloc_bytes_per_frame_level {bytesOn:F1}");
        Console.WriteLine($"pickups-8.alloc_bytes_per_frame_without {bytesOff:F1}");
    }

    private static (int Count, double Us, double Bytes) Match(bool enabled)
    {
        using var world = new World(new WorldOptions { PrefsInMemory = true, Seed = 8, Log = new EngineLog { ToConsole = false } });
        GameSetup.Register(world);
        GameComponents.Register(world);
        if (world.SceneManager.LoadImmediately(8) is null) { Console.Error.WriteLine("pickups-8: no scene at build position 8"); return (0, 0, 0); }
        Steps(world, 300); // every pickup settled

        var pickups = world.FindObjectsOfType<GroundPickup>();
        var player = world.Find("Player")!.Transform;
        // a gun in hand with no spare bullets and nothing in reserve: the hand-over is tried every tenth frame
        var gun = world.FindObjectOfType<InteractiveWeapon>()!;
        player.Position = gun.Transform.Position;
        Steps(world, 2);
        gun.OnClick();
        gun.totalBullets = 0;
        var health = world.FindObjectOfType<PlayerHealthManager>()!;
        // the player holds out, so every run times a living player's frames: since the bots keep their distance
        // they kill a player who stands still within the run, and the loss sequence would be timed instead
        health.TestMode = true;
        health.addAmmo(gun.bulletType == BulletType.Ammo_45 ? BulletType.Ammo_9 : BulletType.Ammo_45, 350); // a count too big for the runtime's small-number strings
        // standing beside one pickup: it is listed, every other one checks its distance each frame
        player.Position = pickups[0].Transform.Position + new Vector3(0.5f, 0, 0);
        Steps(world, 10);
        if (!enabled)
        {
            foreach (var p in pickups) p.Enabled = false;
            world.FindObjectOfType<PlayerHealthManager>()!.Enabled = false;
            world.FindObjectOfType<SoundManager>()!.Enabled = false;
        }
        Steps(world, 120);

        _slot = world.FindObjectOfType<ShootBehaviour>()?.getWeaponId() ?? -1;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const int frames = 2400;
        Steps(world, frames);
        sw.Stop();
        return (pickups.Length, sw.Elapsed.TotalMilliseconds * 1000 / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    private static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }
}
