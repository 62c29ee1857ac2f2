/*
 * Checks how a manager shares out the physics step and late calls among a character's behaviours.
 * The rig supplies a Walker, which registers itself as the default, and an Aimer, which stays idle
 * until a test registers it or lets it override; both count the calls they get. An override takes
 * the calls from the active behaviour, but a temporary lock holds the override back. The remaining
 * tests cover what the manager does itself: falling and turning, animation input, the ground test
 * and sprinting.
 */
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Packages.Tests.ThirdPerson;

public class BehaviourManagerTests
{
    [Fact]
    public void The_default_behaviour_gets_the_physics_step_and_late_calls_and_the_others_do_not()
    {
        using var rig = new ManagerRig();
        // The rig has already run five steps while being built, so the Walker's counts are
        // compared with a starting value. The Aimer's start at 0.
        int f = rig.Walker.Fixed, l = rig.Walker.Late;
        rig.Steps(10);
        Assert.Equal(f + 10, rig.Walker.Fixed);
        Assert.Equal(l + 10, rig.Walker.Late);
        // Counts only grow, so a sum of 0 means that both are 0.
        Assert.Equal(0, rig.Aimer.Fixed + rig.Aimer.Late);
        Assert.True(rig.Manager.IsCurrentBehaviour(rig.Walker.GetBehaviourCode()));
        Assert.NotEqual(rig.Walker.GetBehaviourCode(), rig.Aimer.GetBehaviourCode());
    }

    [Fact]
    public void An_override_takes_the_calls_until_it_is_revoked_and_overriding_twice_changes_nothing()
    {
        using var rig = new ManagerRig();
        Assert.True(rig.Manager.OverrideWithBehaviour(rig.Aimer));
        Assert.False(rig.Manager.OverrideWithBehaviour(rig.Aimer));
        // The behaviour that loses the calls is the one told, and only by the override that
        // succeeded, not by the refused repeat.
        Assert.Equal(1, rig.Walker.Overridden);
        Assert.True(rig.Manager.IsOverriding(rig.Aimer));
        Assert.False(rig.Manager.IsOverriding(rig.Walker));
        int walker = rig.Walker.Fixed;
        rig.Steps(10);
        Assert.Equal(walker, rig.Walker.Fixed);
        Assert.Equal(10, rig.Aimer.Fixed);
        Assert.Equal(10, rig.Aimer.Late);

        Assert.True(rig.Manager.RevokeOverridingBehaviour(rig.Aimer));
        Assert.False(rig.Manager.RevokeOverridingBehaviour(rig.Aimer));
        // With no argument the question is whether anything overrides at all.
        Assert.False(rig.Manager.IsOverriding());
        rig.Steps(5);
        Assert.Equal(walker + 5, rig.Walker.Fixed);
        Assert.Equal(10, rig.Aimer.Fixed);
    }

    [Fact]
    public void While_a_temporary_lock_is_held_the_active_behaviour_keeps_the_calls_despite_an_override()
    {
        using var rig = new ManagerRig();
        int walker = rig.Walker.GetBehaviourCode(), aimer = rig.Aimer.GetBehaviourCode();
        rig.Manager.LockTempBehaviour(walker);
        rig.Manager.LockTempBehaviour(aimer);   // taken already: stays with the walker
        Assert.Equal(walker, rig.Manager.TempLockCode);
        Assert.True(rig.Manager.GetTempLockStatus());
        // With a code, the status answers "does someone else hold the lock?", so it is true for
        // the Aimer and false for the Walker, which holds it. With no code, any holder counts.
        Assert.True(rig.Manager.GetTempLockStatus(aimer));
        Assert.False(rig.Manager.GetTempLockStatus(walker));

        // The override is kept but waits for the lock. Once the lock is freed, the Aimer gets all
        // five steps without asking again.
        rig.Manager.OverrideWithBehaviour(rig.Aimer);
        int before = rig.Walker.Fixed;
        rig.Steps(5);
        Assert.Equal(before + 5, rig.Walker.Fixed);
        Assert.Equal(0, rig.Aimer.Fixed);

        rig.Manager.UnlockTempBehaviour(aimer);   // not the holder: nothing happens
        Assert.Equal(walker, rig.Manager.TempLockCode);
        rig.Manager.UnlockTempBehaviour(walker);
        Assert.Equal(0, rig.Manager.TempLockCode);
        rig.Steps(5);
        Assert.Equal(5, rig.Aimer.Fixed);
    }

