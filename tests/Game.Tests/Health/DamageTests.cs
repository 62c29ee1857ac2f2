/*
 * Checks what a hit does to helmet, health, HUD bar, sounds and the player's behaviours, and what
 * happens once health falls below zero. Each test builds its own HealthRig and calls
 * PlayerHealthManager directly, either through TakeDamage, which also carries two vectors and a
 * shooter, or through TakeDamageOne, which carries the amount alone. Health, bar and sound counts
 * are read straight after the call, with no frame in between. Frames are stepped only to let added
 * components run before the hit or to let the animator reach its next state.
 */
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Health;

public sealed class DamageTests
{
    [Theory]
    // helmet, hit, helmet after, health after, helmet broke
    [InlineData(100f, 10f, 90f, 100f, false)]
    [InlineData(5f, 50f, -45f, 100f, true)]   // the helmet takes the whole hit however large
    [InlineData(10f, 10f, 0f, 100f, true)]
    [InlineData(0f, 10f, 0f, 90f, false)]
    [InlineData(-45f, 10f, -45f, 90f, false)] // a broken helmet's remainder protects nothing
    public void The_helmet_takes_each_hit_while_it_holds(float helmet, float hit, float helmetAfter, float healthAfter, bool broke)
    {
        // Both ways of taking damage must obey the same helmet rule, so each row runs once through
        // each of them. A hit changes the helmet, the health and the outfit, so each pass needs a
        // new rig.
        foreach (bool fromBot in new[] { true, false })
        {
            using var rig = new HealthRig(helmet: helmet);
            if (fromBot) rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, hit, null);
            else rig.Health.TakeDamageOne(hit);

            // In the row 5 against 50 the helmet ends at 5 - 50 = -45 and health stays at 100,
            // because the 45 points left over are not passed on.
            Assert.Equal(helmetAfter, rig.Health.ExtraHelth);
            Assert.Equal(healthAfter, rig.Health.Health);
            Assert.Equal(healthAfter, rig.Bar.Value);
            Assert.Equal(broke ? 1 : 0, rig.Heard("helmet_break"));
            // a broken helmet gives the remembered hair back
            Assert.Equal(broke, rig.Cloth.HatsHelmet[3].ActiveSelf);
            // Piece 0 is the helmet, which the rig starts switched on. It disappears only on the
            // hit that takes the helmet from above zero to zero or less, so rows that begin at 0
            // or -45 leave it showing.
            Assert.Equal(!broke, rig.Cloth.HatsHelmet[0].ActiveSelf);
        }
    }

    [Fact]
    public void Zero_health_is_alive_and_the_next_point_of_damage_kills()
    {
        using var rig = new HealthRig(health: 5f);
        // what the dead must no longer run: walking, the hands on the gun, aiming
        Behaviour[] stopped = [rig.Player.AddComponent<MoveBehaviour>(), rig.Player.AddComponent<HandsManager>(), rig.Player.AddComponent<AimBehaviour>()];
        // The three behaviours were added after the rig's own first step, so one more frame runs
        // with them in place before the hit.
        rig.Steps(1);
        // 5 - 5 leaves exactly 0, which still counts as alive. The 1 point below takes health to
        // -1, and only a value under zero kills.
        rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 5f, null);
        Assert.Equal(0f, rig.Health.Health);
        Assert.False(rig.Health.KILLED);
        Assert.True(rig.Health.Enabled);
        Assert.All(stopped, b => Assert.True(b.Enabled, b.GetType().Name));

        rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 1f, null);
        Assert.True(rig.Health.KILLED);
        Assert.True(rig.Anim.GetBool("Die"));
        Assert.False(rig.Health.Enabled);
        Assert.False(rig.Manager.Enabled);
        Assert.All(stopped, b => Assert.False(b.Enabled, b.GetType().Name));
        Assert.Equal(1, rig.Heard("dying"));
        var dying = rig.World.Audio.Recorder!.LastStart("dying")!.Value;
        Assert.Equal(2f, dying.Volume);
        // Ten frames of 0.02 s make 0.2 s, enough to finish the 0.1 s blend into the dead state.
        // During the blend the animator still reports the state it is leaving.
        rig.Steps(10);
        Assert.True(rig.InState("Dead"));
    }

    [Fact]
    public void The_bot_that_lands_the_killing_hit_dances_and_earlier_hits_leave_it_fighting()
    {
        using var rig = new HealthRig(health: 10f);
        var shooter = new GameObject("Bot 1");
        var body = new GameObject("Body");
        // The controller sits on a child while the parent is passed as the shooter, so the test
        // passes only if the search for it reaches below the shooter object.
        body.Transform.SetParent(shooter.Transform);
        var ai = body.AddComponent<Zonefall.Game.Bots.AIController>();
        rig.Steps(1);

        // 10 - 10 leaves 0 and the player alive, so the bot must stay enabled. The next hit takes
        // health to -1 and is the one that stops it.
        rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 10f, shooter);
        Assert.True(ai.Enabled);

        rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 1f, shooter);
        Assert.False(ai.Enabled);
    }

    [Fact]
    public void The_zone_kills_too_but_never_with_a_pain_sound()
    {
        using var rig = new HealthRig(health: 3f);
        // Health runs 2, 1, 0, -1, so the fourth hit kills and the first three are ordinary hits
        // that must stay silent.
        for (int i = 0; i < 4; i++) rig.Health.TakeDamageOne(1f);

        Assert.True(rig.Health.KILLED);
        Assert.Equal(1, rig.Heard("dying"));
        Assert.Equal(0, rig.Heard("pain1") + rig.Heard("pain2") + rig.Heard("pain3"));
    }

    [Theory]
    [InlineData(10f, "HEALTH  90")]
    [InlineData(0.5f, "HEALTH  100")]   // a part of a point left still counts
    [InlineData(150f, "HEALTH  0")]     // never below zero
    public void The_health_bar_shows_the_health_left_as_a_number(float hit, string shown)
    {
        using var rig = new HealthRig();
        var label = new GameObject("Label").AddComponent<Text>();
        // The label is attached after the rig's first step and no frame follows, so the damage
        // call itself must write the text. A hit of 0.5 leaves 99.5, shown as 100, so the fraction
        // is not simply cut off.
        rig.Health.HealthText = label;
        rig.Health.TakeDamageOne(hit);
        Assert.Equal(shown, label.Content);
    }

    [Fact]
    public void The_death_steps_run_once_and_later_hits_still_lower_health_and_hurt()
    {
        using var rig = new HealthRig(health: 1f);
        rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 2f, null);
        rig.Manager.Enabled = true; // anything turned back on must stay on: death is not run again

        // The killing hit may itself have played a pain sound, so the count is taken after it and
        // only later hits can raise it.
        int painBefore = rig.Heard("pain1") + rig.Heard("pain2") + rig.Heard("pain3");
        for (int i = 0; i < 40; i++) rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 1f, null);

        // The first hit leaves 1 - 2 = -1 and forty more single points bring it to -41, so health
        // has no floor of its own.
        Assert.Equal(-41f, rig.Health.Health);
        Assert.Equal(0f, rig.Bar.Value); // the bar stops at its bottom
        Assert.Equal(1, rig.Heard("dying"));
        Assert.True(rig.Manager.Enabled);
        // A hit is silent two times in five, so forty silent hits in a row have a chance of about
        // 1 in 10^16.
        Assert.True(rig.Heard("pain1") + rig.Heard("pain2") + rig.Heard("pain3") > painBefore);
    }

    [Fact]
    public void A_bots_hit_plays_one_of_three_pain_sounds_three_times_in_five_at_the_player()
    {
        // Test mode refills health before each hit, so none of the 500 hits kills and each is an
        // ordinary hit on a living player.
        using var rig = new HealthRig(testMode: true);
        rig.Player.Transform.Position = new Vector3(3, 0, 4);
        const int hits = 500;
        for (int i = 0; i < hits; i++) rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 1f, null);

        // With 500 hits, 100 starts of each clip and 300 in total are expected. The bounds lie
        // more than four standard deviations away, so chance alone hardly ever breaks them.
        int[] heard = [rig.Heard("pain1"), rig.Heard("pain2"), rig.Heard("pain3")];
        foreach (int n in heard) Assert.InRange(n, 60, 140); // a fifth each
        Assert.InRange(heard.Sum(), 240, 360);                // none on the other two fifths
        foreach (var e in rig.World.Audio.Recorder!.Starts("pain2"))
        {
            Assert.Equal(2f, e.Volume);
            // Both vectors in the call differ from this point, so the position can only come from
            // the player's transform.
            Assert.Equal(new Vector3(3, 0, 4), e.Position);
        }
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(100.5f, true)]
    public void Test_mode_refills_health_before_each_hit(float hit, bool dies)
    {
        using var rig = new HealthRig(health: 10f, testMode: true);
        rig.Health.TakeDamageOne(hit);
        // The refill to 100 comes first, so the starting 10 does not matter: 100 leaves 0 and
        // life, while 100.5 leaves -0.5 and death.
        Assert.Equal(100f - hit, rig.Health.Health);
        Assert.Equal(dies, rig.Health.KILLED);
        // The refill also works after death. In the second row health goes from -0.5 to 100 and
        // then down to 70.
        rig.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 30f, null);
        Assert.Equal(70f, rig.Health.Health);
    }

    [Fact]
    public void Instance_is_the_latest_player_created()
    {
        using var rig = new HealthRig();
        Assert.Same(rig.Health, PlayerHealthManager.Instance);
        // No frame is stepped after adding the component, so the instance must change as the
        // component is created.
        var second = new GameObject("Player 2").AddComponent<PlayerHealthManager>();
        Assert.Same(second, PlayerHealthManager.Instance);
    }
}
