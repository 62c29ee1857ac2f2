/*
 * Checks how the orbit camera turns with stick and mouse, keeps to its limits, gives way to
 * obstacles and eases between offsets. Most turning tests step once so the camera can start, note
 * angleH and angleV, feed scripted input and compare the difference. Mouse motion counts only
 * while the cursor is locked; a stick axis needs no lock. Offsets, field of view and direction
 * locks approach their goal gradually, so those tests run many frames before comparing.
 * CameraFallbackTests covers input that is not a finite number.
 */
namespace Zonefall.Game.Tests.Player;

public class CameraTests
{
    /// <summary>
    /// A full stick gives 6 degrees times the sensitivity per sixtieth of a second: 6 x 0.6 = 3.6,
    /// and a sensitivity of 0 stops the view.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 3.6f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 6f)]
    public void A_full_stick_turns_by_speed_times_the_profile_sensitivity_each_sixtieth_of_a_second(float sensitivity, float degrees)
    {
        using var rig = new CameraRig();
        rig.Profile.CamSX = sensitivity;
        rig.Profile.CamSY = sensitivity;
        rig.Script.SetAxis("Mouse X", 1f);
        rig.Script.SetAxis("Mouse Y", -1f);
        // The first frame only provides a baseline; a scripted axis keeps its value, so the stick
        // is still held in the measured frame.
        rig.Steps(1);
        float h0 = rig.Cam.angleH, v0 = rig.Cam.angleV;
        // The rig's own frame is 0.02 seconds, so the measured one is stepped by hand to last
        // exactly a sixtieth.
        rig.World.Step(1f / 60f);
        Assert.Equal(degrees, rig.Cam.angleH - h0, 3);
        Assert.Equal(-degrees, rig.Cam.angleV - v0, 3);
    }

    // a 200-pixel move made in one frame or spread over a second, at three frame rates
    [Theory]
    [InlineData(30, 1)]
    [InlineData(30, 30)]
    [InlineData(60, 1)]
    [InlineData(60, 60)]
    [InlineData(144, 1)]
    [InlineData(144, 144)]
    public void The_same_mouse_motion_turns_the_view_the_same_at_any_frame_rate_and_any_speed_of_the_hand(int fps, int frames)
    {
        using var rig = new CameraRig();
        // Without the lock the motion would be ignored and the angles would stay at their
        // baseline.
        rig.World.Input.CursorLocked = true;
        rig.Steps(1);
        float h0 = rig.Cam.angleH, v0 = rig.Cam.angleV;
        for (int i = 0; i < frames; i++)
        {
            // The pieces add up to 200 right and 100 up whatever the frame count; a negative y is
            // up the screen and raises angleV.
            rig.Script.MoveMouse(200f / frames, -100f / frames);
            rig.World.Step(1f / fps);
        }
        // A last frame without new motion makes sure that the final move has been taken in before
        // the angles are read.
        rig.World.Step(1f / fps);
        // 0.6 is the sensitivity of a fresh profile. A sweep of 1280 pixels gives 180 degrees at
        // that setting, so a pixel is about 0.14 degrees and the 200 pixels here turn about 28.
        // The vertical part, about 14, stays below the upper limit of 30.
        float perPixel = rig.Cam.mouseDegreesPerPixel * 0.6f;
        Assert.Equal(200f * perPixel, rig.Cam.angleH - h0, 0.01f);
        Assert.Equal(100f * perPixel, rig.Cam.angleV - v0, 0.01f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_full_stick_held_for_a_second_turns_the_same_at_any_frame_rate(int fps)
    {
        using var rig = new CameraRig();
        rig.Steps(1);
        float h0 = rig.Cam.angleH;
        // This goes through the gamepad binding and its dead zone, unlike SetAxis, which sets the
        // named axis directly.
        rig.Script.SetGamepadAxis(GamepadAxis.RightX, 1f);
        for (int i = 0; i < fps; i++) rig.World.Step(1f / fps);
        // 6 degrees x 0.6 sensitivity x 60 sixtieths of a second is 216 degrees, with no frame
        // rate in it.
        Assert.Equal(6f * 0.6f * 60f, rig.Cam.angleH - h0, 1);
    }

    /// <summary>
    /// Aiming turns the view five sixths as far for the same motion: 150 instead of 180 degrees.
    /// </summary>
    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 150f)]
    public void A_sweep_across_the_window_turns_half_round_at_the_first_run_camera_sensitivity_and_less_while_aiming(bool aiming, float degrees)
    {
        using var rig = new CameraRig();
        var anim = rig.Player.AddComponent<Animator>();
        // The camera's aiming state comes from the player's Animator, so the controller has to
        // define the Aim parameter before it is set below.
        anim.Controller = AimController(rig.World);
        rig.World.Input.CursorLocked = true;
        rig.Steps(1);
        anim.SetBool("Aim", aiming);
        float h0 = rig.Cam.angleH;
        // The whole sweep arrives in one frame, so a cap on the turn per frame would make this
        // fail.
        rig.Script.MoveMouse(1280f, 0f);
        rig.Steps(2);
        Assert.Equal(degrees, rig.Cam.angleH - h0, 0.01f);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("cursor free")]
    public void The_mouse_does_not_turn_the_view_while_the_game_is_paused_or_the_cursor_is_free(string situation)
    {
        using var rig = new CameraRig();
        // Each case breaks just one condition: the paused one keeps the cursor locked and the free
        // one keeps time running, so either must be enough to stop the mouse.
        rig.World.Input.CursorLocked = situation != "cursor free";
        if (situation == "paused") rig.World.Time.TimeScale = 0f;
        rig.Steps(1);
        float h0 = rig.Cam.angleH, v0 = rig.Cam.angleV;
        rig.Script.MoveMouse(300f, 200f);
        rig.Steps(2);
        // Exact equality is meant here: ignored motion must not leave even a small drift.
        Assert.Equal(h0, rig.Cam.angleH);
        Assert.Equal(v0, rig.Cam.angleV);
    }

