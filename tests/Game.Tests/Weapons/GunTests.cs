/*
 * Covers a gun's life from lying on the ground to being listed, taken, held, holstered and thrown.
 * Each test builds its own WeaponRig, places guns with Gun (lying) or HeldGun (listed, tapped and
 * in hand), then advances the world by fixed steps so that set-up, listing and input take effect
 * before the asserts. Results are read from the gun itself and from rig.Shoot, where slot 1 holds
 * a SHORT gun, slot 2 a LONG one, and weapon id 0 means empty hands. Guns placed at x = 20 are far
 * beyond the player's reach, so the list plays no part in those tests.
 */
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Weapons;

/// <summary>A gun's magazine, its listing in the pick-up list, being taken, held, holstered and thrown away.</summary>
public class GunTests
{
    /// <summary>
    /// The amount moved is the smaller of the room left and the spare count. With 3 in a magazine
    /// of 30 and 50 spare, 30 - 3 = 27 bullets move and 23 stay; with only 10 spare, all 10 move
    /// and the magazine ends at 13. StartReload returns false, and changes no count, when the
    /// magazine is full or nothing is spare.
    /// </summary>
    [Theory]
    [InlineData(3, 10, true, 13, 0)]
    [InlineData(3, 50, true, 30, 23)]
    [InlineData(30, 10, false, 30, 10)]
    [InlineData(3, 0, false, 3, 0)]
    [InlineData(0, 30, true, 30, 0)]
    public void Reload_moves_spare_bullets_into_the_magazine(int mag, int spare, bool expected, int magAfter, int spareAfter)
    {
        using var rig = new WeaponRig();
        var gun = rig.Gun("Rifle", WeaponType.LONG, new Vector3(20, 0, 0), mag: 30, spare: spare);
        rig.Steps(1);
        // The magazine is lowered only after the gun was built with 30 and stepped, because the
        // count a gun starts with becomes its capacity. Building it with the row's own number
        // would make that number the full size and leave no room to reload.
        gun.mag = mag;
        Assert.Equal(expected, gun.StartReload());
        Assert.Equal((magAfter, spareAfter), (gun.mag, gun.totalBullets));
    }

    [Fact]
    public void An_empty_magazine_refuses_a_shot_and_a_full_one_spends_a_bullet()
    {
        using var rig = new WeaponRig();
        var gun = rig.Gun("Rifle", WeaponType.LONG, new Vector3(20, 0, 0), mag: 1);
        rig.Steps(1);
        Assert.True(gun.Shoot());
        Assert.Equal(0, gun.getMag());
        Assert.False(gun.Shoot());
        Assert.Equal(0, gun.getMag());
        gun.ResetBullets();
        // ResetBullets goes back to the starting counts: the 1 given above and the rig's default
        // of 60 spare.
        Assert.Equal((1, 60), (gun.getMag(), gun.getBullet()));
    }

    [Fact]
    public void Set_up_faults_are_logged_and_an_unslotted_gun_becomes_short()
    {
        using var rig = new WeaponRig();
        // Both faults are put into one gun: a type that belongs to no slot and a missing muzzle
        // child. Neither may stop the set-up, so the asserts that follow also read what it went on
        // to do.
        var gun = rig.Gun("Odd", WeaponType.NONE, new Vector3(20, 0, 0), muzzle: false);
        rig.Steps(1);
        Assert.Equal(WeaponType.SHORT, gun.type);
        Assert.Contains(rig.World.Logged(), e => e.Level == LogLevel.Warning && e.Message == "Set correct weapon slot ( 1 - small/ 2- big)");
        Assert.Contains(rig.World.Logged(), e => e.Level == LogLevel.Error
            && e.Message == "Odd muzzle is not present. Create a game object named 'muzzle' as a child of this game object");
        Assert.Equal("Odd", gun.GameObject.Name);
        // The rig gives the gun no layer, so the 2 is written by the gun's own set-up.
        Assert.Equal(2, gun.GameObject.Layer);
    }

