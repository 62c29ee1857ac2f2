/*
 * Checks the jump and drop links that a bake adds between separate surfaces. Each test builds a
 * box world, bakes it, gathers the results through Links and filters them by link type. Where the
 * route matters, a path query then shows whether the links join the surfaces for planning.
 * TwoRoofs supplies the roof layout, which the off-mesh link tests also use.
 */
namespace Zonefall.Engine.Tests.Navigation;

public class NavLinkGenerationTests
{
    private static List<OffMeshLinkData> Links(NavTestWorld t)
    {
        var list = new List<OffMeshLinkData>();
        for (int i = 0; i < t.Nav.GeneratedLinkCount; i++) list.Add(t.Nav.GetGeneratedLink(i));
        return list;
    }

    /// <summary>Two roofs 3 m up with a gap between them along x.</summary>
    internal static NavTestWorld TwoRoofs(float gap, float rightHeight = 3f)
    {
        // The roofs' inner faces lie at x = -gap/2 and gap/2, so a gap of 1.5 puts them at -0.75
        // and 0.75. The world is returned unbaked, and the caller must call Bake.
        var t = new NavTestWorld().Ground(40, 20);
        t.Box(new Vector3(-5 - gap / 2, 1.5f, 0), new Vector3(10, 3, 6));
        t.Box(new Vector3(5 + gap / 2, rightHeight / 2, 0), new Vector3(10, rightHeight, 6));
        t.Settings.DropHeight = 2f;       // roofs stay above drop reach
        return t;
    }

    [Fact]
    public void A_gap_between_roofs_at_one_height_gets_jump_links_both_ways()
    {
        using var t = TwoRoofs(1.5f).Bake();
        var jumps = Links(t).FindAll(l => l.LinkType == OffMeshLinkType.JumpAcross);
        Assert.Contains(jumps, l => l.StartPos.X < 0 && l.EndPos.X > 0);
        Assert.Contains(jumps, l => l.StartPos.X > 0 && l.EndPos.X < 0);
        Assert.All(jumps, l =>
        {
            Assert.Equal(3f, l.StartPos.Y, 2);
            Assert.Equal(3f, l.EndPos.Y, 2);
            Assert.True(l.Valid);
        });
        Assert.Equal(NavMeshPathStatus.Complete, t.Path(new Vector3(-8, 3, 0), new Vector3(8, 3, 0)).Status);
    }

    [Fact]
    public void A_gap_wider_than_the_jump_reach_gets_no_link()
    {
        using var t = TwoRoofs(4f).Bake();
        // The faces are now at x = -2 and 2, and the path can only end on the near roof.
        Assert.DoesNotContain(Links(t), l => l.LinkType == OffMeshLinkType.JumpAcross);
        Assert.Equal(NavMeshPathStatus.Partial, t.Path(new Vector3(-8, 3, 0), new Vector3(8, 3, 0)).Status);
    }

    [Fact]
    public void A_ledge_gets_drop_links_down_but_none_back_up()
    {
        using var t = new NavTestWorld().Ground(30, 30);
        t.Box(new Vector3(0, 1, 0), new Vector3(8, 2, 8)).Bake();
        var drops = Links(t).FindAll(l => l.LinkType == OffMeshLinkType.DropDown);
        Assert.NotEmpty(drops);
        Assert.All(drops, l => { Assert.Equal(2f, l.StartPos.Y, 2); Assert.Equal(0f, l.EndPos.Y, 2); });
        Assert.Equal(NavMeshPathStatus.Complete, t.Path(new Vector3(0, 2, 0), new Vector3(10, 0, 10)).Status);
        // The same two points in reverse give only a partial path, since a drop link is one-way.
        Assert.Equal(NavMeshPathStatus.Partial, t.Path(new Vector3(10, 0, 10), new Vector3(0, 2, 0)).Status);
    }

    [Fact]
    public void A_wall_between_two_floors_makes_no_link_through_it()
    {
        // The wall spans the full 10 m depth of the ground, so a link between the floors would
        // have to pass through it.
        using var t = new NavTestWorld().Ground(30, 10);
        t.Box(new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3, 10)).Bake();
        Assert.Equal(0, t.Nav.GeneratedLinkCount);
    }

    [Fact]
    public void Links_along_one_edge_keep_their_spacing()
    {
        using var t = new NavTestWorld().Ground(30, 30);
        t.Box(new Vector3(0, 1, 0), new Vector3(10, 2, 10)).Bake();
        // Keeps only drops heading towards +x, so links from the other three sides don't count
        // against the 10 m edge.
        var east = Links(t).FindAll(l => l.LinkType == OffMeshLinkType.DropDown && l.EndPos.X > l.StartPos.X + 0.5f);
        Assert.InRange(east.Count, 2, 8);
    }
}
