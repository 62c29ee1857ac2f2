/*
 * Checks how PlayerHealthManager works with guns the player holds: handing over reserve
 * ammunition, putting the gun away during a heal and dropping it at death. Armed builds a
 * WeaponRig, swaps in a controller that knows healing and dying, and adds the health manager to
 * the same player. The tests then set ammunition, kits or health and step frames, because the
 * hand-over and the heal happen over time, while death takes effect within the damage call.
 */
using Zonefall.Game.Player;
using Zonefall.Game.Tests.Weapons;

namespace Zonefall.Game.Tests.Health;

/// <summary>The reserve meeting real guns in the player's hands.</summary>
public sealed class HandOverTests
{
    /// <summary>The weapons' controller with the heal and death of the player's own.</summary>
    private const string Controller = """
    {
      "parameters": [
        { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
        { "name": "Grounded", "type": "bool" }, { "name": "Aim", "type": "bool" }, { "name": "Corner", "type": "bool" },
        { "name": "Cover", "type": "bool" }, { "name": "Crouch", "type": "bool" }, { "name": "Reload", "type": "bool" },
        { "name": "BlockedAim", "type": "bool" }, { "name": "Weapon", "type": "int" },
        { "name": "Shooting", "type": "trigger" }, { "name": "ChangeWeapon", "type": "trigger" },
        { "name": "heal", "type": "trigger" }, { "name": "Die", "type": "bool" }
      ],
      "clips": { "still": { "length": 1, "loop": true }, "heal": { "length": 1, "events": [ { "time": 0.5, "function": "addHealth" } ] } },
      "layers": [
        { "name": "Base", "states": [
            { "name": "Locomotion", "clip": "still" },
            { "name": "Healing", "clip": "heal", "transitions": [ { "to": "Locomotion", "duration": 0.05, "fixedDuration": true, "exitTime": 0.95 } ] } ],
          "anyState": [ { "to": "Healing", "conditions": [ [ "heal" ], [ "Die", "IfNot" ] ], "duration": 0.1, "fixedDuration": true, "canTransitionToSelf": false } ] },
        { "name": "Weapon", "states": [ { "name": "Empty" } ] },
        { "name": "Aim", "states": [ { "name": "Empty" } ] }
      ]
    }
    """;

    /// <summary>
    /// Returns the rig together with the health manager added to its player. The caller owns the
    /// rig and must dispose of it, which the tests do by binding it to a using variable after
    /// taking the pair apart.
    /// </summary>
    private static (WeaponRig Rig, PlayerHealthManager Health) Armed()
    {
        var rig = new WeaponRig();
        // The replacement keeps the Base, Weapon and Aim layers and adds the "heal" and "Die"
        // parameters. Its heal clip calls addHealth at 0.5 s, and without that event a heal would
        // play but spend no kit.
        rig.Anim.Controller = AnimationAssets.ParseController(Controller, "armed", "armed.json", _ => null, rig.World.Log);
        var health = rig.Player.AddComponent<PlayerHealthManager>();
        rig.Script.ReleaseButton("Aidkit");
        return (rig, health);
    }

    [Theory]
    [InlineData(BulletType.Ammo_556, 130, new[] { 60, 60, 10, 0 })]
    [InlineData(BulletType.Ammo_12Guage, 25, new[] { 10, 10, 5, 0 })]
    [InlineData(BulletType.Ammo_9, 60, new[] { 60, 0 })]
    public void A_dry_gun_gets_one_chunk_of_its_calibre_at_a_time(BulletType type, int reserve, int[] chunks)
    {
        var (rig, health) = Armed();
        using var _ = rig;
        var gun = rig.Gun("Rifle", WeaponType.LONG, new Vector3(0, 0, 1f), spare: 0, bullets: type);
        rig.Steps(2);
        gun.OnClick();
        health.addAmmo(type, reserve);

        int left = reserve;
        foreach (int chunk in chunks)
        {
            // Emptying the gun makes it due for a new chunk. With a reserve of 130 the chunks are
            // 60, 60 and 10, leaving 70, 10 and 0, and the last round shows that an empty reserve
            // gives nothing.
            gun.totalBullets = 0;
            // A hand-over is tried one frame in ten, so ten frames contain exactly one try
            // wherever the count stands. The gun is no longer empty after it, so a second chunk
            // cannot slip in.
            rig.Steps(10);
            left -= chunk;
            Assert.Equal(chunk, gun.totalBullets);
            Assert.Equal(left, health.Reserve(type));
        }
    }

