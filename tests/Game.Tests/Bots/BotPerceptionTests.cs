/*
 * Tests what a bot notices and how it reacts: waking by distance, sight, gunfire, the warning, and
 * the player's death. Each test builds a BotRig, moves the player to a chosen spot and steps a few
 * frames before reading the bot's state. The bot stands at the origin facing +z with an agent
 * speed of zero, so a player's z is its distance, and a negative z puts it behind the bot. The
 * counts of frames matter, since the bot's timers run on steps.
 */
using Zonefall.Game.Bots;

namespace Zonefall.Game.Tests.Bots;

public sealed class BotPerceptionTests
{
    [Theory]
    [InlineData(69f, true, true)]
    [InlineData(70f, true, false)] // woken and switched on, but idled again in the same step
    [InlineData(71f, false, false)]
    public void The_player_wakes_a_dormant_bot_within_70_units(float distance, bool detected, bool enabled)
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, distance);
        rig.Frames(3);

        Assert.Equal(detected, bot.Detected);
        Assert.Equal(enabled, bot.EnableEnemy);
        // The animator follows detection and not EnableEnemy: at exactly 70 it is on although the
        // bot is idled again.
        Assert.Equal(detected, bot.anim!.Enabled);
    }

    [Fact]
    public void A_dormant_bot_stands_frozen_with_its_weapon_held()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Frames(2);

        Assert.False(bot.anim!.Enabled);
        Assert.Equal(2, bot.anim.GetInteger("Weapon"));
        Assert.False(bot.Ai!.UpdateRotation);
        Assert.False(bot.Ai.AutoTraverseOffMeshLink);
        Assert.False(bot.AimIk!.Enabled);
        Assert.False(bot.lookAt!.Enabled);
        Assert.Same(bot.anim.GetBoneTransform(HumanBodyBones.Head), bot.head);
    }

    [Theory]
    [InlineData(30f, true)]   // in front of the head
    [InlineData(-30f, false)] // behind it: the sighting does not count
    public void A_calm_bot_turns_alert_only_when_it_sees_the_player_in_front(float z, bool alert)
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, z);
        rig.Frames(4);

        Assert.Equal(alert, bot.action);
        // The shout is heard once over the four frames, not once per frame.
        Assert.Equal(alert ? 1 : 0, rig.Heard(rig.Oye));
    }

    [Fact]
    public void After_losing_sight_the_bot_steers_to_the_live_position_for_48_frames()
    {
        using var rig = new BotRig();
        // The callback runs before the bot is placed, so it is alert from its first frame.
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => b.action = true);
        rig.Player.Transform.Position = new Vector3(0, 0, 30);
        rig.Frames(3);
        Assert.Equal(rig.Player.Transform.Position, bot.target);

        // out of sight behind a wall, and walking on
        rig.Box("Wall", new Vector3(-40, 2, 30), new Vector3(4, 4, 20));
        // The wall covers x from -42 to -38 and z from 20 to 40. The line from the bot to the
        // player crosses x = -40 at z of about 27 now and 32 after the walk, so it stays blocked
        // throughout.
        rig.Player.Transform.Position = new Vector3(-45, 0, 30);
        int followed = 0;
        for (int i = 0; i < 60; i++)
        {
            rig.Player.Transform.Position += new Vector3(0, 0, 0.1f);
            rig.World.Step(BotRig.Frame);
            // The player moves before each step, so a target left over from an earlier frame does
            // not match and is not counted.
            if (bot.target == rig.Player.Transform.Position) followed++;
        }
        // the last sighting frame left 49 in the count; each of the next 48 frames takes one
        Assert.Equal(48, followed);
        Assert.Equal(1, bot.count);
    }

    [Fact]
    public void Gunfire_within_20_units_alerts_a_calm_bot_and_draws_it_to_the_shooter()
    {
        using var rig = new BotRig();
        // behind the bot, so it cannot see the player
        var bot = rig.Bot(new Vector3(0, 0, 0));
        // 15 units is inside the hearing range, and being behind keeps sight out of it: the bot
        // must still be calm before the shot.
        rig.Player.Transform.Position = new Vector3(0, 0, -15);
        rig.Frames(3);
        Assert.False(bot.action);

        // The flag sends layer 4 of the player's controller into "rifle_shot", which is how the
        // bot learns of the shot.
        rig.PlayerAnim.SetBool("Fire", true);
        rig.Frames(3);
        Assert.True(bot.action);
        Assert.Equal(rig.Player.Transform.Position, bot.target);
    }

    [Fact]
    public void The_warning_shows_within_50_units_for_a_second_after_and_sounds_once_per_approach()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, -45);
        rig.Frames(10);
        Assert.True(rig.Warning.ActiveSelf);
        Assert.Equal(1, rig.Heard(rig.Notify));

        rig.Player.Transform.Position = new Vector3(0, 0, -60);
        // After 30 frames, half a second, the warning is still up; the next 40 bring it to 70
        // frames, past the full second.
        rig.Frames(30);
        Assert.True(rig.Warning.ActiveSelf);
        rig.Frames(40);
        Assert.False(rig.Warning.ActiveSelf);

        rig.Player.Transform.Position = new Vector3(0, 0, -45);
        rig.Frames(5);
        // Leaving the 50 units and coming back counts as a new approach, hence the second sound.
        // At 60 units the player was still within waking range.
        Assert.Equal(2, rig.Heard(rig.Notify));
        Assert.True(bot.Detected);
    }

    [Fact]
    public void A_calm_bot_that_arrives_looks_around_then_heads_near_the_player()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, -40);
        rig.Frames(2);
        // Making the bot's own position its target counts as having arrived, without any walking.
        bot.target = bot.Transform.Position;
        rig.Frames(3);
        Assert.Equal(2, bot.anim!.GetInteger("look"));
        Assert.Equal(0f, bot.speed);

        rig.Frames(60); // the look-around lasts half a second
        Assert.Equal(0, bot.anim.GetInteger("look"));
        // The new target is a point around the player, not the player's own position, so only an
        // upper bound on the distance can be checked.
        Assert.True(Vector3.Distance(bot.target, rig.Player.Transform.Position) <= 60.5f);
        Assert.NotEqual(bot.Transform.Position, bot.target);
    }

    [Fact]
    public void When_the_player_dies_active_bots_dance_and_dormant_ones_do_not()
    {
        using var rig = new BotRig();
        var near = rig.Bot(new Vector3(0, 0, 0), name: "Near");
        // The player will stand at z = -30, which is 30 units from Near but 180 from Far, so Far
        // stays dormant.
        var far = rig.Bot(new Vector3(0, 0, 150), name: "Far");
        rig.Player.Transform.Position = new Vector3(0, 0, -30);
        rig.Frames(3);
        // The rifle is taken before the death, so the checks do not depend on what the bot's field
        // holds afterwards.
        var weapon = near.OwnWeapon!;

        rig.PlayerHealth.Health = -1;
        rig.Frames(2);

        Assert.False(near.Enabled);
        Assert.Equal(0, near.anim!.GetInteger("Weapon"));
        Assert.False(near.anim.GetBool("Aim"));
        // A dropped rifle has no parent, has a body to fall with, and has its collider on. The
        // collider of a held one is off, as Far's shows, though the rig adds it enabled.
        Assert.Null(weapon.Transform.Parent);
        Assert.NotNull(weapon.GetComponent<Rigidbody>());
        Assert.True(weapon.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(far.OwnWeapon!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(near.AimIk!.Enabled);
        Assert.True(far.Enabled);
        Assert.NotNull(far.OwnWeapon!.Transform.Parent);
    }

    [Fact]
    public void Random_points_fall_back_to_the_origin_off_the_mesh()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Frames(1);
        // 500 units up there is no mesh within reach, so the search fails and the result is
        // exactly zero.
        bot.Transform.Position = new Vector3(0, 500, 0);
        Assert.Equal(Vector3.Zero, bot.RandomNavmeshLocation(20));

        bot.Transform.Position = new Vector3(10, 0, 10);
        var p = bot.RandomNavmeshLocation(20);
        // The bound is twice the radius plus half a unit, so a result may lie outside the radius
        // passed in.
        Assert.True(Vector3.Distance(p, bot.Transform.Position) <= 40.5f);
        Assert.InRange(p.Y, -0.1f, 0.1f);
    }
}