    [Fact]
    public void Invert_look_turns_the_vertical_look_upside_down_and_leaves_the_heading()
    {
        using var rig = new CameraRig();
        rig.World.Input.CursorLocked = true;
        // The same upward motion that raises angleV elsewhere has to lower it with this setting,
        // while the move to the right still raises angleH.
        rig.Profile.InvertLook = 1;
        rig.Steps(1);
        rig.Script.MoveMouse(40f, -40f);   // right and up the screen
        rig.Steps(2);
        Assert.True(rig.Cam.angleH > 0f);
        Assert.True(rig.Cam.angleV < 0f);
    }

    /// <summary>
    /// Builds the smallest controller that will do: one bool parameter and one state with no
    /// animation.
    /// </summary>
    private static AnimatorController AimController(World world) =>
        AnimationAssets.ParseController("""{ "parameters": [ { "name": "Aim", "type": "bool" } ], "layers": [ { "name": "Base", "states": [ { "name": "Idle" } ] } ] }""",
            "aim", "aim.json", _ => null, world.Log);

    [Fact]
    public void Upward_input_stops_at_the_vertical_limit_and_a_reset_restores_the_default_limit()
    {
        using var rig = new CameraRig();
        rig.Script.SetAxis("Mouse Y", 1f);
        // At 3.6 degrees per sixtieth a 0.02-second frame turns 4.32 degrees, so 30 is reached in
        // seven frames and the rest push against the limit.
        rig.Steps(40);
        Assert.Equal(30f, rig.Cam.angleV, 3);

        // The view already stands at 30, so a lower limit has to pull it down within one frame,
        // even with the stick still held up.
        rig.Cam.SetMaxVerticalAngle(10f);
        rig.Steps(1);
        Assert.Equal(10f, rig.Cam.angleV, 3);

        rig.Cam.ResetMaxVerticalAngle();
        // The stick is still up, so lifting the limit lets the view climb the missing 20 degrees
        // in about five frames.
        rig.Steps(10);
        Assert.Equal(30f, rig.Cam.angleV, 3);

        rig.Script.SetAxis("Mouse Y", -1f);
        // From 30 down to -60 is 90 degrees, about 21 frames at this speed; the remaining frames
        // show that it stops there.
        rig.Steps(60);
        Assert.Equal(-60f, rig.Cam.angleV, 3);
    }

