/*
 * Sets the time scale to 0 and back to 1 in a WeaponRig while scripted buttons change, then checks
 * aim, fire and crosshair. The world is still stepped during the pause, so button changes land in
 * frames where no game time passes. Pause steps one such frame itself, but Resume only restores
 * the scale, so the first running frame is the caller's own step.
 */
using Zonefall.Game.Player;
using Zonefall.Game.Tests.Weapons;

namespace Zonefall.Game.Tests.Player;

/// <summary>Buttons held, pressed or let go while the game is paused are neither lost nor stuck after it resumes.</summary>
public class PauseInputTests
{
    private static void Pause(WeaponRig rig) { rig.World.Time.TimeScale = 0f; rig.Steps(1); }

    private static void Resume(WeaponRig rig) => rig.World.Time.TimeScale = 1f;

    [Fact]
    public void Aim_let_go_under_the_pause_and_pressed_again_right_after_the_resume_rises_at_once()
    {
        using var rig = new WeaponRig();
        rig.RaiseAim();
        Pause(rig);
        rig.Script.ReleaseButton("Aim");
        rig.Steps(10);
        Resume(rig);
        // One running frame with the button up comes before the new press, so the press has to
        // count as a fresh one.
        rig.Steps(1);
        rig.Script.PressButton("Aim");
        rig.Steps(5);
        Assert.True(rig.Aim.aim);
        // The aim is checked soon after the press and again 30 frames later, so one that rises and
        // then drops fails too.
        rig.Steps(30);
        Assert.True(rig.Aim.aim);
        Assert.True(rig.Manager.IsOverriding(rig.Aim));
    }

    [Theory]
    [InlineData(true, true)]     // pressed under the pause and still held at the resume: the aim rises
    [InlineData(false, false)]   // pressed and let go under the pause: nothing is left raised
    public void Aim_pressed_under_the_pause_counts_only_if_still_held_at_the_resume(bool heldAtResume, bool raised)
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        Pause(rig);
        rig.Script.PressButton("Aim");
        rig.Steps(5);
        Assert.False(rig.Aim.aim);
        if (!heldAtResume) { rig.Script.ReleaseButton("Aim"); rig.Steps(2); }
        Resume(rig);
        rig.Steps(40);
        Assert.Equal(raised, rig.Aim.aim);
        Assert.Equal(raised, rig.Manager.IsOverriding(rig.Aim));
    }

    [Fact]
    public void Fire_held_through_the_pause_fires_nothing_while_paused_and_goes_on_after()
    {
        using var rig = new WeaponRig();
        var gun = rig.HeldGun("Rifle", WeaponType.LONG, mag: 20, mode: WeaponMode.AUTO);
        rig.RaiseAim();
        rig.Script.PressButton("Fire1");
        rig.Steps(20);
        // Taken after 20 frames of automatic fire. Fire1 is not pressed again after the resume, so
        // a lower count at the end shows the old hold still works.
        int before = gun.mag;
        Pause(rig);
        rig.Steps(60);
        Assert.Equal(before, gun.mag);
        Resume(rig);
        rig.Steps(40);
        Assert.True(gun.mag < before);
    }

    [Fact]
    public void No_crosshair_is_drawn_under_the_pause()
    {
        using var rig = new WeaponRig();
        rig.Aim.crosshair = new Texture2D("cross", 16, 16);
        rig.Steps(1);
        Pause(rig);
        foreach (var c in rig.World.Overlay.Commands) Assert.NotEqual(OverlayCommandKind.Texture, c.Kind);
        Resume(rig);
        rig.Steps(1);
        // Shows that a texture command does appear once time runs; without this half, a crosshair
        // that never draws would pass the check above.
        bool drawn = false;
        foreach (var c in rig.World.Overlay.Commands) drawn |= c.Kind == OverlayCommandKind.Texture;
        Assert.True(drawn);
    }
}