    [Fact]
    public void A_missing_heads_up_display_is_logged_and_the_gun_still_works()
    {
        using var rig = new WeaponRig();
        EngineObject.Destroy(GameObject.Find("ScreenHUD"));
        // A step runs between the destruction and the new gun, so that the gun sets itself up in a
        // world where the display is already gone.
        rig.Steps(1);
        var gun = rig.HeldGun("Rifle", WeaponType.LONG);
        Assert.Contains(rig.World.Logged(), e => e.Level == LogLevel.Error && e.Message == "No ScreenHUD canvas found. Create ScreenHUD inside the GameController");
        Assert.Same(gun, rig.Shoot.WeaponIn(2));
    }

    [Fact]
    public void A_gun_without_its_list_finds_it_by_path_warning_once_and_builds_one_body()
    {
        using var rig = new WeaponRig();
        var gun = rig.Gun("Rifle", WeaponType.LONG, new Vector3(0, 0, 1.5f));
        // Both references are cleared before the first step, which forces the gun to look the list
        // up by the path that the rig's object names spell out.
        gun.PickViewRoot = null;
        gun.ButtomSample = null;
        rig.Steps(4);
        Assert.Same(rig.PickList, gun.PickViewRoot);
        Assert.True(gun.Listed);
        Assert.Single(gun.GetComponents<Rigidbody>());
        // Assert.Single with a filter demands exactly one match, so a warning repeated in any of
        // the four steps would fail here, as a second Rigidbody would above.
        Assert.Single(rig.World.Logged(), e => e.Message == "Finding PickViewRoot & ButtomSample");
    }

    [Fact]
    public void Walking_off_one_of_two_listed_guns_keeps_the_list_shown()
    {
        using var rig = new WeaponRig();
        // Both guns lie 1.5 units from the player, inside the reach of 2, on opposite sides.
        // Moving the player to z = 1.2 leaves the near gun 0.3 away and puts the far one 2.7 away,
        // so just one drops off. The list is shared, and a gun leaving it must not hide it while
        // another is still listed.
        var near = rig.Gun("Pistol", WeaponType.SHORT, new Vector3(0, 0, 1.5f));
        var far = rig.Gun("Rifle", WeaponType.LONG, new Vector3(0, 0, -1.5f));
        rig.Steps(3);
        Assert.True(near.Listed && far.Listed);
        rig.Player.Transform.Position = new Vector3(0, 0, 1.2f);
        rig.Steps(2);
        Assert.True(near.Listed);
        Assert.False(far.Listed);
        Assert.True(rig.PickList.ActiveSelf);
    }

    [Fact]
    public void A_gun_in_reach_is_listed_and_unlisted_when_the_player_walks_off()
    {
        using var rig = new WeaponRig();
        var gun = rig.Gun("Rifle", WeaponType.LONG, new Vector3(0, 0, 1.5f));
        rig.Steps(3);
        Assert.True(gun.Listed);
        Assert.True(rig.PickList.ActiveSelf);
        Assert.NotNull(gun.ListButton);
        Assert.True(gun.ListButton!.ActiveSelf);
        Assert.Same(rig.Content.Transform, gun.ListButton.Transform.Parent);

        // From here the gun is 4.5 units away, well past the reach of 2.
        rig.Player.Transform.Position = new Vector3(0, 0, -3f);
        rig.Steps(2);
        Assert.False(gun.Listed);
        Assert.False(rig.PickList.ActiveSelf);
        Assert.Equal(1, rig.Content.Transform.ChildCount);   // only the hidden template is left
    }