    [Fact]
    public void A_recoil_of_two_degrees_settles_to_exactly_zero_in_four_tenths_of_a_second_and_lifts_the_view_meanwhile()
    {
        using var rig = new CameraRig();
        rig.Steps(1);
        rig.Cam.BounceVertical(2f);
        // The recoil shrinks by 0.1 per frame, so 2 degrees last 20 frames or 0.4 seconds. After
        // 19 of them 0.1 is left and the view has risen by about 4.18 degrees.
        rig.Steps(19);
        Assert.True(rig.Cam.recoilAngle > 0f);
        float lifted = rig.Cam.angleV;
        // each frame adds a fifth of the recoil left: 0.2 x (2 + 1.9 + ... + 0.2)
        Assert.Equal(0.2f * 20.9f, lifted, 1);
        rig.Steps(1);
        // Repeated subtraction of floats may leave a tiny remainder, so this frame gets a
        // tolerance; exactly zero is demanded further down.
        Assert.True(rig.Cam.recoilAngle < 1e-5f);
        rig.Steps(1);
        float settled = rig.Cam.angleV;
        // and it stays at rest instead of flickering around zero
        rig.Steps(30);
        Assert.Equal(0f, rig.Cam.recoilAngle);
        // The view keeps the height it gained: the recoil fades out but does not pull the view
        // back down.
        Assert.Equal(settled, rig.Cam.angleV, 4);
    }