    [Fact]
    public void A_gun_with_spare_bullets_left_is_not_topped_up_and_is_tried_one_frame_in_ten()
    {
        var (rig, health) = Armed();
        using var _ = rig;
        var gun = rig.HeldGun("Pistol", WeaponType.SHORT, spare: 5);
        health.addAmmo(BulletType.Ammo_556, 100);
        // Thirty frames cover three tries, and none may touch a gun that still has 5 spare
        // bullets.
        rig.Steps(30);
        Assert.Equal(5, gun.totalBullets);
        Assert.Equal(100, health.Reserve(BulletType.Ammo_556));

        gun.totalBullets = 0;
        rig.Steps(1);
        int frames = 1;
        // Steps up to the very frame of the hand-over, which fixes where the ten-frame count
        // stands. The limit of 20 turns a missing hand-over into a failed assertion instead of an
        // endless loop.
        while (gun.totalBullets == 0 && frames < 20) { rig.Steps(1); frames++; }
        Assert.Equal(60, gun.totalBullets);
        // Ten more frames end on the next try, which finds 60 bullets and does nothing. The gun is
        // then emptied just after a try, so the full wait of ten frames lies ahead.
        rig.Steps(10);
        gun.totalBullets = 0;
        rig.Steps(9);
        Assert.Equal(0, gun.totalBullets); // nine frames are not enough
        rig.Steps(1);
        // The first hand-over took 60 of the 100, so only 40 remain for this one.
        Assert.Equal(40, gun.totalBullets);
    }

    [Fact]
    public void Healing_puts_the_gun_away_and_holds_fire_until_the_heal_ends()
    {
        var (rig, health) = Armed();
        using var _ = rig;
        rig.HeldGun("Pistol", WeaponType.SHORT);
        health.Health = 40f;
        health.Aidkits = 1;
        Assert.Equal(1, rig.Shoot.getWeaponId());

        rig.Script.TapButton("Aidkit");
        // Fifteen frames stop inside the heal, where the gun must be away and shooting switched
        // off. The 60 frames further down run past its end.
        rig.Steps(15);
        Assert.Equal(0, rig.Shoot.getWeaponId());
        Assert.False(rig.Shoot.Enabled);

        rig.Steps(60);
        // 40 plus the 60 points of a kit is exactly full health, and the same weapon id must then
        // be back in hand.
        Assert.Equal(100f, health.Health);
        Assert.Equal(1, rig.Shoot.getWeaponId());
        Assert.True(rig.Shoot.Enabled);
    }

    [Fact]
    public void Dying_throws_the_gun_down_and_stops_every_player_behaviour()
    {
        var (rig, health) = Armed();
        using var _ = rig;
        var gun = rig.HeldGun("Pistol", WeaponType.SHORT);
        health.Health = 5f;
        // 5 - 10 is below zero and kills. No frame follows, so dropping the gun and stopping the
        // behaviours must all happen inside this call.
        health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 10f, null);

        Assert.Equal(0, rig.Shoot.getWeaponId());
        // Having no parent shows that the gun has left the hand, not merely that the weapon id was
        // cleared.
        Assert.Null(gun.Transform.Parent);
        Assert.False(rig.Shoot.Enabled);
        Assert.False(rig.Aim.Enabled);
        Assert.False(rig.Manager.Enabled);
        Assert.False(health.Enabled);
        Assert.True(rig.Anim.GetBool("Die"));
    }

}
