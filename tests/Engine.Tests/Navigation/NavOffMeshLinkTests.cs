/*
 * Follows agents over off-mesh links, both those a bake generates and those set up by hand as
 * OffMeshLink components. With automatic traversal off, an agent walks to the link's start and
 * halts. The game then moves it and calls CompleteOffMeshLink, after which it walks on to its
 * destination. With automatic traversal it crosses unaided. The authored cases share AuthoredLink
 * and also check through path queries when such a link counts in planning.
 */
namespace Zonefall.Engine.Tests.Navigation;

public class NavOffMeshLinkTests
{
    /// <summary>
    /// Both points lie well inside the roofs for either gap in use. The left roof covers x -10.75
    /// to -0.75 with a gap of 1.5, and -13 to -3 with a gap of 6.
    /// </summary>
    private static readonly Vector3 LeftRoof = new(-8, 3, 0), RightRoof = new(8, 3, 0);

    [Fact]
    public void Without_automatic_traversal_an_agent_halts_at_a_jump_link_until_it_is_completed()
    {
        using var t = NavLinkGenerationTests.TwoRoofs(1.5f).Bake();
        var agent = t.Agent(LeftRoof);
        agent.AutoTraverseOffMeshLink = false;
        agent.SetDestination(RightRoof);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);

        t.Run(10, () => agent.IsOnOffMeshLink);
        Assert.True(agent.IsOnOffMeshLink);
        var link = agent.CurrentOffMeshLinkData;
        Assert.True(link.Valid);
        Assert.Equal(OffMeshLinkType.JumpAcross, link.LinkType);
        // The roof faces are at x = -0.75 and 0.75, so both ends of the link lie on the roofs and
        // not over the gap.
        Assert.True(link.StartPos.X < -0.75f && link.EndPos.X > 0.75f);
        Assert.True(Vector3.Distance(agent.Transform.Position, link.StartPos) < 0.3f);
        Assert.True(agent.IsOnNavMesh);

        // it waits there, however long
        var waiting = agent.Transform.Position;
        t.Run(3);
        Assert.True(agent.IsOnOffMeshLink);
        // Exact equality is meant, as even a slow drift towards the goal would be wrong here.
        Assert.Equal(waiting, agent.Transform.Position);

