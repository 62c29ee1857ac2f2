/*
 * Follows a bot across off-mesh links between two slabs. The rig bakes the slabs in its
 * constructor, the agent gets a destination on the far side, and the tests watch the link state
 * and the bot's position. A generated jump link must be crossed and completed, while a manual link
 * must leave the bot waiting on it.
 */
using Zonefall.Game.Bots;

namespace Zonefall.Game.Tests.Bots;

public sealed class BotLinkJumpTests
{
    // two slabs with a 2-unit gap between them along x: the bake joins them with jump-across links
    private static void TwoSlabs(World world)
    {
        Slab("West", new Vector3(-11, -0.5f, 0));
        Slab("East", new Vector3(11, -0.5f, 0));
    }

    /// <summary>
    /// The box is 20 wide and 1 high, so West covers x from -21 to -1, East from 1 to 21, and both
    /// tops lie at y = 0.
    /// </summary>
    private static void Slab(string name, Vector3 centre)
    {
        var box = new GameObject(name);
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
    }

    [Fact]
    public void A_bot_jumps_a_gap_in_about_100_frames_and_lands_at_the_link_end()
    {
        using var rig = new BotRig(TwoSlabs);
        var bot = rig.Bot(new Vector3(-6, 0, 0), agentSpeed: 4);
        rig.Frames(2);
        Assert.True(bot.Ai!.SetDestination(new Vector3(8, 0, 0)));

        // Walking to the edge is given up to 600 steps, so the frame count below starts only once
        // the bot is on the link.
        int waited = 0;
        while (!bot.Ai.IsOnOffMeshLink && waited++ < 600) rig.World.Step(BotRig.Frame);
        Assert.True(bot.Ai.IsOnOffMeshLink, "never reached the link");
        var link = bot.Ai.CurrentOffMeshLinkData;
        Assert.Equal(OffMeshLinkType.JumpAcross, link.LinkType);

        int frames = 0;
        bool rose = false;
        while (bot.Ai.IsOnOffMeshLink && frames < 300)
        {
            rig.World.Step(BotRig.Frame);
            frames++;
            // A rise of more than one unit above the link's start shows a real arc and not a slide
            // across the gap.
            if (bot.Transform.Position.Y > link.StartPos.Y + 1f) rose = true;
            if (frames == 10) Assert.True(bot.anim == null || bot.anim!.GetBool("Jump") || !bot.anim.Enabled);
        }
        Assert.InRange(frames, 95, 105);
        Assert.True(rose);
        Assert.Equal(0f, bot.jumping);
        Assert.Equal(0f, bot.jumping1);
        Assert.True(Vector3.Distance(bot.Transform.Position, link.EndPos) < 0.6f, $"{bot.Transform.Position} vs {link.EndPos}");
        Assert.True(bot.Transform.Position.X > 0);
    }

    [Fact]
    public void A_manual_link_is_never_completed()
    {
        using var rig = new BotRig(TwoSlabs);
        var start = new GameObject("Link Start");
        // Both ends lie half a unit in from the slab edges, on solid ground.
        start.Transform.Position = new Vector3(-1.5f, 0, 8);
        var end = new GameObject("Link End");
        end.Transform.Position = new Vector3(1.5f, 0, 8);
        var manual = new GameObject("Manual Link").AddComponent<OffMeshLink>();
        manual.StartTransform = start.Transform;
        manual.EndTransform = end.Transform;
        // only the manual link crosses: bake again without generated jumps
        rig.World.Navigation.Bake(new NavMeshBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f, CellSize = 0.5f, JumpDistance = 0f, DropHeight = 0f });

        var bot = rig.Bot(new Vector3(-6, 0, 8), agentSpeed: 4);
        rig.Frames(2);
        bot.Ai!.SetDestination(new Vector3(8, 0, 8));
        // 400 frames cover the walk of about 4.5 units at speed 4 and leave far more than the 100
        // or so a jump takes, so a crossing would have shown.
        rig.Frames(400);

        Assert.True(bot.Ai.IsOnOffMeshLink);
        Assert.Equal(OffMeshLinkType.Manual, bot.Ai.CurrentOffMeshLinkData.LinkType);
        Assert.Equal(0f, bot.jumping);
        Assert.True(bot.Transform.Position.X < 0);
    }
}