    [Fact]
    public void Only_one_behaviour_at_a_time_replaces_the_default_and_unregistering_hands_back()
    {
        using var rig = new ManagerRig();
        int walker = rig.Walker.GetBehaviourCode(), aimer = rig.Aimer.GetBehaviourCode();
        rig.Manager.RegisterBehaviour(aimer);
        Assert.True(rig.Manager.IsCurrentBehaviour(aimer));
        // The default's place is already taken, so this registration is ignored; unregistering the
        // same code later must not remove the Aimer either.
        rig.Manager.RegisterBehaviour(12345);
        Assert.True(rig.Manager.IsCurrentBehaviour(aimer));
        rig.Steps(3);
        Assert.Equal(3, rig.Aimer.Fixed);
        rig.Manager.UnregisterBehaviour(12345);
        Assert.True(rig.Manager.IsCurrentBehaviour(aimer));
        rig.Manager.UnregisterBehaviour(aimer);
        Assert.True(rig.Manager.IsCurrentBehaviour(walker));
    }

    [Fact]
    public void With_no_behaviour_running_the_body_falls_and_turns_back_to_its_last_direction()
    {
        using var rig = new ManagerRig();
        // The Walker is still the registered default, but a disabled behaviour does not count as
        // running, so the manager takes over the body.
        rig.Walker.Enabled = false;
        // Turned off first, so finding gravity on afterwards proves that the manager did it.
        rig.Body.UseGravity = false;
        rig.Manager.SetLastDirection(MathX.Right);
        // 4 s leaves time for a gradual turn. A dot product above 0.99 means within about 8
        // degrees.
        rig.Steps(200);
        Assert.True(rig.Body.UseGravity);
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, MathX.Right) > 0.99f, $"faces {rig.Player.Transform.Forward}");
    }

    [Fact]
    public void The_manager_feeds_the_move_input_and_the_ground_test_to_the_animation()
    {
        using var rig = new ManagerRig();
        rig.Script.SetAxis("Horizontal", -1f);
        rig.Script.SetAxis("Vertical", 0.5f);
        // 0.6 s lets any smoothing of the input settle before values are compared to two decimals.
        rig.Steps(30);
        Assert.Equal(-1f, rig.Anim.GetFloat("H"), 2);
        Assert.Equal(0.5f, rig.Anim.GetFloat("V"), 2);
        Assert.Equal(-1f, rig.Manager.GetH, 2);
        Assert.True(rig.Manager.IsMoving());
        Assert.True(rig.Manager.IsHorizontalMoving());
        Assert.True(rig.Anim.GetBool("Grounded"));

        // One step of 0.02 s drops the body only millimetres from 5 m up, so it is surely still in
        // the air.
        rig.Body.Position = new Vector3(0, 5, 0);
        rig.Steps(1);
        Assert.False(rig.Anim.GetBool("Grounded"));
    }

    [Theory]
    [InlineData(8, false)]    // the player's own layer
    [InlineData(2, false)]    // ignore raycast
    [InlineData(0, true)]
    public void The_ground_test_sees_only_the_probed_layers_and_no_triggers(int layer, bool grounded)
    {
        // Built without the usual ground, so the floor made here is the only solid thing below the
        // player. Its top lies at height 0, where the feet are.
        using var rig = new ManagerRig(withGround: false);
        var floor = new GameObject("floor") { Layer = layer };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var trigger = new GameObject("trigger");
        // Placed around the player's feet, so counting triggers as ground would turn the false
        // rows true.
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        rig.Body.UseGravity = false;
        rig.Body.Position = Vector3.Zero;
        rig.Steps(1);
        Assert.Equal(grounded, rig.Manager.IsGrounded());
    }

    [Fact]
    public void Sprinting_needs_the_button_movement_and_every_behaviours_consent_and_widens_the_view()
    {
        // Has to be set through this hook, since a recorder copies the flag once in Start and a
        // later change would have no effect.
        using var rig = new ManagerRig(extra: go => go.GetComponent<Aimer>()!.Sprintable = true);
        rig.Script.PressButton("Sprint");
        rig.Steps(2);
        Assert.False(rig.Manager.IsSprinting());   // standing still
        rig.Script.SetAxis("Vertical", 1f);
        rig.Steps(2);
        Assert.True(rig.Manager.IsSprinting());
        Assert.Equal(rig.Manager.sprintFOV, rig.Cam.Fov);

        rig.Script.ReleaseButton("Sprint");
        rig.Steps(2);
        Assert.False(rig.Manager.IsSprinting());
        Assert.Equal(60f, rig.Cam.Fov);
    }

    [Fact]
    public void A_behaviour_that_forbids_sprinting_stops_it()
    {
        // The Aimer is not the active behaviour here, yet its refusal alone is enough to stop the
        // sprint.
        using var rig = new ManagerRig(extra: go => go.GetComponent<Aimer>()!.Sprintable = false);
        rig.Script.PressButton("Sprint");
        rig.Script.SetAxis("Vertical", 1f);
        rig.Steps(3);
        Assert.False(rig.Manager.CanSprint());
        Assert.False(rig.Manager.IsSprinting());
    }
}