    [Fact]
    public void A_wall_where_the_cast_stops_one_unit_behind_the_origin_pulls_the_camera_offset_to_half_a_unit_and_holds_it()
    {
        // pivot at the cast origin and the camera straight behind it, so the cast runs along -z
        using var rig = new CameraRig(pivotOffset: new Vector3(0, 2, 0), camOffset: new Vector3(0, 0, -2));
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 2, -1.2f - 0.25f);   // face 1.2 away: a 0.2 sphere travels 1
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        // 120 frames are 2.4 seconds, enough for the eased offset to arrive.
        rig.Steps(120);
        Assert.Equal(0.5f, rig.Cam.smoothCamOffset.Z, 2);
        // Further frames check that the camera does not swing between the pulled-in offset and its
        // resting one.
        rig.Steps(10);
        Assert.Equal(0.5f, rig.Cam.smoothCamOffset.Z, 2);
    }

    [Theory]
    [InlineData(0f, -1.3f, true)]    // a bot right behind the player, between it and the camera
    [InlineData(0.6f, -1.6f, true)]  // one beside the camera's line, its rifle reaching into it
    [InlineData(2.5f, -1.5f, false)] // one well clear of it leaves the camera where it was
    public void The_camera_keeps_a_guns_length_clear_of_a_bot_near_it(float side, float behind, bool pulled)
    {
        using var rig = new CameraRig(pivotOffset: new Vector3(0, 1.5f, 0), camOffset: new Vector3(0, 0, -2));
        // The bot is on layer 10, which the camera must respect, unlike the ignored layers tested
        // below.
        var bot = new GameObject("bot") { Layer = 10 };
        bot.Transform.Position = new Vector3(side, 0, behind);
        var capsule = bot.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // With a height of 1.8 the centre at 0.9 puts the capsule's feet on the ground at 0.
        capsule.Center = new Vector3(0, 0.9f, 0);
        rig.Steps(120);
        if (!pulled)
        {
            // The camera keeps its full two units, so a bot merely in the area does not pull it
            // in.
            Assert.Equal(-2f, rig.Cam.smoothCamOffset.Z, 2);
            return;
        }
        var cam = rig.Cam.Transform.Position;
        // Height is left out because the capsule stands upright, so the horizontal distance is the
        // distance to its axis. It has to exceed 0.35 + 0.5 = 0.85.
        float gap = MathF.Sqrt((cam.X - side) * (cam.X - side) + (cam.Z - behind) * (cam.Z - behind));
        // the body's radius and half a metre of rifle
        Assert.True(gap > 0.35f + 0.5f, $"the camera is {gap:0.00} m from the bot's axis");
    }

    [Theory]
    [InlineData(2)]   // ignore raycast
    [InlineData(8)]   // the player
    public void Scenery_on_the_ignored_layers_does_not_pull_the_camera_in(int layer)
    {
        using var rig = new CameraRig(pivotOffset: new Vector3(0, 2, 0), camOffset: new Vector3(0, 0, -2));
        var wall = new GameObject("wall") { Layer = layer };
        // This is the same place and size as in the wall test, where the camera is pulled in, so
        // the layer alone makes the difference.
        wall.Transform.Position = new Vector3(0, 2, -1.45f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        rig.Steps(60);
        Assert.Equal(-2f, rig.Cam.smoothCamOffset.Z, 2);
    }

    [Fact]
    public void The_camera_glides_to_requested_offsets_and_back_and_sits_behind_the_player_at_rest()
    {
        using var rig = new CameraRig();
        rig.Steps(200);
        // With the player at the origin and the view level, the resting place is the sum of the
        // default pivot and camera offsets.
        Assert.Equal(new Vector3(0.4f, 1.5f, -2f), rig.Cam.Transform.Position, new VectorNear(0.01f));

        // The camera ends at the sum of the two: (0.5, 1.2, 0) + (0, 0.4, -0.7) = (0.5, 1.6,
        // -0.7).
        rig.Cam.SetTargetOffsets(new Vector3(0.5f, 1.2f, 0), new Vector3(0, 0.4f, -0.7f));
        rig.Steps(200);
        Assert.Equal(new Vector3(0.5f, 1.6f, -0.7f), rig.Cam.Transform.Position, new VectorNear(0.01f));

        rig.Cam.ResetTargetOffsets();
        rig.Steps(200);
        Assert.Equal(new Vector3(0.4f, 1.5f, -2f), rig.Cam.Transform.Position, new VectorNear(0.01f));
    }

    [Fact]
    public void SetAim_pulls_the_heading_toward_a_point_on_the_right_and_the_view_toward_a_point_above()
    {
        using var rig = new CameraRig();
        rig.Steps(1);
        var cam = rig.Cam.Transform;
        // The point is given in the camera's own space, 2 to the right and 1.3 up, which leaves 1
        // of height after the deduction.
        Vector3 target = cam.TransformPoint(new Vector3(2f, 1.3f, 10f));   // 0.3 is taken off the height
        float h0 = rig.Cam.angleH, v0 = rig.Cam.angleV;
        // The angles change within the call, with no step: 0.6 degrees per unit sideways adds 1.2
        // to the heading and 0.5 per unit of height adds 0.5 to the view.
        rig.Cam.setAim(target);
        Assert.Equal(h0 + 0.6f * 2f, rig.Cam.angleH, 3);
        Assert.Equal(v0 + 0.5f * 1f, rig.Cam.angleV, 2);
    }

    [Fact]
    public void The_horizontal_clamp_stops_turning_past_its_limit_and_lets_the_view_turn_back()
    {
        using var rig = new CameraRig();
        rig.Profile.CamSX = 1f;
        // The limits are measured from the given direction, here straight ahead, where the heading
        // starts.
        rig.Cam.ToggleClampHorizontal(-30f, 30f, MathX.Forward);
        rig.Script.SetAxis("Mouse X", 1f);
        rig.Steps(30);
        // At sensitivity 1 a frame turns 7.2 degrees, so the heading can pass 30 by part of a
        // frame: five frames make 36. The range allows for that.
        Assert.InRange(rig.Cam.angleH, 29f, 37f);
        rig.Script.SetAxis("Mouse X", -1f);
        // Three frames back are about 21 degrees, so a clamp that blocked both directions at its
        // limit would fail here.
        rig.Steps(3);
        Assert.True(rig.Cam.angleH < 29f);
        rig.Steps(30);
        Assert.InRange(rig.Cam.angleH, -37f, -29f);

        // Called without arguments it removes the clamp; ten more frames turn 72 degrees, which
        // carries the heading well past -60.
        rig.Cam.ToggleClampHorizontal();
        rig.Steps(10);
        Assert.True(rig.Cam.angleH < -60f);
    }

    [Fact]
    public void A_direction_lock_turns_the_heading_with_the_direction_and_unlocking_keeps_the_heading()
    {
        using var rig = new CameraRig();
        rig.Steps(1);
        float h0 = rig.Cam.angleH;
        // The first call fixes the direction from which later turning is measured, so changing to
        // the right afterwards counts as a quarter turn.
        rig.Cam.LockOnDirection(MathX.Forward);
        rig.Steps(1);
        for (int i = 0; i < 400; i++)
        {
            // The lock is renewed before each step, and the heading follows gradually; 400 frames
            // give it 8 seconds to complete the 90 degrees.
            rig.Cam.LockOnDirection(MathX.Right);
            rig.Steps(1);
        }
        Assert.Equal(h0 + 90f, rig.Cam.angleH, 0);
        rig.Cam.UnlockOnDirection();
        // Unlocking must not throw the heading back to where it was before the lock.
        rig.Steps(5);
        Assert.Equal(h0 + 90f, rig.Cam.angleH, 0);
    }

    [Fact]
    public void The_field_of_view_eases_toward_a_requested_one_and_back()
    {
        using var rig = new CameraRig();
        var camera = rig.Cam.GetComponent<Camera>()!;
        float start = camera.FieldOfView;
        rig.Cam.SetFOV(100f);
        // Easing comes ever closer to its goal, so 12 seconds are allowed and the result is
        // compared to the whole degree.
        rig.Steps(600);
        Assert.Equal(100f, camera.FieldOfView, 0);
        rig.Cam.ResetFOV();
        rig.Steps(600);
        Assert.Equal(start, camera.FieldOfView, 0);
    }
}

