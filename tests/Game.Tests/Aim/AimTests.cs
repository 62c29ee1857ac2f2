/*
 * Tests the aim behaviour on a full weapon rig with scripted buttons, stepping the world and
 * reading the aim state, animator, camera and behaviour manager. Raising happens in two stages:
 * the aim flag goes up first and the behaviour takes over as an override a little later; lowering
 * drops the flag at once and ends the override after a delay. Many tests check a moment between
 * those stages, so their step counts are part of what is tested. RaiseAim covers the raise by
 * button, and FramesUntil measures how long a stage takes.
 */
using Zonefall.Game.Player;
using Zonefall.Game.Tests.Weapons;

namespace Zonefall.Game.Tests.Aim;

/// <summary>Raising and lowering the aim by the button and by firing, the shoulder swap, refusals and the crosshair.</summary>
public class AimTests
{
    [Fact]
    public void Firing_without_the_aim_button_raises_the_aim_and_it_drops_fifty_steps_after_the_last_shot()
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        rig.Script.PressButton("Fire1");
        int raised = FramesUntil(rig, () => rig.Aim.aim);
        Assert.InRange(raised, 3, 5);       // the request is seen a frame later, then 0.05 s
        // The flag is up but the override has not started; the two must not be treated as one
        // moment.
        Assert.False(rig.Manager.IsOverriding(rig.Aim));
        int overriding = FramesUntil(rig, () => rig.Manager.IsOverriding(rig.Aim));
        Assert.InRange(overriding, 5, 6);   // 0.1 s more
        rig.Steps(1);
        Assert.True(rig.Anim.GetBool("Aim"));
        Assert.Equal(50, rig.Aim.tm);
        Assert.True(rig.Aim.Shooting);

