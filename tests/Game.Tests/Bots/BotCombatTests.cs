/*
 * Exercises AIController bots in combat: keeping distance, firing, ammunition, taking damage,
 * dying, aiming and drawing shot effects. Most tests build a BotRig, place a bot at the origin and
 * move the player along +z to set the range. Some then let frames run so the bot finds and shoots
 * the player by itself; others set fields such as dist and ShootTime by hand and call shoot(),
 * TakeDamage or DrawShoot directly. At least one frame or step runs before such a direct call, so
 * the bot has started. Sounds are counted over the whole life of a rig, which is why some checks
 * compare against an earlier count.
 */
using Zonefall.Game.Bots;
using Zonefall.Game.Tests.Match;

namespace Zonefall.Game.Tests.Bots;

public sealed class BotCombatTests
{
    [Theory]
    [InlineData(5f, -1f)]   // too close: backs away
    [InlineData(10f, 0f)]   // stands
    [InlineData(14f, 0.5f)] // closes in slowly
    [InlineData(18f, 1f)]
    public void An_engaged_bot_keeps_its_distance(float distance, float speed)
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => b.action = true);
        rig.Player.Transform.Position = new Vector3(0, 0, distance);
        // found, woken, sighted; the next step measures against the sighted position
        rig.Frames(4);

        Assert.Equal(distance, bot.dist, 3);
        Assert.Equal(speed, bot.speed);
        Assert.True(bot.anim!.GetBool("Aim"));
    }

    /// <summary>
    /// Five frames are one more than the sighting and measuring need, so the first shot must come
    /// without any reaction delay.
    /// </summary>
    [Fact]
    public void An_engaged_bot_in_range_fires_at_once_and_hurts_the_player()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => b.action = true);
        rig.Player.Transform.Position = new Vector3(0, 0, 12);
        rig.Frames(5);

        Assert.True(rig.Heard(rig.Shot) >= 1);
        Assert.True(bot.Mag < 10);
        Assert.False(bot.sided); // the strafe sequence runs

        // the spread misses often; over two seconds some shots land for the bot's damage each
        rig.Frames(120);
        Assert.True(rig.PlayerHealth.Health < 100, $"health {rig.PlayerHealth.Health}");
        // The loss must be a whole multiple of Demage, so a partly applied hit would show up as a
        // remainder.
        Assert.Equal(0f, (100 - rig.PlayerHealth.Health) % bot.Demage);
    }

    /// <summary>
    /// The wall spans z 0.40 to 0.50, with the head on the near side and the muzzle already past
    /// it. A shot traced from the muzzle alone would miss the wall and reach the player.
    /// </summary>
    [Fact]
    public void A_rifle_poking_through_a_wall_hits_the_wall_not_the_player_behind_it()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => b.action = true);
        // a thin wall between the bot's head and its muzzle, the player on the far side in plain line of the muzzle
        rig.Box("Wall", new Vector3(0, 1.5f, 0.45f), new Vector3(6, 3, 0.1f));
        rig.Player.Transform.Position = new Vector3(0, 0, 12);
        rig.Frames(2);
        bot.count = 50;
        for (int i = 0; i < 120; i++)
        {
            // the wall hides the player from the bot's eyes, so it is told where the player is and made to fire
            bot.dist = 12;
            // dist is written again before each call because the frame run in between lets the bot
            // update it.
            bot.shoot();
            rig.Frames(1);
        }
        // Guards against an empty pass: with no shots fired, the two checks below would hold
        // trivially.
        Assert.True(bot.ShotsFired > 5);
        Assert.Equal(0, bot.ShotsHit);
        Assert.Equal(100f, rig.PlayerHealth.Health);
    }

    [Fact]
    public void Default_ammunition_gives_110_shots_then_one_retreat()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => b.action = true);
        rig.Frames(1);
        // No frame runs inside the loop below, so this hand-set distance holds for all 110 shots.
        bot.dist = 15;
        int reloads = 0;
        for (int i = 1; i <= 110; i++)
        {
            Assert.True(bot.bullets + bot.Mag > 0, $"empty before shot {i}");
            // Clearing the cooldown and the Reload flag lets the next call fire at once. It also
            // means a flag found set after shoot() was raised by that very call, so reloads counts
            // each one once.
            bot.ShootTime = 0;
            bot.anim!.SetBool("Reload", false);
            bot.shoot();
            if (bot.anim.GetBool("Reload")) reloads++;
        }
        Assert.Equal(0f, bot.Mag);
        Assert.Equal(0f, bot.bullets);
        Assert.Equal(110, rig.Heard(rig.Shot));
        // one reload per emptied magazine, the last one loading nothing
        Assert.Equal(6, reloads);
        Assert.Equal(6, rig.Heard(rig.Reload));

        // With Mag and bullets both at 0, seeing the player makes the bot retreat instead of fire.
        // bullets then reads -1, which tells a retreat already begun from a reserve that is merely
        // empty.
        rig.Player.Transform.Position = new Vector3(0, 0, 30);
        rig.Frames(3);
        Assert.Equal(-1f, bot.bullets);
        Assert.False(bot.anim!.GetBool("Aim"));
        // the retreat sound is the bot's own source, once
        int before = rig.Heard(rig.Notify);
        rig.Frames(30);
        Assert.Equal(before, rig.Heard(rig.Notify));
        Assert.Equal(110, rig.Heard(rig.Shot));
    }

    /// <summary>
    /// One round in the magazine and none in reserve make the first shot also the last one.
    /// </summary>
    [Fact]
    public void The_frame_of_the_last_shot_is_the_first_frame_of_the_retreat()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => { b.action = true; b.Mag = 1; b.bullets = 0; });
        rig.Player.Transform.Position = new Vector3(0, 0, 12);

        int notifiedBefore = 0;
        // The loop stops on the frame that fires, and notifiedBefore keeps the count from just
        // before that frame. The final check for one more Notify therefore ties the retreat sound
        // to the same frame as the shot.
        for (int i = 0; i < 30 && rig.Heard(rig.Shot) == 0; i++)
        {
            notifiedBefore = rig.Heard(rig.Notify);   // the proximity warning shares the clip
            rig.Frames(1);
        }

        Assert.Equal(1, rig.Heard(rig.Shot));
        Assert.Equal(-1f, bot.bullets);
        Assert.False(bot.anim!.GetBool("Aim"));
        Assert.Equal(notifiedBefore + 1, rig.Heard(rig.Notify));
    }

    [Fact]
    public void Spread_draws_keep_their_bounds()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Frames(1);
        bot.dist = 15;
        // A cooldown this long keeps shoot() from firing, yet it still draws LastSpread; the zero
        // shot count at the end confirms it.
        bot.ShootTime = 1000; // draws only
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            bot.shoot();
            var s = bot.LastSpread;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        // Each range checks two things: the draws never pass the bound, and 2000 of them come
        // close to it. At dist 15 x runs from about -0.067 to 1 while y stays within 0.067 either
        // way, so the spread is lopsided to one side.
        Assert.InRange(minX, -1f / 15, -1f / 15 + 0.01f);
        Assert.InRange(maxX, 0.95f, 1f);
        Assert.InRange(minY, -1f / 15, -1f / 15 + 0.01f);
        Assert.InRange(maxY, 1f / 15 - 0.01f, 1f / 15);
        Assert.Equal(0, rig.Heard(rig.Shot));
    }

    [Fact]
    public void Hits_set_the_fire_range_only_from_further_than_15_units()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Frames(1);
        // Traced: a hit from 40 sets shootDistance to 40, one from 10 leaves it there, and one
        // from 16 brings it down to 16. The last qualifying hit wins, not the largest distance.
        float[] from = [40, 10, 16];
        float[] range = [40, 40, 16];
        for (int i = 0; i < from.Length; i++)
        {
            rig.Player.Transform.Position = new Vector3(0, 0, from[i]);
            bot.TakeDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 1);
            Assert.Equal(range[i], bot.shootDistance, 3);
        }
        Assert.Equal(97f, bot.HEALTH);
        // The target is the point passed to TakeDamage, not the player's position, which was never
        // there.
        Assert.Equal(new Vector3(0, 1, 0), bot.target);
    }

    /// <summary>
    /// At 80 units the 50 damage is dropped whole, but action still turns on, so a distant shot
    /// wakes the bot.
    /// </summary>
    [Fact]
    public void A_hit_from_beyond_70_units_alerts_but_does_no_damage()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, 80);
        rig.Frames(1);
        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 50);
        Assert.Equal(100f, bot.HEALTH);
        Assert.True(bot.action);
    }

    /// <summary>
    /// Death needs health below zero: 100 - 100 = 0 leaves the bot alive, and one more point takes
    /// it to -1.
    /// </summary>
    [Fact]
    public void A_bot_at_zero_health_lives_and_the_next_hit_kills_it()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, 30);
        rig.Frames(4);
        // Taken while the bot lives, because death detaches the weapon from it.
        var weapon = bot.OwnWeapon!;

        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 100);
        Assert.Equal(0f, bot.HEALTH);
        Assert.Equal(0, bot.anim!.GetInteger("die"));

        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 1);
        Assert.Equal(1, bot.anim.GetInteger("die")); // the player stood in front
        Assert.Equal(0f, bot.anim.GetLayerWeight(1));
        Assert.Equal(0f, bot.anim.GetLayerWeight(2));
        Assert.Equal(1, rig.Heard(rig.Dying));
        Assert.Null(weapon.Transform.Parent);
        // The dropped weapon gets a body of its own, while the bot's body turns kinematic and no
        // longer answers to forces.
        Assert.NotNull(weapon.GetComponent<Rigidbody>());
        Assert.True(bot.rig!.IsKinematic);

        // further hits start nothing more
        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 1);
        Assert.Equal(1, rig.Heard(rig.Dying));
    }

    /// <summary>
    /// Health falls to -50 while the agent is disabled, so low health alone does not start the
    /// death. It takes another hit with the agent enabled, since the death begins inside
    /// TakeDamage.
    /// </summary>
    [Fact]
    public void A_killing_hit_with_the_agent_off_starts_no_death_until_a_later_hit()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, 30);
        rig.Frames(2);
        bot.Ai!.Enabled = false;
        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 150);
        Assert.Equal(0, bot.anim!.GetInteger("die"));

        bot.Ai.Enabled = true;
        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 1);
        Assert.NotEqual(0, bot.anim.GetInteger("die"));
    }

    [Fact]
    public void A_dead_bot_stops_moving_and_aiming()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => b.action = true);
        rig.Player.Transform.Position = new Vector3(0, 0, 30);
        rig.Frames(2);
        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 200);
        var target = bot.target;
        // Moving the player sideways would shift the target of a living bot; here it must stay
        // where it was at death.
        rig.Player.Transform.Position = new Vector3(5, 0, 30);
        rig.Frames(5);
        Assert.Equal(target, bot.target);
        Assert.Equal(0f, bot.AimIk!.solver.IKPositionWeight);
    }

    [Fact]
    public void The_kill_pays_its_coins_5_seconds_after_the_hit_and_the_body_goes_after_10()
    {
        using var world = GameWorld.Create();
        var match = new MatchFixture([]);
        // the fixture's player has no body or rig; the bot only needs its position here
        var bot = MakeBareBot(new Vector3(0, 0, 10));
        world.Step(0.1f);
        bot.TakeDamage(Vector3.Zero, Vector3.UnitZ, 101);
        Assert.True(bot.HEALTH < 0);

        // 48 steps of 0.1 s reach 4.8 s, just short of the payment; four more reach 5.2 s. The
        // last 52 end at 10.4 s, past the removal. The margins absorb rounding in the summed
        // steps.
        for (int i = 0; i < 48; i++) world.Step(0.1f);
        Assert.Equal(0, match.Controller.playerData!.coin);
        for (int i = 0; i < 4; i++) world.Step(0.1f);
        Assert.Equal(15, match.Controller.playerData!.coin);
        Assert.False(bot.GetComponent<CapsuleCollider>()!.Enabled);

        for (int i = 0; i < 52; i++) world.Step(0.1f);
        // The variable still holds its reference, so this relies on the engine's own equality, by
        // which a destroyed object equals null. Assert.Null would test the reference and fail.
        Assert.True(bot == null);
    }

    /// <summary>
    /// Builds a bot without head, muzzle or weapon. Every component is attached to the template
    /// before Place puts it in the world, so the AIController starts with its collider, agent and
    /// animator present.
    /// </summary>
    private static AIController MakeBareBot(Vector3 at)
    {
        var go = World.Current!.CreateTemplate("Dying Bot");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<NavMeshAgent>();
        go.AddComponent<Animator>().Controller = AnimationAssets.ParseController(BotRig.BotController, "bot", "bot.json", _ => null, World.Current!.Log);
        var ai = go.AddComponent<AIController>();
        World.Current!.Place(go);
        return ai;
    }
}