    [Fact]
    public void Tapping_the_button_puts_the_gun_in_the_hands_and_shows_the_panel()
    {
        using var rig = new WeaponRig();
        var gun = rig.Gun("Rifle", WeaponType.LONG, new Vector3(0, 0, 1.5f), mag: 25, spare: 40);
        rig.Steps(3);
        // Goes through the button's own press, which proves that the copy in the list is wired to
        // its gun; HeldGun calls OnClick directly instead.
        gun.ListButton!.GetComponent<Button>()!.Press();
        rig.Steps(1);

        Assert.Same(gun, rig.Shoot.WeaponIn(2));
        Assert.Equal(2, rig.Shoot.getWeaponId());
        Assert.Same(rig.GunHolder, gun.Transform.Parent);
        Assert.True(gun.Transform.LocalPosition.Length() < 1e-4f, $"{gun.Transform.LocalPosition}");
        // While held, the gun follows its holder: physics no longer moves it, its collider is off,
        // and interactiveRadius is gone. A throw has to undo all three, which the swap test below
        // checks.
        Assert.True(gun.rbody!.IsKinematic);
        Assert.False(gun.col!.Enabled);
        Assert.Null(gun.interactiveRadius);
        Assert.Same(gun.Transform.Find("muzzle"), rig.Shoot.GunMuzzle);
        Assert.True(rig.PanelBody.ActiveSelf);
        Assert.Equal(2, rig.Anim.GetInteger("Weapon"));
        Assert.True(rig.Heard("pick") >= 1);
        Assert.False(rig.PickList.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // listed while alive, tapped after the death switched the shooting off
    public void A_button_tapped_while_the_player_cannot_shoot_takes_nothing(bool disabledAfterListing)
    {
        // Listing does not ask whether the player can shoot, so the gun is listed in both rows.
        // The check belongs to the tap, and a refused tap must leave the gun as it lay: without a
        // parent and still moved by physics.
        using var rig = new WeaponRig();
        if (!disabledAfterListing) rig.Shoot.Enabled = false;
        var gun = rig.Gun("Rifle", WeaponType.LONG, new Vector3(0, 0, 1.5f));
        rig.Steps(3);
        Assert.True(gun.Listed);
        if (disabledAfterListing) rig.Shoot.Enabled = false;
        gun.OnClick();
        Assert.Null(rig.Shoot.WeaponIn(2));
        Assert.False(gun.rbody!.IsKinematic);
        Assert.Null(gun.Transform.Parent);
    }

    [Fact]
    public void Taking_a_second_short_gun_throws_the_first_from_where_it_was_held()
    {
        using var rig = new WeaponRig();
        var first = rig.HeldGun("Pistol A", WeaponType.SHORT);
        // Read before the second gun is taken, because the swap moves the first one. Both are
        // SHORT and compete for slot 1.
        Vector3 held = first.Transform.Position;
        var second = rig.HeldGun("Pistol B", WeaponType.SHORT);

        Assert.Same(second, rig.Shoot.WeaponIn(1));
        Assert.Same(rig.GunHolder, second.Transform.Parent);
        Assert.Null(first.Transform.Parent);
        Assert.False(first.rbody!.IsKinematic);
        Assert.True(first.col!.Enabled);
        Assert.NotNull(first.interactiveRadius);
        // thrown one unit up from the hand, then falling
        Assert.True(first.Transform.Position.Y > held.Y + 0.5f, $"{first.Transform.Position} from {held}");
    }

    [Fact]
    public void A_thrown_gun_at_the_players_feet_is_listed_again()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG);
        rig.Script.PressButton("Q");
        rig.Steps(1);
        rig.Script.ReleaseButton("Q");
        // Thirty steps are 0.6 s, time for the thrown gun to come down within reach and be listed
        // again.
        rig.Steps(30);
        Assert.Null(rig.Shoot.WeaponIn(2));
        Assert.Equal(0, rig.Shoot.getWeaponId());
        Assert.True(gun.Listed);
        Assert.True(rig.PickList.ActiveSelf);
    }

