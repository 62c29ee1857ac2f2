/*
 * Covers when a shot may be fired, how often, and what it does to its target, the camera, the
 * crosshair and the magazine. Input goes in through the rig's script, and most tests read the
 * result from the gun's bullet count, where each shot costs one. Two delays shape the step counts:
 * the aim takes several steps to rise after a press, and the after-effects of a shot block the
 * next one for about 0.3 s, or 15 steps of 0.02 s. A test that wants a shot at a known step
 * therefore calls RaiseAim first and waits out the after-effects between shots.
 */
using Zonefall.Game.Player;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Tests.Weapons;

/// <summary>Fire needs the aim, the after-effects set the rate of fire, and a shot damages what it hits.</summary>
public class ShootingTests
{
    [Fact]
    public void A_shot_while_not_aiming_does_nothing()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10);
        // Called directly, past the input, so the refusal has to come from ShootWeapon itself.
        rig.Shoot.ShootWeapon(2);
        Assert.Equal(10, gun.mag);
        Assert.False(rig.Shoot.IsShotAlive);
        Assert.Equal(0, rig.Heard("shot_Rifle"));
    }

    [Fact]
    public void An_auto_gun_held_fires_once_the_held_button_has_raised_the_aim()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10, mode: WeaponMode.AUTO);
        // Only fire is pressed: holding it raises the aim too. After 3 steps, 0.06 s, the gun is
        // not up yet; after 15, 0.3 s, it is up and has fired.
        rig.Script.PressButton("Fire1");
        rig.Steps(3);
        Assert.Equal(10, gun.mag);   // the aim is still rising
        rig.Steps(12);
        Assert.True(rig.Aim.aim);
        Assert.True(gun.mag < 10, $"mag {gun.mag}");
    }

    [Fact]
    public void A_semi_gun_pressed_before_the_aim_rose_fires_once_as_soon_as_it_is_up()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Pistol", WeaponType.SHORT, mag: 10);
        // The press comes before the gun is ready and must not be lost while the aim rises. It
        // still counts as one press: 40 more held steps, 0.8 s, outlast the after-effects and
        // bring no second shot.
        rig.Script.PressButton("Fire1");
        rig.Steps(12);
        Assert.Equal(9, gun.mag);
        rig.Steps(40);
        Assert.Equal(9, gun.mag);
        rig.Script.ReleaseButton("Fire1");
        // This step lets the release be seen, so that the next press is a new one. The aim is
        // still up then, so that press fires within its own step.
        rig.Steps(1);
        rig.Script.PressButton("Fire1");
        rig.Steps(1);
        Assert.Equal(8, gun.mag);
    }

    [Fact]
    public void A_held_auto_gun_without_the_aim_button_fires_about_every_three_tenths_until_empty()
    {
        using var rig = new WeaponRig();
        // With nothing spare the magazine cannot refill itself when it runs out, so exactly five
        // shots can be seen in the 150 steps, 3 s.
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 5, spare: 0, mode: WeaponMode.AUTO);
        rig.Script.PressButton("Fire1");
        var shotFrames = new List<int>();
        int last = gun.mag;
        for (int f = 0; f < 150; f++)
        {
            rig.Steps(1);
            // A shot is noticed by the change in the count, and its step number is kept to measure
            // the gaps.
            if (gun.mag != last) { shotFrames.Add(f); last = gun.mag; }
        }
        Assert.Equal(0, gun.mag);
        Assert.Equal(5, shotFrames.Count);
        for (int i = 1; i < shotFrames.Count; i++)
        {
            float gap = (shotFrames[i] - shotFrames[i - 1]) * WeaponRig.Frame;
            // The nominal gap of 0.3 s is 15 steps. The range leaves about one step below it and
            // two above, because a shot can only fall on a whole step.
            Assert.InRange(gap, 0.28f, 0.34f);
        }
    }

    [Fact]
    public void Shot_streaks_do_not_pile_up_without_a_renderer_to_age_them()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 100, spare: 0, mode: WeaponMode.AUTO);
        rig.Script.PressButton("Fire1");
        rig.Steps(500);
        // Guards the assert below: 500 steps are 10 s, enough for about 33 shots, and more than 25
        // must have been fired or a short tracer list would prove nothing.
        Assert.True(gun.mag < 75, $"mag {gun.mag}");
        Assert.InRange(rig.World.Rendering.Tracers.Count, 0, 2);
    }

    // the aim button pressed together with fire (the aim still rising), or held before it
    [Theory]
    [InlineData(WeaponMode.AUTO, true)]
    [InlineData(WeaponMode.AUTO, false)]
    [InlineData(WeaponMode.SEMI, true)]
    [InlineData(WeaponMode.SEMI, false)]
    public void With_the_aim_button_held_an_auto_gun_keeps_firing_and_a_semi_gun_fires_once_per_press(WeaponMode mode, bool togetherWithAim)
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10, mode: mode);
        // Pressing both at once leaves the aim still rising when fire goes down, while RaiseAim
        // has it up beforehand. The aim button stays held to the end in both cases.
        if (togetherWithAim) rig.Script.PressButton("Aim");
        else rig.RaiseAim();
        rig.Script.PressButton("Fire1");
        rig.Steps(60);   // 1.2 s of held fire, a shot each 0.3 s once the gun is up
        int shots = 10 - gun.mag;
        if (mode == WeaponMode.AUTO) Assert.InRange(shots, 3, 4);
        else Assert.Equal(1, shots);
        rig.Script.ReleaseButton("Fire1");
        // Fifteen steps, 0.3 s, let the last shot's after-effects end, since a press during them
        // would be lost. After 4 automatic shots the new press then leaves 10 - 4 - 1 = 5.
        rig.Steps(15);
        rig.Script.PressButton("Fire1");
        rig.Steps(1);
        Assert.Equal(10 - shots - 1, gun.mag);
    }

    [Fact]
    public void A_press_during_the_after_effects_is_lost()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Pistol", WeaponType.SHORT, mag: 10);
        rig.RaiseAim();
        rig.Script.TapButton("Fire1");
        rig.Steps(1);
        Assert.Equal(9, gun.mag);
        rig.Steps(5);
        // Six steps after the shot, 0.12 s, its after-effects still run. The press is dropped, not
        // kept for later: the magazine ends at 8, which counts the first and third taps only.
        rig.Script.TapButton("Fire1");
        rig.Steps(1);
        Assert.Equal(9, gun.mag);
        rig.Steps(15);
        Assert.False(rig.Shoot.IsShotAlive);
        rig.Script.TapButton("Fire1");
        rig.Steps(1);
        Assert.Equal(8, gun.mag);
    }

    [Fact]
    public void A_hit_on_an_enemy_damages_its_health_manager_and_shows_blood()
    {
        using var rig = new WeaponRig();
        var target = rig.Dummy(new Vector3(0.4f, 0, 12));
        var blood = new GameObject("Blood");
        // Blood and sparks are inactive models to copy from. Since the model stays inactive, an
        // active root object whose name starts with "Blood" has to be a copy made by the shot.
        blood.SetActive(false);
        var sparks = new GameObject("Sparks");
        sparks.SetActive(false);
        rig.Shoot.blood = blood;
        rig.Shoot.sparks = sparks;
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10);
        gun.bulletDamage = 34f;
        gun.recoilAngle = 2f;
        rig.RaiseAim();
        rig.Script.TapButton("Fire1");
        rig.Steps(1);

        var hit = Assert.Single(target.Hits);
        Assert.Equal(34f, hit.Damage);
        Assert.True(hit.Direction.Z > 0.99f);
        // The dummy's box is 0.6 deep around z = 12, so its front face lies at 12 - 0.3 = 11.7.
        Assert.InRange(hit.Point.Z, 11.6f, 11.8f);
        Assert.Equal(1, rig.Heard("shot_Rifle"));
        Assert.Contains(rig.World.ActiveScene.RootObjects, o => o.Name.StartsWith("Blood") && o.ActiveSelf);
        Assert.True(rig.World.Rendering.Tracers.Count >= 1);
        Assert.Equal(1, rig.Shoot.BurstShotCount);
    }

    [Fact]
    public void A_shot_knocks_a_raised_practice_target_down_and_passes_over_it_once_down()
    {
        using var rig = new WeaponRig();
        var o = new GameObject("Practice") { Tag = "Enemy", Layer = 10 };
        o.Transform.Position = new Vector3(0.4f, 0, 12);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 3f, 0.2f);
        box.Center = new Vector3(0, 1.5f, 0);
        var target = o.AddComponent<PracticeTarget>();
        // Stands on the same line behind the practice target, so it can be hit only once the shot
        // passes over the fallen one.
        var behind = rig.Dummy(new Vector3(0.4f, 0, 20), "behind");
        target.Revive();
        rig.HeldGun("Rifle", WeaponType.LONG, mag: 10);
        rig.RaiseAim();

        rig.Script.TapButton("Fire1");
        // The 20 steps, 0.4 s, cover both the fall of the target and the after-effects, so the
        // second tap is not lost.
        rig.Steps(20);
        Assert.True(target.IsDead);
        Assert.Empty(behind.Hits);
        rig.Script.TapButton("Fire1");
        rig.Steps(1);

        Assert.Single(behind.Hits);
    }

    [Fact]
    public void A_hit_on_scenery_shows_sparks_and_a_miss_still_sounds_and_flashes()
    {
        using var rig = new WeaponRig();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 1.5f, 8);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.3f);
        var sparks = new GameObject("Sparks");
        sparks.SetActive(false);
        rig.Shoot.sparks = sparks;
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10);
        rig.RaiseAim();
        rig.Script.TapButton("Fire1");
        rig.Steps(1);
        Assert.Contains(rig.World.ActiveScene.RootObjects, o => o != sparks && o.Name.StartsWith("Sparks") && o.ActiveSelf);

        // With the wall gone, the next shot has nothing to hit; the steps also let the first
        // shot's after-effects end. A miss must still cost a bullet, sound and flash.
        EngineObject.Destroy(wall);
        rig.Steps(20);
        var flash = rig.Shoot.GunMuzzle!.GetComponent<ParticleEmitter>()!;
        rig.Script.TapButton("Fire1");
        rig.Steps(1);
        Assert.Equal(8, gun.mag);
        Assert.Equal(2, rig.Heard("shot_Rifle"));
        Assert.True(flash.ParticleCount > 0);
    }

    [Fact]
    public void A_shot_raises_the_shot_crosshair_and_kicks_the_camera_until_the_after_effects_end()
    {
        using var rig = new WeaponRig();
        var armed = new Texture2D("armed", 8, 8);
        var fired = new Texture2D("fired", 8, 8);
        // Set before the gun is taken, because taking it puts this crosshair on the aim.
        rig.Shoot.aimCrosshair = armed;
        rig.Shoot.shootCrosshair = fired;
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10);
        gun.recoilAngle = 3f;
        Assert.Same(armed, rig.Aim.crosshair);
        rig.RaiseAim();
        rig.Script.TapButton("Fire1");
        rig.Steps(1);
        Assert.Same(fired, rig.Aim.crosshair);
        // The kick may already have eased a little within the step, so the test asks for more than
        // 2.5 of the gun's 3.
        Assert.True(rig.Cam.recoilAngle > 2.5f);
        rig.Steps(6);
        // The crosshair is back 7 steps after the shot, 0.14 s, while the kick and the burst count
        // are only required to be zero after 22.
        Assert.Same(armed, rig.Aim.crosshair);
        rig.Steps(15);
        Assert.False(rig.Shoot.IsShotAlive);
        Assert.Equal(0f, rig.Cam.recoilAngle);
        Assert.Equal(0, rig.Shoot.BurstShotCount);
        rig.Shoot.SelectWeapon(0);
        Assert.Null(rig.Aim.crosshair);   // the scene's own crosshair, none here
    }

    [Fact]
    public void Releasing_reload_fills_a_partial_magazine_and_blocks_fire_until_the_animation_ends()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 30, spare: 50);
        gun.mag = 3;
        rig.Script.PressButton("R");
        rig.Steps(1);
        // The reload starts on the release, not on the press. It moves 30 - 3 = 27 bullets and
        // leaves 50 - 27 = 23.
        rig.Script.ReleaseButton("R");
        rig.Steps(1);
        Assert.Equal((30, 23), (gun.mag, gun.totalBullets));
        Assert.True(rig.Anim.GetBool("Reload"));
        Assert.Equal(1, rig.Heard("reload"));

        rig.RaiseAim();
        rig.Shoot.ShootWeapon(2);
        Assert.Equal(30, gun.mag);
        // The rig's controller has no reload animation to end, so the test ends the reload by
        // hand. Until then ShootWeapon refuses, even with the aim up and a full magazine.
        rig.Shoot.EndReloadWeapon();
        Assert.False(rig.Anim.GetBool("Reload"));
        rig.Shoot.ShootWeapon(2);
        Assert.Equal(29, gun.mag);
    }

    [Fact]
    public void Reload_with_a_full_magazine_or_nothing_spare_does_nothing()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 30, spare: 50);
        rig.Script.PressButton("R");
        rig.Steps(1);
        rig.Script.ReleaseButton("R");
        rig.Steps(1);
        // The second half needs no key: an empty magazine tries to reload by itself, and with
        // nothing spare that must neither sound nor set the animator's Reload, which would block
        // fire.
        gun.mag = 0;
        gun.totalBullets = 0;
        rig.Steps(2);
        Assert.False(rig.Anim.GetBool("Reload"));
        Assert.Equal(0, rig.Heard("reload"));
    }

    [Fact]
    public void An_emptied_magazine_reloads_itself_on_the_next_frame()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 30, spare: 12);
        gun.mag = 0;
        rig.Steps(1);
        // Only 12 are spare for a magazine of 30, so all of them move and none remain.
        Assert.Equal((12, 0), (gun.mag, gun.totalBullets));
        Assert.True(rig.Anim.GetBool("Reload"));
    }

    [Theory]
    [InlineData(WeaponType.SHORT, 25f)]
    [InlineData(WeaponType.LONG, 31.7f)]   // 9 more degrees of pitch after a 20 degree turn: asin(cos 20 sin 34)
    public void Aiming_with_a_gun_the_spine_keeps_the_heading_and_the_chest_takes_the_camera_pitch(WeaponType type, float expected)
    {
        using var rig = new WeaponRig(skeleton: true);
        // Added to the camera's pitch in degrees. A SHORT gun gives 20 + 5 = 25; a LONG one adds 9
        // more, making the 34 in the row above, which the 20 degree turn brings down to 31.7.
        rig.Shoot.armY = 5f;
        rig.HeldGun("Gun", type);
        rig.RaiseAim();
        rig.Cam.angleV = -20f;   // looking 20 degrees down
        rig.Steps(3);
        var spine = rig.Anim.GetBoneTransform(HumanBodyBones.Spine)!;
        var chest = rig.Anim.GetBoneTransform(HumanBodyBones.Chest)!;
        Vector3 spineForward = Vector3.Transform(Vector3.UnitZ, spine.Rotation);
        Assert.True(MathF.Abs(spineForward.Y) < 0.02f, $"spine {spineForward}");
        // Looking down makes the forward vector's y negative, so it is negated to give a positive
        // pitch.
        float pitch = MathF.Asin(-Vector3.Transform(Vector3.UnitZ, chest.Rotation).Y) * MathX.Rad2Deg;
        Assert.InRange(pitch, expected - 1f, expected + 1f);
    }

    [Fact]
    public void No_shot_is_fired_while_climbing()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 10, mode: WeaponMode.AUTO);
        rig.RaiseAim();
        // The state carries the "Climb" tag in the rig's controller. Aim, bullets and a held
        // automatic trigger are all in place, which leaves the climb as the thing that holds the
        // shot back.
        rig.Anim.Play("Climb1", 0);
        rig.Steps(1);
        rig.Script.PressButton("Fire1");
        rig.Steps(3);
        Assert.Equal(10, gun.mag);
    }
}