public sealed class BotAimTests
{
    [Fact]
    public void An_aiming_bot_bends_toward_the_player_and_lowers_when_it_stops()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0), configure: b => { b.action = true; b.shootDistance = 0; });
        rig.Player.Transform.Position = new Vector3(6, 0, 16);
        // Half a second gives the aim weight time to climb above 0.9; the lowering further down
        // must be complete within three frames.
        rig.Frames(30);

        Assert.True(bot.anim!.GetBool("Aim"));
        Assert.True(bot.AimIk!.solver.IKPositionWeight > 0.9f, $"weight {bot.AimIk.solver.IKPositionWeight}");
        Assert.Equal(1f, bot.lookAt!.solver.IKPositionWeight);
        Assert.Equal(rig.PlayerAnim.GetBoneTransform(HumanBodyBones.Head)!.Position, bot.AimIk.solver.IKPosition);
        Assert.True(bot.AimIk.solver.AngleToTarget < 10f, $"{bot.AimIk.solver.AngleToTarget} degrees off");

        rig.Player.Transform.Position = new Vector3(0, 0, 100); // gone
        rig.Frames(3);
        Assert.Equal(0f, bot.AimIk.solver.IKPositionWeight);
    }
}

public sealed class BotShotEffectTests
{
    [Fact]
    public void Each_shot_flashes_and_shows_a_tracer_at_the_muzzle_and_an_impact_where_it_struck()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Frames(1);
        var flash = bot.muzzle!.GetComponentInChildren<ParticleEmitter>()!;