/// <summary>Compares vectors within a distance.</summary>
internal sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must then share a hash code; a constant is
    /// the simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>
/// Feeds NaN into the camera from outside, through the player, and from inside, through the recoil,
/// and checks that the pose stays finite and recovers.
/// </summary>
public class CameraFallbackTests
{
    [Theory]
    [InlineData("a NaN player position")]
    [InlineData("a NaN recoil")]
    public void Bad_numbers_leave_the_camera_at_its_last_finite_pose(string fault)
    {
        using var rig = new CameraRig();
        rig.Steps(20);
        var cam = rig.Cam.Transform;
        // This is the last good pose, against which the frames with bad numbers are measured.
        Vector3 before = cam.Position;
        if (fault == "a NaN player position") rig.Player.Transform.Position = new Vector3(float.NaN, 0, 0);
        else rig.Cam.recoilAngle = float.NaN;
        rig.Steps(5);
        Assert.True(FiniteScan.IsFinite(cam.Position) && FiniteScan.IsFinite(cam.Rotation), $"{fault}: {cam.Position} {cam.Rotation}");
        // Half a unit leaves room for easing still under way after the first 20 frames, but not
        // for a jump to another place.
        Assert.True(Vector3.Distance(before, cam.Position) < 0.5f, $"{fault}: the camera jumped to {cam.Position}");

        // the player found again, the camera follows it
        rig.Player.Transform.Position = new Vector3(3, 0, 0);
        // A NaN kept in the camera's smoothed values would show up here, since the camera could
        // not follow again. At rest it is about 2.5 units from the player, so 6 is a loose bound.
        rig.Steps(60);
        Assert.True(FiniteScan.IsFinite(cam.Position) && Vector3.Distance(cam.Position, rig.Player.Transform.Position) < 6f);
    }
}