        // Letting go of the button starts the wait: the last shot keeps the aim up for about 50
        // more steps.
        rig.Script.ReleaseButton("Fire1");
        int lowered = -1;
        // Stops at the first step where the aim is down. If that does not happen within 60 steps,
        // lowered stays -1 and the range check fails.
        for (int f = 1; f <= 60 && lowered < 0; f++)
        {
            rig.Steps(1);
            if (!rig.Aim.aim) lowered = f;
        }
        Assert.InRange(lowered, 49, 52);
        Assert.Equal(-10, rig.Aim.tm);
        // The flag is already down while the override still holds, because the lowering runs for
        // another 0.35 s. The 20 steps below are enough to cover it.
        Assert.True(rig.Manager.IsOverriding(rig.Aim), $"lowered at {lowered}");
        rig.Steps(20);                      // 0.3 s to the offsets reset, 0.05 s more to the revoke
        Assert.False(rig.Manager.IsOverriding(rig.Aim));
        Assert.False(rig.Aim.aim);
    }

    [Fact]
    public void Taking_over_from_a_running_character_the_aim_stops_the_locomotion_speed()
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        // Set by hand to stand for a running character. The speed must survive the first stage of
        // the raise and be cleared when the override takes over.
        rig.Anim.SetFloat("Speed", 1f);   // left by the movement that ran until now
        rig.Script.PressButton("Aim");

        FramesUntil(rig, () => rig.Aim.aim);
        Assert.Equal(1f, rig.Anim.GetFloat("Speed"));
        FramesUntil(rig, () => rig.Manager.IsOverriding(rig.Aim));
        Assert.Equal(0f, rig.Anim.GetFloat("Speed"));
    }

    [Fact]
    public void A_held_aim_button_swallows_shot_requests_and_keeps_the_aim_until_released()
    {
        using var rig = new WeaponRig();
        rig.RaiseAim();
        Assert.True(rig.Aim.aim);
        Assert.Equal(-10, rig.Aim.tm);      // the first check after the raise marks the countdown without lowering
        // The shot request is made while the aim button is held, and one step later Shooting is
        // false again.
        rig.Aim.Shoot();
        rig.Steps(1);
        Assert.False(rig.Aim.Shooting);
        rig.Script.PressButton("Fire1");
        // 120 steps is well beyond the 50-step drop after a shot, so an aim that is still up is
        // being kept by the held button and not by the firing.
        rig.Steps(120);
        Assert.True(rig.Aim.aim);
        Assert.Equal(1f, rig.Anim.GetLayerWeight(2));
        rig.Script.ReleaseButton("Fire1");
        rig.Steps(1);

        // One step is enough: releasing the button drops the flag and the weight of animator layer
        // 2 together, with no countdown first.
        rig.Script.ReleaseButton("Aim");
        rig.Steps(1);
        Assert.False(rig.Aim.aim);
        Assert.Equal(-10, rig.Aim.tm);
        Assert.Equal(0f, rig.Anim.GetLayerWeight(2));
    }

    [Fact]
    public void Releasing_aim_while_the_shot_countdown_runs_lowers_at_once()
    {
        using var rig = new WeaponRig();
        rig.RaiseAim();
        // Shoot takes effect at once, before a step runs. The release in the next lines must win
        // over that fresh countdown and not wait for it to run out.
        rig.Aim.Shoot();
        Assert.Equal(50, rig.Aim.tm);
        rig.Script.ReleaseButton("Aim");
        rig.Steps(1);
        Assert.False(rig.Aim.aim);
        Assert.Equal(-10, rig.Aim.tm);
    }

    [Fact]
    public void While_raised_the_aim_button_moves_the_camera_over_the_shoulder_and_lowering_resets_it()
    {
        using var rig = new WeaponRig();
        rig.RaiseAim();
        rig.Steps(2);
        Assert.Equal(rig.Aim.aimPivotOffset, rig.Cam.targetPivotOffset);
        Assert.Equal(rig.Aim.aimCamOffset, rig.Cam.targetCamOffset);
        // Moves the camera's angle limit away from its default, so that finding the default again
        // after the lowering proves it was reset.
        rig.Cam.SetMaxVerticalAngle(10f);
        rig.Script.ReleaseButton("Aim");
        rig.Steps(20);
        Assert.Equal(rig.Cam.pivotOffset, rig.Cam.targetPivotOffset);
        Assert.Equal(rig.Cam.camOffset, rig.Cam.targetCamOffset);
        Assert.Equal(rig.Cam.maxVerticalAngle, rig.Cam.targetMaxVerticalAngle);
    }

    [Fact]
    public void A_raise_by_firing_alone_leaves_the_camera_offsets_alone()
    {
        // Fire alone raises the aim here. The override becomes active, yet the camera keeps its
        // normal offset, unlike a raise made with the aim button.
        using var rig = new WeaponRig();
        rig.Steps(1);
        rig.Script.PressButton("Fire1");
        rig.Steps(15);
        Assert.True(rig.Manager.IsOverriding(rig.Aim));
        Assert.Equal(rig.Cam.camOffset, rig.Cam.targetCamOffset);
    }

    /// <summary>
    /// The hold lengths check that the swap happens on the press and is not repeated while the
    /// button stays down. A second swap would restore the original sign and fail the test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_shoulder_button_swaps_sides_once_per_press_however_long_it_is_held(int framesHeld)
    {
        using var rig = new WeaponRig();
        rig.RaiseAim();
        float x = rig.Aim.aimPivotOffset.X, camX = rig.Aim.aimCamOffset.X;
        rig.Script.PressButton("Aim Shoulder");
        rig.Steps(framesHeld);
        rig.Script.ReleaseButton("Aim Shoulder");
        rig.Steps(2);
        Assert.Equal(-x, rig.Aim.aimPivotOffset.X);
        Assert.Equal(-camX, rig.Aim.aimCamOffset.X);

        // The two steps after the release let the button be seen as up; without a gap this would
        // count as the same press.
        rig.Script.PressButton("Aim Shoulder");
        rig.Steps(3);
        Assert.Equal(x, rig.Aim.aimPivotOffset.X);   // the next press swaps back
    }

    [Fact]
    public void While_peeking_a_corner_the_shoulder_button_does_nothing()
    {
        using var rig = new WeaponRig();
        rig.RaiseAim();
        float x = rig.Aim.aimPivotOffset.X;
        rig.Anim.SetBool("Corner", true);
        // This step comes after setting Corner and before the press, so the aim already sees the
        // corner when the button goes down.
        rig.Steps(1);
        rig.Script.PressButton("Aim Shoulder");
        rig.Steps(3);
        Assert.Equal(x, rig.Aim.aimPivotOffset.X);
    }

    [Fact]
    public void Pressing_aim_again_during_the_lowering_takes_the_aim_straight_back_up()
    {
        using var rig = new WeaponRig();
        rig.RaiseAim();
        rig.Script.ReleaseButton("Aim");
        // Three steps are well inside the 0.35 s lowering, so the flag is down while the old
        // override is still active.
        rig.Steps(3);
        Assert.False(rig.Aim.aim);
        Assert.True(rig.Manager.IsOverriding(rig.Aim));   // lowering: 0.35 s until the override ends

        rig.Script.PressButton("Aim");
        // The raise must be complete before the lowering would have ended. The 30 further steps
        // pass that end, so a leftover revoke or camera reset would show up here.
        rig.Steps(5);
        Assert.True(rig.Aim.aim);
        rig.Steps(30);                                     // the lowering was called off, not merely delayed
        Assert.True(rig.Aim.aim);
        Assert.True(rig.Manager.IsOverriding(rig.Aim));
        Assert.Equal(rig.Aim.aimCamOffset, rig.Cam.targetCamOffset);
    }

    [Fact]
    public void An_aim_button_held_while_a_lock_refuses_the_raise_raises_the_aim_once_the_lock_is_gone()
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        // The number is just a key for the lock; unlocking has to use the same one.
        rig.Manager.LockTempBehaviour(12345);
        rig.RaiseAim();
        Assert.False(rig.Aim.aim);
        rig.Manager.UnlockTempBehaviour(12345);
        // The button has been held since RaiseAim. No new press is needed, as the raise goes
        // through once the lock is gone.
        rig.Steps(12);
        Assert.True(rig.Aim.aim);
        Assert.True(rig.Manager.IsOverriding(rig.Aim));
    }

    /// <summary>
    /// The input picks the sign and the size is kept. Starting from -0.5, an input of 0 or 0.5
    /// turns the offset to 0.5, while -1 leaves it at -0.5. The sideways camera offset becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    public void Peeking_a_corner_the_side_follows_the_movement_input_as_the_aim_rises(float h, float side)
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        rig.Anim.SetBool("Corner", true);
        rig.Script.SetAxis("Horizontal", h);
        rig.Aim.aimPivotOffset.X = -0.5f;
        rig.RaiseAim();
        Assert.Equal(side * 0.5f, rig.Aim.aimPivotOffset.X);
        Assert.Equal(0f, rig.Aim.aimCamOffset.X);
    }

    [Fact]
    public void A_raise_is_refused_while_another_behaviour_holds_the_lock()
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        rig.Manager.LockTempBehaviour(12345);
        rig.RaiseAim();
        Assert.False(rig.Aim.aim);
        Assert.False(rig.Manager.IsOverriding(rig.Aim));
        rig.Manager.UnlockTempBehaviour(12345);
        // Unlike the test with the button kept down, this one lets go and steps once, so the
        // second RaiseAim is a fresh press.
        rig.Script.ReleaseButton("Aim");
        rig.Steps(1);
        rig.RaiseAim();
        Assert.True(rig.Aim.aim);
    }

    [Fact]
    public void The_raised_aim_forbids_sprinting()
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        Assert.True(rig.Manager.CanSprint());
        rig.RaiseAim();
        Assert.False(rig.Manager.CanSprint());
    }

    [Fact]
    public void The_character_turns_toward_the_camera_heading_while_raised()
    {
        using var rig = new WeaponRig();
        rig.Steps(1);
        // A heading of 90 degrees points along +X, which is the last direction expected below.
        rig.Cam.angleH = 90f;
        rig.RaiseAim();
        float before = rig.Player.Transform.EulerAngles.Y;
        rig.Steps(30);
        float after = rig.Player.Transform.EulerAngles.Y;
        // The turn is gradual, so the test asks for more than 5 degrees of progress in 30 steps
        // and, at the other end, no overshoot beyond the 90 degree heading.
        Assert.True(after > before + 5f, $"{before} -> {after}");
        Assert.True(after <= 90.01f, $"{after}");
        Assert.True(Vector3.Distance(rig.Manager.GetLastDirection(), new Vector3(1, 0, 0)) < 0.05f);
    }

    [Fact]
    public void Peeking_a_corner_the_body_faces_away_from_the_last_direction_and_only_the_spine_follows_the_camera()
    {
        // The skeleton is needed because the spine bone is read below.
        using var rig = new WeaponRig(skeleton: true);
        rig.Steps(1);
        rig.Anim.SetBool("Corner", true);
        rig.RaiseAim();
        rig.Cam.angleH = 40f;
        // The last direction is +X, so the body must face -X, while the spine points along the
        // camera's 40 degrees. Two unrelated directions show which source drives which part.
        rig.Manager.SetLastDirection(new Vector3(1, 0, 0));
        rig.Steps(2);
        Vector3 facing = rig.Player.Transform.Forward;
        Assert.True(Vector3.Distance(facing, new Vector3(-1, 0, 0)) < 0.02f, $"{facing}");
        var spine = rig.Anim.GetBoneTransform(HumanBodyBones.Spine)!;
        Vector3 spineForward = Vector3.Transform(Vector3.UnitZ, spine.Rotation);
        Vector3 wanted = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, 40f, 0f));
        Assert.True(Vector3.Distance(spineForward, wanted) < 0.05f, $"{spineForward} vs {wanted}");
    }

    /// <summary>
    /// The odd height of 721 fixes the rounding: half the screen counts as 360, so a 32-unit
    /// crosshair starts at 360 - 16 = 344. Half the texture keeps its fraction: 31 wide starts at
    /// 640 - 15.5 = 624.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 64, 64, 624f, 344f, 32f, 32f)]
    [InlineData(1f, 31, 20, 624.5f, 350f, 31f, 20f)]
    public void The_crosshair_is_centred_on_the_screen_whether_or_not_the_aim_is_raised(float dot, int w, int h, float left, float top, float width, float height)
    {
        // Nothing raises the aim in this test, so the crosshair has to be drawn for a character at
        // rest.
        using var rig = new WeaponRig();
        rig.World.Rendering.ScreenSize = new Vector2(1280, 721);
        rig.Aim.crosshair = new Texture2D("cross", w, h);
        rig.Aim.DotSize = dot;
        rig.Steps(1);
        var drawn = FindTexture(rig.World, rig.Aim.crosshair);
        Assert.NotNull(drawn);
        Assert.Equal(new Vector4(left, top, width, height), drawn!.Value.Rect);
    }

    [Fact]
    public void No_crosshair_draws_nothing()
    {
        using var rig = new WeaponRig();
        rig.Aim.crosshair = null;
        rig.Steps(1);
        foreach (var c in rig.World.Overlay.Commands) Assert.NotEqual(OverlayCommandKind.Texture, c.Kind);
    }

    /// <summary>
    /// Steps before testing, so a condition that already holds still returns 1. After 100 steps
    /// without success it returns -1, which lies below the ranges the callers check.
    /// </summary>
    private static int FramesUntil(WeaponRig rig, Func<bool> condition)
    {
        for (int f = 1; f <= 100; f++)
        {
            rig.Steps(1);
            if (condition()) return f;
        }
        return -1;
    }

    /// <summary>
    /// Compares by reference, so another texture with the same name and size does not count. Null
    /// means no such command was drawn.
    /// </summary>
    private static OverlayCommand? FindTexture(World world, Texture2D texture)
    {
        foreach (var c in world.Overlay.Commands)
            if (c.Kind == OverlayCommandKind.Texture && ReferenceEquals(c.Texture, texture)) return c;
        return null;
    }
}