        // the game carries it over and says so
        agent.Transform.Position = link.EndPos;
        // The transform is moved first, so that the agent resumes from the far end of the link.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.False(agent.CurrentOffMeshLinkData.Valid);
        // The destination set at the start still applies, and no new one is given.
        t.Run(10, () => Vector3.Distance(agent.Transform.Position, RightRoof) < 0.05f);
        Assert.True(Vector3.Distance(agent.Transform.Position, RightRoof) < 0.05f);
    }

    [Fact]
    public void While_on_a_link_the_game_may_move_the_agent_freely()
    {
        using var t = NavLinkGenerationTests.TwoRoofs(1.5f).Bake();
        var agent = t.Agent(LeftRoof);
        agent.AutoTraverseOffMeshLink = false;
        agent.SetDestination(RightRoof);
        t.Run(10, () => agent.IsOnOffMeshLink);
        var link = agent.CurrentOffMeshLinkData;
        // mid-jump, up in the air: the agent must not pull it back to the surface
        var air = Vector3.Lerp(link.StartPos, link.EndPos, 0.5f) + new Vector3(0, 1.5f, 0);
        agent.Transform.Position = air;
        t.Run(0.5f);
        Assert.Equal(air, agent.Transform.Position);
        // a new destination given mid-jump is taken up once the link is done
        agent.SetDestination(RightRoof + new Vector3(0, 0, 2));
        // The link is completed while the transform still hangs over the gap, and the agent must
        // nevertheless end up on the right roof.
        agent.CompleteOffMeshLink();
        t.Run(10);
        Assert.True(Vector3.Distance(agent.Transform.Position, RightRoof + new Vector3(0, 0, 2)) < 0.05f);
    }

    [Fact]
    public void With_automatic_traversal_an_agent_crosses_a_link_by_itself()
    {
        using var t = NavLinkGenerationTests.TwoRoofs(1.5f).Bake();
        var agent = t.Agent(LeftRoof);
        agent.SetDestination(RightRoof);
        bool wasOnLink = false;
        t.Run(15, () =>
        {
            // The flag is latched on each call, because the agent has left the link again by the
            // time it arrives.
            wasOnLink |= agent.IsOnOffMeshLink;
            return Vector3.Distance(agent.Transform.Position, RightRoof) < 0.05f;
        });
        Assert.True(wasOnLink);
        Assert.True(Vector3.Distance(agent.Transform.Position, RightRoof) < 0.05f);
    }

    [Fact]
    public void An_agent_drops_off_a_ledge_by_a_drop_link()
    {
        using var t = new NavTestWorld().Ground(30, 30);
        t.Box(new Vector3(0, 1, 0), new Vector3(8, 2, 8)).Bake();
        var agent = t.Agent(new Vector3(0, 2, 0));
        agent.AutoTraverseOffMeshLink = false;
        agent.SetDestination(new Vector3(10, 0, 0));
        t.Run(10, () => agent.IsOnOffMeshLink);
        Assert.Equal(OffMeshLinkType.DropDown, agent.CurrentOffMeshLinkData.LinkType);
    }

    /// <summary>Roofs too far apart for a generated jump, joined by an authored link.</summary>
    private static (NavTestWorld World, OffMeshLink Link) AuthoredLink(bool bidirectional)
    {
        // The bake comes before the link is made, so an authored link has to work without baking
        // again. The roof faces are at x = -3 and 3, and the ends at 3.6 sit just inside the strip
        // the mesh leaves free along a rim.
        var t = NavLinkGenerationTests.TwoRoofs(6f).Bake();
        var a = new GameObject("from"); a.Transform.Position = new Vector3(-3.6f, 3, 0);
        var b = new GameObject("to"); b.Transform.Position = new Vector3(3.6f, 3, 0);
        var link = new GameObject("link").AddComponent<OffMeshLink>();
        link.StartTransform = a.Transform;
        link.EndTransform = b.Transform;
        link.Bidirectional = bidirectional;
        return (t, link);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_authored_link_joins_its_ends_one_way_or_both(bool bidirectional, bool backReachable)
    {
        var (t, _) = AuthoredLink(bidirectional);
        // The world comes out of a tuple, so this second variable is what disposes it at the end
        // of the test.
        using var _w = t;
        Assert.Equal(NavMeshPathStatus.Complete, t.Path(LeftRoof, RightRoof).Status);
        Assert.Equal(backReachable ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, t.Path(RightRoof, LeftRoof).Status);
    }

    [Fact]
    public void An_agent_halts_at_an_authored_link_which_reports_itself_as_manual()
    {
        var (t, link) = AuthoredLink(true);
        using var _w = t;
        var agent = t.Agent(LeftRoof);
        agent.AutoTraverseOffMeshLink = false;
        agent.SetDestination(RightRoof);
        t.Run(10, () => agent.IsOnOffMeshLink);
        var data = agent.CurrentOffMeshLinkData;
        Assert.Equal(OffMeshLinkType.Manual, data.LinkType);
        Assert.Same(link, data.Owner);
        // The reported start may differ slightly from the transform, as it is a point on the mesh.
        Assert.True(Vector3.Distance(data.StartPos, new Vector3(-3.6f, 3, 0)) < 0.2f);
    }

    [Fact]
    public void Switching_an_authored_link_off_or_moving_an_end_off_the_mesh_takes_it_out_of_plans()
    {
        var (t, link) = AuthoredLink(true);
        using var _w = t;
        link.Enabled = false;
        // No step is run after Enabled changes, so the switch must take effect on the very next
        // query.
        Assert.Equal(NavMeshPathStatus.Partial, t.Path(LeftRoof, RightRoof).Status);
        link.Enabled = true;
        Assert.Equal(NavMeshPathStatus.Complete, t.Path(LeftRoof, RightRoof).Status);
        link.Activated = false;
        // Activated and the end positions are plain changes on live objects, and the world is
        // stepped before the next plan.
        t.Run(0.05f);
        Assert.Equal(NavMeshPathStatus.Partial, t.Path(LeftRoof, RightRoof).Status);
        link.Activated = true;
        // At y = 40 the end hangs 37 m above the roof with no mesh near it. The link is active
        // again, so only the moved end can keep it out of the plan.
        link.EndTransform!.Position = new Vector3(3.6f, 40, 0);
        t.Run(0.05f);
        Assert.Equal(NavMeshPathStatus.Partial, t.Path(LeftRoof, RightRoof).Status);
        Assert.True(t.World.Log.Contains(LogLevel.Warning, "not used"));
    }
}
