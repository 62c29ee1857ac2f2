/*
 * Drives the player with scripted buttons and axes in a MoveRig and checks climbs by height band,
 * ordinary jumps, refusals, crouching, turning and speed. A test builds its own rig, sets boxes
 * ahead, gives input and steps frames before asserting. TapJump already steps one frame, so
 * asserts straight after it see the decision, and asserts after more steps see the animation and
 * physics that follow. Waiting loops are bounded by a frame count, so a climb or jump that never
 * ends fails an assert instead of hanging.
 */
namespace Zonefall.Game.Tests.Player;

public class MovementTests
{
    [Theory]
    [InlineData(0.8f, 1, 0f)]
    [InlineData(1.2f, 2, 0f)]
    [InlineData(1.9f, 3, 0.7f)]
    public void The_jump_button_before_a_box_starts_the_climb_of_its_height_band(float height, int band, float below)
    {
        using var rig = new MoveRig();
        rig.Box(height);
        rig.TapJump();
        Assert.Equal(band, rig.Climber);
        Assert.False(rig.Move.jump);
        // YPosOnClimb is how far under the box top the climb's path runs: 0 for the two lower
        // bands, 0.7 for the highest.
        Assert.Equal(below, rig.Move.YPosOnClimb);
        // GisP.Y carries the height of the box top, here compared to two decimals.
        Assert.Equal(height, rig.Move.GisP.Y, 2);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.9f)]
    public void A_climb_switches_off_collider_and_gravity_follows_the_path_over_the_top_and_lands_behind(float height)
    {
        using var rig = new MoveRig();
        rig.Box(height);
        rig.TapJump();
        // Two more frames let the animator enter the climb state, whose clip calls climb at its
        // start; only then are collider and gravity off.
        rig.Steps(2);
        Assert.True(rig.Anim.GetCurrentAnimatorStateInfo(0).IsTag("Climb"));
        Assert.True(rig.Move.isClimbing);
        Assert.False(rig.Capsule.Enabled);
        Assert.False(rig.Body.UseGravity);
        Assert.Equal(0, rig.Climber);   // reset once the climb runs, so it does not start again

        float highest = 0f;
        // Forty frames are 0.8 s, enough for the 0.5 s climb clip to reach its finish event.
        for (int i = 0; i < 40 && rig.Move.isClimbing; i++)
        {
            rig.Steps(1);
            highest = MathF.Max(highest, rig.Player.Transform.Position.Y);
        }
        Assert.False(rig.Move.isClimbing);
        Assert.True(rig.Capsule.Enabled);
        Assert.True(rig.Body.UseGravity);
        // For the 1.9 box the path peaks at 1.9 - 0.7 = 1.2, for the 0.8 box at 0.8 - 0 = 0.8,
        // compared to one decimal.
        Assert.Equal(height - rig.Move.YPosOnClimb, highest, 1);
        // The box ends at z = 1.0 and the capsule's radius is 0.3, so past 1.3 the body is wholly
        // clear of it.
        Assert.True(rig.Player.Transform.Position.Z > 1.3f, $"landed at {rig.Player.Transform.Position}");
        // The five layers above the base must be back at full weight once the climb is over.
        for (int layer = 1; layer <= 5; layer++) Assert.Equal(1f, rig.Anim.GetLayerWeight(layer));
    }

    [Fact]
    public void Open_ground_ahead_gives_an_ordinary_jump_that_lands_and_frees_the_lock()
    {
        using var rig = new MoveRig();
        rig.TapJump();
        Assert.True(rig.Move.jump);
        rig.Steps(2);
        Assert.True(rig.Anim.GetBool("Jump"));
        Assert.True(rig.Manager.GetTempLockStatus());
        // No friction in flight; the 0.6 checked at the end shows that landing puts it back.
        Assert.Equal(0f, rig.Capsule.Material.DynamicFriction);
        float top = 0f;
        // At most 150 frames, or 3 s; the Jump flag going false marks the landing.
        for (int i = 0; i < 150 && rig.Anim.GetBool("Jump"); i++)
        {
            rig.Steps(1);
            top = MathF.Max(top, rig.Player.Transform.Position.Y);
        }
        Assert.InRange(top, 1.2f, 1.8f);   // a jump of 1.5
        Assert.False(rig.Anim.GetBool("Jump"));
        Assert.False(rig.Move.jump);
        Assert.Equal(0, rig.Manager.TempLockCode);
        Assert.Equal(0.6f, rig.Capsule.Material.StaticFriction);
    }

    [Fact]
    public void A_box_only_three_tenths_high_makes_the_jump_button_do_nothing()
    {
        using var rig = new MoveRig();
        // Too low for any climb band, yet the box still keeps the ordinary jump from starting.
        rig.Box(0.3f);
        rig.TapJump();
        rig.Steps(5);
        Assert.Equal(0, rig.Climber);
        Assert.False(rig.Move.jump);
        Assert.False(rig.Anim.GetBool("Jump"));
        Assert.False(rig.Move.isClimbing);
    }

    [Fact]
    public void A_window_blocked_a_unit_above_the_sill_plays_the_refusal_and_jumps_normally()
    {
        using var rig = new MoveRig();
        rig.Box(0.8f, depth: 0.3f, name: "sill");
        // The sill's top is at 0.8 and the lintel starts at 1.8, which leaves an opening 1.0 high.
        // The sill alone would give band 1, so it is the lintel that turns the climb into a
        // refusal.
        rig.Box(1.2f, depth: 0.3f, bottom: 1.8f, name: "lintel");
        rig.TapJump();
        Assert.True(rig.Move.openingBlocked);
        Assert.Equal(1, rig.RefusalsHeard());
        Assert.Equal(0, rig.Climber);
        Assert.True(rig.Move.jump);
    }

    [Fact]
    public void A_wall_too_high_to_climb_gives_an_ordinary_jump_without_refusal()
    {
        using var rig = new MoveRig();
        // A plain wall of 3 is beyond the climb bands but is no blocked opening, so no refusal
        // sounds.
        rig.Box(3f, depth: 0.3f);
        rig.TapJump();
        Assert.Equal(0, rig.Climber);
        Assert.True(rig.Move.jump);
        Assert.Equal(0, rig.RefusalsHeard());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void Boxes_on_the_ignored_layers_are_not_climbed(int layer)
    {
        using var rig = new MoveRig();
        rig.Box(0.8f, layer: layer);
        rig.TapJump();
        Assert.Equal(0, rig.Climber);
        Assert.True(rig.Move.jump);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crouched_the_jump_button_does_nothing(bool boxAhead)
    {
        using var rig = new MoveRig();
        if (boxAhead) rig.Box(0.8f);
        // One tap of Cover crouches and the next one, at the end of the test, stands up again.
        rig.Script.TapButton("Cover");
        rig.Steps(1);
        Assert.True(rig.Anim.GetBool("Crouch"));
        rig.TapJump();
        rig.Steps(3);
        Assert.Equal(0, rig.Climber);
        Assert.False(rig.Move.jump);
        Assert.False(rig.Anim.GetBool("Jump"));

        rig.Script.TapButton("Cover");
        rig.Steps(1);
        Assert.False(rig.Anim.GetBool("Crouch"));
    }

    [Fact]
    public void The_jump_button_during_a_climb_is_ignored_so_the_climb_ends_on_the_ground()
    {
        using var rig = new MoveRig();
        rig.Box(0.8f);
        rig.TapJump();
        // Six frames after the tap are about 0.12 s, well inside the 0.5 s climb.
        rig.Steps(5);
        Assert.True(rig.Move.isClimbing);
        rig.TapJump();
        Assert.False(rig.Move.jump);
        rig.Steps(40);
        Assert.False(rig.Move.isClimbing);
        Assert.False(rig.Anim.GetBool("Jump"));
        Assert.True(rig.Capsule.Enabled);
    }

    [Fact]
    public void A_climb_cut_short_by_another_state_gives_back_collider_and_gravity()
    {
        using var rig = new MoveRig();
        rig.Box(1.2f);
        rig.TapJump();
        rig.Steps(5);
        Assert.True(rig.Move.isClimbing);
        // Forcing the state leaves the climb clip before its finish event at the end, so collider
        // and gravity have to come back without that event.
        rig.Anim.Play("Locomotion", 0);
        rig.Steps(3);
        Assert.False(rig.Move.isClimbing);
        Assert.True(rig.Capsule.Enabled);
        Assert.True(rig.Body.UseGravity);
    }

    [Fact]
    public void Pure_sideways_input_turns_the_character_to_the_camera_heading_and_leaves_speed_at_zero()
    {
        using var rig = new MoveRig();
        rig.Camera.Transform.Rotation = MathX.Euler(0, 90, 0);   // the camera looks along +x
        rig.Script.SetAxis("Horizontal", 1f);
        // 120 frames are 2.4 s. Strafing at 2 a second could cover 4.8 at most, so the check for
        // more than 1 leaves room for the turn at the start.
        rig.Steps(120);
        Assert.Equal(0f, rig.Anim.GetFloat("Speed"));
        Assert.Equal(1f, rig.Anim.GetFloat("H"));
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, MathX.Right) > 0.99f, $"faces {rig.Player.Transform.Forward}");
        Assert.Equal(MathX.Right, rig.Manager.GetLastDirection(), new VectorNear(1e-3f));
        // the animation carries it across its heading: along the camera's right, which is -z here
        Assert.True(rig.Player.Transform.Position.Z < -1f, $"at {rig.Player.Transform.Position}");
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(1f, true, 2f)]
    [InlineData(-1f, true, -1f)]   // sprinting does not run backwards
    public void Forward_input_drives_speed_by_the_speed_factor_and_sprint(float vertical, bool sprint, float expected)
    {
        using var rig = new MoveRig();
        rig.Script.SetAxis("Vertical", vertical);
        if (sprint) rig.Script.PressButton("Sprint");
        rig.Steps(60);
        Assert.Equal(expected, rig.Anim.GetFloat("Speed"), 2);
        // The locomotion state moves the body 3 a second per unit of Speed: walking gives 3,
        // sprinting 6, and backwards -3 with or without sprint.
        Assert.Equal(expected * 3f, Vector3.Dot(rig.Body.Velocity, MathX.Forward), 1);
    }

    [Fact]
    public void A_running_jump_carries_the_same_distance_at_thirty_and_at_a_hundred_and_forty_four_frames_a_second()
    {
        float[] covered = new float[2];
        float[] rates = [30f, 144f];
        for (int r = 0; r < rates.Length; r++)
        {
            using var rig = new MoveRig();
            float frame = 1f / rates[r];
            rig.Script.SetAxis("Vertical", 1f);
            // The same 1.5 s at either rate: 45 steps at 30 frames a second, 216 at 144.
            rig.Steps((int)(1.5f * rates[r]), frame);   // up to running speed
            float from = rig.Player.Transform.Position.Z;
            rig.Script.TapButton("Jump");
            bool tookOff = false;
            for (int i = 0; i < 3 * rates[r]; i++)
            {
                rig.Steps(1, frame);
                // Jump may still be false on the first frames, so the loop takes false as a
                // landing only after it has seen true.
                if (rig.Anim.GetBool("Jump")) tookOff = true;
                else if (tookOff) break;
            }
            Assert.True(tookOff && !rig.Anim.GetBool("Jump"), $"no landing at {rates[r]} fps");
            covered[r] = rig.Player.Transform.Position.Z - from;
        }

        // run speed 3 over a 1.1 s flight plus the push: about 4.2
        Assert.InRange(covered[0], 3.6f, 4.8f);
        Assert.Equal(covered[0], covered[1], 0.15f);
    }
}