    /// <summary>
    /// Name and type are crossed on purpose: a LONG gun named "Pistol Silenced" hangs at the side
    /// and a SHORT "Uzi" goes on the back, so a choice made by slot would fail two of the rows.
    /// </summary>
    [Theory]
    [InlineData("Pistol", WeaponType.SHORT, "PistolHolder")]
    [InlineData("Pistol Silenced", WeaponType.LONG, "PistolHolder")]
    [InlineData("Rifle", WeaponType.LONG, "RfileHolder")]
    [InlineData("Uzi", WeaponType.SHORT, "RfileHolder")]
    public void A_holstered_gun_hangs_at_the_side_when_its_name_starts_with_Pistol_else_on_the_back(string label, WeaponType type, string holder)
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun(label, type);
        // Selecting 0 empties the hands without giving up the gun: it moves to a holster, while
        // the muzzle, the panel and the animator's Weapon value are cleared.
        rig.Shoot.SelectWeapon(0);
        Assert.Equal(holder, gun.Transform.Parent!.GameObject.Name);
        Assert.Null(rig.Shoot.GunMuzzle);
        Assert.False(rig.PanelBody.ActiveSelf);
        Assert.Equal(0, rig.Anim.GetInteger("Weapon"));
    }

    [Fact]
    public void Cycling_skips_an_empty_short_slot_and_wraps_to_empty_hands()
    {
        using var rig = new WeaponRig();
        rig.HeldGun("Rifle", WeaponType.LONG);
        rig.Shoot.SelectWeapon(0);
        int[] seen = new int[3];
        for (int i = 0; i < 3; i++)
        {
            // Each change needs a fresh press, so the button is released for a step before the
            // next round. Starting from 0 with slot 1 empty, the presses give 2, then 0 by
            // wrapping, then 2 again.
            rig.Script.PressButton("Change");
            rig.Steps(1);
            rig.Script.ReleaseButton("Change");
            rig.Steps(1);
            seen[i] = rig.Shoot.getWeaponId();
        }
        Assert.Equal(new[] { 2, 0, 2 }, seen);
    }

    [Fact]
    public void Holding_the_change_button_switches_once()
    {
        using var rig = new WeaponRig();
        rig.HeldGun("Pistol", WeaponType.SHORT);
        rig.HeldGun("Rifle", WeaponType.LONG);
        rig.Script.PressButton("Change");
        rig.Steps(10);
        // The rifle was taken last and is in hand, so a single change goes from 2 round to 0.
        Assert.Equal(0, rig.Shoot.getWeaponId());
    }

    [Fact]
    public void The_bullet_accessors_read_the_gun_in_hand_and_empty_hands_read_nothing()
    {
        using var rig = new WeaponRig();
        Assert.Equal(0, rig.Shoot.GetBullets());
        rig.Shoot.FillBullets(5);   // nothing in hand: nothing to fill, and no crash
        var gun = rig.HeldGun("Shotgun", WeaponType.LONG, spare: 0);
        // Set after the gun was taken, so the accessor has to read the gun itself and not a value
        // kept from the pick-up.
        gun.bulletType = BulletType.Ammo_12Guage;
        rig.Shoot.FillBullets(10);
        // FillBullets adds to the spare count, 0 + 10, and GetBullets reads that same count.
        Assert.Equal(10, gun.totalBullets);
        Assert.Equal(10, rig.Shoot.GetBullets());
        Assert.Equal(BulletType.Ammo_12Guage, rig.Shoot.getCurrentBulletType());
        Assert.False(rig.Shoot.CheckforBlockedAim());
    }

    [Fact]
    public void Dying_throws_the_gun_in_hand_to_the_ground()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG);
        rig.Shoot.dropWeapon();
        Assert.Equal(0, rig.Shoot.getWeaponId());
        Assert.Null(rig.Shoot.WeaponIn(2));
        Assert.Null(gun.Transform.Parent);
        rig.Shoot.dropWeapon();   // empty hands: nothing happens
    }
}
