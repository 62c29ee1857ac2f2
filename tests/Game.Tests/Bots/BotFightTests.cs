/*
 * Pits the first bot of the loaded level against the player and measures how the fight goes. Fight
 * loads the world, places the player and alerts the bot, then hands all three to the test, which
 * disposes the world. The tests step at 60 Hz and sample after a step, so the angles and distances
 * are those of a finished frame.
 */
using Zonefall.Game.Bots;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Bots;

/// <summary>A level bot fighting the player in the open: where it stands, how it holds its rifle, and whether its shots land.</summary>
public sealed class BotFightTests
{
    /// <summary>
    /// The player goes the given distance along the bot's forward axis and is then snapped to the
    /// nav mesh within 3 units, so the real gap can differ a little from the argument. Setting
    /// action skips the sighting a calm bot would need.
    /// </summary>
    private static (World World, AIController Bot, GameObject Player) Fight(float distance)
    {
        var world = LevelWorld.Load();
        var player = world.Find("Player")!;
        var bot = world.Find("Enemies")!.GetComponentsInChildren<AIController>()[0];
        var at = bot.Transform.Position + bot.Transform.Forward * distance;
        Assert.True(world.Navigation.SamplePosition(at, out var hit, 3f, NavMesh.AllAreas));
        player.Transform.Position = hit.Position;
        player.GetComponentInChildren<Zonefall.Game.Player.PlayerHealthManager>()!.TestMode = true;
        bot.action = true;
        return (world, bot, player);
    }

    [Fact]
    public void An_engaged_bot_points_its_rifle_at_the_player_without_folding_its_spine()
    {
        var (world, bot, player) = Fight(12f);
        using var _ = world;
        // The bend keeps its maximum over all 180 steps, while the aim is overwritten each step,
        // so only the angle after three seconds counts.
        float worstBend = 0f, lastAim = 180f;
        var hips = bot.anim!.GetBoneTransform(HumanBodyBones.Hips)!;
        var chest = bot.anim.GetBoneTransform(HumanBodyBones.Chest)!;
        var head = player.GetComponentInChildren<Animator>()!.GetBoneTransform(HumanBodyBones.Head)!;
        for (int i = 0; i < 180; i++)
        {
            world.Step(1f / 60);
            worstBend = MathF.Max(worstBend, MathX.Angle(hips.Up, chest.Up));
            lastAim = MathX.Angle(bot.muzzle!.Forward, head.Position - bot.muzzle.Position);
        }
        Assert.True(bot.anim.GetBool("Aim"), "the bot never raised its rifle");
        Assert.True(lastAim < 8f, $"the rifle points {lastAim:F0} degrees off the player's head (chest bent {worstBend:F0})");
        Assert.True(worstBend < 45f, $"the chest bent {worstBend:F0} degrees from the hips");
    }

    [Theory]
    [InlineData(16f, 9f, 11f)]   // closes in and stands at its fire range
    [InlineData(8f, 7f, 9f)]     // already inside it: stands and shoots
    [InlineData(3f, 5f, 6.5f)]   // too close: backs away, then stands
    public void An_engaged_bot_keeps_its_distance_from_the_player(float start, float min, float max)
    {
        var (world, bot, player) = Fight(start);
        using var _ = world;
        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            world.Step(1f / 60);
            // Steps 0 to 30 are left out, giving the bot half a second to react.
            if (i > 30) closest = MathF.Min(closest, Flat(bot.Transform.Position - player.Transform.Position));
        }
        float end = Flat(bot.Transform.Position - player.Transform.Position);
        Assert.True(bot.ShotsFired > 0, "the bot never fired");
        Assert.InRange(end, min, max);
        Assert.True(closest > 0.7f, $"the bot came {closest:0.00} m from the player's centre");
    }

    /// <summary>
    /// Height is dropped, so a slope between the two does not add to the distance.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