        bot.DrawShoot(new Vector3(0, 1, 9), Vector3.UnitZ, null, true, false, false);
        var tracers = rig.World.FindObjectsOfType<TracerLine>();
        var tracer = Assert.Single(tracers);
        // Having no parent, the tracer stays where it was fired when the bot turns or walks on.
        Assert.Null(tracer.Transform.Parent);
        Assert.Equal(bot.muzzle.Position, tracer.Transform.Position);
        Assert.Equal(2, flash.ParticleCount);
        var spark = Assert.Single(rig.World.FindObjectsOfType<ImpactEffect>());
        Assert.Same(bot.sparks!.Transform.Parent, spark.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 9), spark.Transform.Position);
        Assert.Equal(10, spark.GetComponent<ParticleEmitter>()!.ParticleCount);

        // a miss: flash and tracer, no impact
        bot.DrawShoot(Vector3.Zero, Vector3.Zero, null, false, false, false);
        // No frame has run since the first shot, so its tracer is still showing and the miss adds
        // a second one.
        Assert.Equal(2, rig.World.FindObjectsOfType<TracerLine>().Length);
        Assert.Single(rig.World.FindObjectsOfType<ImpactEffect>());
    }

    [Fact]
    public void Ended_effects_hide_themselves_and_later_shots_reuse_them()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Frames(1);
        // The count includes inactive objects, so effects waiting hidden in a pool are in it and
        // only a new clone could raise it.
        int before = CountObjects(rig.World);
        bot.DrawShoot(new Vector3(0, 1, 9), Vector3.UnitZ, null, true, false, true);
        int withOne = CountObjects(rig.World);
        rig.Frames(20);
        Assert.Empty(rig.World.FindObjectsOfType<TracerLine>());
        Assert.Empty(rig.World.FindObjectsOfType<ImpactEffect>());

        for (int i = 0; i < 5; i++)
        {
            bot.DrawShoot(new Vector3(0, 1, 9), Vector3.UnitZ, null, true, false, true);
            rig.Frames(20);
        }
        Assert.Equal(withOne, CountObjects(rig.World));
        // the pools were filled when the bot started: a shot clones nothing
        Assert.Equal(before, withOne);

        // the bot's tracers at the scene root go with the bot
        EngineObject.Destroy(bot.GameObject);
        rig.Frames(1);
        // Passing true also searches hidden objects, which proves the pooled tracers are gone and
        // not just switched off.
        Assert.Empty(rig.World.FindObjectsOfType<TracerLine>(true));
    }

    private static int CountObjects(World world) => world.FindObjectsOfType<Transform>(true).Length;
}

public sealed class BotFaultTests
{
    [Fact]
    public void A_bot_standing_on_its_destination_still_fires_a_real_shot()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Frames(1);
        // Zero distance is the edge case for the spread: an infinite or NaN draw would give the
        // shot no usable direction.
        bot.dist = 0;
        bot.ShootTime = 0;
        bot.shoot();
        Assert.True(float.IsFinite(bot.LastSpread.X) && float.IsFinite(bot.LastSpread.Y));
        Assert.Equal(1, rig.Heard(rig.Shot));
    }

    [Fact]
    public void A_bot_that_starts_dancing_takes_its_warning_down()
    {
        using var rig = new BotRig();
        var bot = rig.Bot(new Vector3(0, 0, 0));
        rig.Player.Transform.Position = new Vector3(0, 0, 40);
        rig.Frames(5);
        Assert.True(rig.Warning.ActiveSelf);

        // Health below zero marks the player as dead, upon which the bot disables itself. The
        // warning has to come down by then, as a disabled bot would not update it again.
        rig.PlayerHealth.Health = -1;
        rig.Frames(3);
        Assert.False(bot.Enabled);
        Assert.False(rig.Warning.ActiveSelf);
    }
}
