/*
 * Checks the bots of the real level, where the assets and wiring come from the game's content and
 * not from a rig. One test inspects the bots after a single step, one lets a bot fight and then
 * waits for its effects to vanish, and one drives reload, dance and death through the animator.
 * Each loads its own world, so whatever it does to the bots ends with it.
 */
using Zonefall.Game.Bots;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Bots;

public sealed class BotLevelTests
{
    [Fact]
    public void Every_level_bot_is_built_from_the_template_and_dormant()
    {
        using var world = LevelWorld.Load();
        // One step must run first, because waking happens during a step and the animator check
        // below depends on which bots have woken.
        world.Step(1f / 60);
        var bots = world.Find("Enemies")!.GetComponentsInChildren<AIController>();
        Assert.True(bots.Length >= 20, $"only {bots.Length} bots");
        foreach (var bot in bots)
        {
            string name = bot.GameObject.Name;
            Assert.Equal(10, bot.GameObject.Layer);
            Assert.True(bot.GetComponent<CapsuleCollider>() is { } c && c.CompareTag("Enemy"), name);
            Assert.NotNull(bot.anim);
            // only the bots near the spawn have woken
            bool near = Vector3.Distance(bot.Transform.Position, world.Find("Player")!.Transform.Position) <= AIController.WakeDistance;
            Assert.Equal(near, bot.anim!.Enabled);
            Assert.True(bot.anim.HasParameter("die"), name);
            Assert.NotNull(bot.AimIk);
            Assert.NotNull(bot.lookAt);
            Assert.NotNull(bot.Ai);
            Assert.NotNull(bot.EnemyWaringMsg);
            Assert.Same(bot.anim.GetBoneTransform(HumanBodyBones.Head), bot.head);
            Assert.NotNull(bot.muzzle!.GameObject.GetComponentInChildren<ParticleEmitter>(true));
            // the rifle rides the right hand
            Assert.Same(bot.anim.GetBoneTransform(HumanBodyBones.RightHand), bot.OwnWeapon!.Transform.Parent);
            Assert.True(bot.muzzle.IsChildOf(bot.OwnWeapon.Transform));
            Assert.All(new[] { (nameof(bot.shootClip), bot.shootClip), (nameof(bot.reloadClip), bot.reloadClip), (nameof(bot.painClip1), bot.painClip1),
                (nameof(bot.painClip2), bot.painClip2), (nameof(bot.DyingClip), bot.DyingClip), (nameof(bot.OyeClip1), bot.OyeClip1), (nameof(bot.notefy), bot.notefy) },
                c => Assert.True(c.Item2 is not null, $"{bot.GameObject.Name} has no {c.Item1}"));
            // The three effect objects must be inactive on a bot that has not fought yet.
            Assert.False(bot.shot!.ActiveSelf);
            Assert.False(bot.sparks!.ActiveSelf);
            Assert.False(bot.blood!.ActiveSelf);
        }
    }

    [Fact]
    public void A_bot_woken_in_the_level_engages_the_player_and_its_effects_clean_up()
    {
        using var world = LevelWorld.Load();
        world.Step(1f / 60);
        var player = world.Find("Player")!;
        var bot = world.Find("Enemies")!.GetComponentsInChildren<AIController>()[0];
        // the player steps in front of the bot, in the open
        var at = bot.Transform.Position + bot.Transform.Forward * 12f;
        Assert.True(world.Navigation.SamplePosition(at, out var hit, 3f, NavMesh.AllAreas));
        player.Transform.Position = hit.Position;
        bot.action = true;
        int tracers = 0;
        for (int i = 0; i < 240; i++)
        {
            world.Step(1f / 60);
            // Tracers are short-lived, so the count is sampled after every step and the peak kept;
            // a single look at the end could miss them all.
            tracers = Math.Max(tracers, world.FindObjectsOfType<TracerLine>().Length);
        }

        Assert.True(bot.EnableEnemy);
        // The two counts are added so that rounds merely moved from one to the other would not
        // pass for a shot.
        Assert.True(bot.Mag + bot.bullets < 110, "the bot never fired");
        Assert.True(tracers > 0, "no tracer was drawn");
        Assert.Empty(world.Problems());
        // the fight over (for every bot the player woke), the tracers and impacts remove themselves
        foreach (var b in world.Find("Enemies")!.GetComponentsInChildren<AIController>()) b.Enabled = false;
        // With the controllers disabled no new shots are fired, and two one-second steps outlast
        // the lifetimes of the remaining effects.
        world.Step(1f);
        world.Step(1f);
        Assert.Empty(world.FindObjectsOfType<TracerLine>());
        Assert.Empty(world.FindObjectsOfType<ImpactEffect>());
    }

    [Fact]
    public void The_bot_controller_ends_a_reload_by_its_event_and_plays_the_dance_and_death_poses()
    {
        using var world = LevelWorld.Load();
        world.Step(1f / 60);
        var bots = world.Find("Enemies")!.GetComponentsInChildren<AIController>();
        var reloading = bots[0];
        // A dormant bot's animator is off, so it is switched on by hand; otherwise the controller
        // would not advance and the flag would stay set.
        reloading.anim!.Enabled = true;
        reloading.anim.SetBool("Reload", true);
        // The loop stops as soon as the flag clears and gives up after 240 steps, four seconds.
        // The assertion after it tells the two endings apart.
        for (int i = 0; i < 240 && reloading.anim.GetBool("Reload"); i++) world.Step(1f / 60);
        Assert.False(reloading.anim.GetBool("Reload"));

        var dancer = bots[1];
        dancer.anim!.Enabled = true;
        dancer.Dance();
        world.Frames(30, 1f / 60);
        Assert.True(dancer.anim.GetCurrentAnimatorStateInfo(0).IsName("Dance"));

        var dying = bots[2];
        dying.anim!.Enabled = true;
        // Health is already zero, so the hit of 1 below is enough to kill.
        dying.HEALTH = 0;
        world.Find("Player")!.Transform.Position = dying.Transform.Position + new Vector3(0, 0, 20);
        // the player's approach wakes the bot, which switches its agent on
        world.Step(1f / 60);
        dying.TakeDamage(dying.Transform.Position, Vector3.UnitZ, 1);
        world.Frames(30, 1f / 60);
        var pose = dying.anim.GetCurrentAnimatorStateInfo(0);
        // Either death pose is accepted, as the test does not control which one is played.
        Assert.True(pose.IsName("Die 1") || pose.IsName("Die 2"));
        Assert.Empty(world.Problems());
    }
}
