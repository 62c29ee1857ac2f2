namespace Zonefall.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    [Fact]
    public void A_path_around_a_wall_bends_past_its_end_and_keeps_clear_of_it()
    {
        using var t = new NavTestWorld().Ground(30, 30);
        // a wall across z from -10 to 6, so the way round is past its +z end
        t.Box(new Vector3(0, 1.5f, -2), new Vector3(1, 3, 16)).Bake();
        var from = new Vector3(-6, 0, 0);
        var to = new Vector3(6, 0, 0);
        var path = t.Path(from, to);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3);
        Assert.Equal(from, path.GetCorner(0));
        Assert.True(Vector3.Distance(to, path.LastCornerOf()) < 0.01f);
        for (int i = 0; i + 1 < path.CornerCount; i++)
            Assert.False(NavTestWorld.SegmentTouches(path.GetCorner(i), path.GetCorner(i + 1), new Vector2(-0.5f, -10), new Vector2(0.5f, 6), 0.4f));
        // pulled tight: close to the length of the way round the wall's end
        float shortest = Vector2.Distance(new Vector2(-6, 0), new Vector2(-1, 6.5f)) + 2 + Vector2.Distance(new Vector2(1, 6.5f), new Vector2(6, 0));
        Assert.InRange(NavTestWorld.Length(path), shortest - 0.5f, shortest + 1f);
    }

    [Fact]
    public void A_straight_way_over_open_ground_has_just_two_corners()
    {
        using var t = new NavTestWorld().Ground(40, 40);
        t.Box(new Vector3(0, 1, 10), new Vector3(3, 2, 3)).Bake();     // an obstacle away from the line
        var path = t.Path(new Vector3(-15, 0, -5), new Vector3(15, 0, -2));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_ending_at_the_nearest_reachable_point()
    {
        using var t = new NavTestWorld().Ground(20, 20);
        // a tall block-house: its roof is walkable but there is no way up
        t.Box(new Vector3(6, 3, 0), new Vector3(4, 6, 4));
        t.Settings.DropHeight = 1;
        t.Bake();
        var goal = new Vector3(6, 6, 0);
        Assert.True(t.Nav.SamplePosition(goal, out _, 0.5f, NavMesh.AllAreas));

        var path = t.Path(new Vector3(-6, 0, 0), goal);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.LastCornerOf();
        Assert.Equal(0f, end.Y, 2);
        // beside the block-house, on the side facing the start, an agent radius off its wall
        Assert.InRange(end.X, 3.3f, 3.6f);
        Assert.InRange(end.Z, -0.5f, 0.5f);
    }

    [Fact]
    public void An_unreachable_goal_is_searched_for_once_per_start_region_until_goal_start_or_mesh_change()
    {
        // two islands too far apart to jump; a wall on the first bends the way to its far shore
        using var t = new NavTestWorld().Ground(20, 20).Ground(10, 10, x: 30);
        t.Box(new Vector3(0, 1.5f, 2), new Vector3(1, 3, 12)).Bake();
        var nav = t.Nav;
        var memo = new NavRouteMemo();
        var path = new NavMeshPath();
        var mesh = nav.Mesh!;
        int RegionAt(Vector3 p) => mesh.Region(mesh.Nearest(p, 2f, NavMesh.AllAreas, out _));
        var goal = new Vector3(30, 0, 0);
        var a = new Vector3(-6, 0, 4);
        var nearA = a + new Vector3(0.1f, 0, -0.1f);
        var b = new Vector3(6, 0, -6);
        Assert.Equal(RegionAt(a), RegionAt(nearA));
        Assert.NotEqual(RegionAt(a), RegionAt(b));

        void Plan(Vector3 from, Vector3 to, bool searched, NavMeshPathStatus status)
        {
            Assert.True(nav.CalculatePath(from, to, NavMesh.AllAreas, path, memo));
            Assert.Equal(status, path.Status);
            Assert.Equal(searched, nav.LastSearchExpanded > 0);
            // whether remembered or searched, the path is the one a search from here gives
            var fresh = t.Path(from, to);
            Assert.Equal(fresh.CornerCount, path.CornerCount);
            for (int i = 0; i < path.CornerCount; i++) Assert.True(Vector3.Distance(fresh.GetCorner(i), path.GetCorner(i)) < 1e-4f);
        }

        Plan(a, goal, searched: true, NavMeshPathStatus.Partial);
        Plan(nearA, goal, searched: false, NavMeshPathStatus.Partial);
        // another goal ends elsewhere on the shore
        var goal2 = new Vector3(30, 0, 4);
        Plan(nearA, goal2, searched: true, NavMeshPathStatus.Partial);
        Assert.InRange(path.LastCornerOf().Z, 3.5f, 4.5f);
        Plan(b, goal2, searched: true, NavMeshPathStatus.Partial);
        Plan(b, goal2, searched: false, NavMeshPathStatus.Partial);
        // a bridge is built and the mesh baked again: the same start and goal are now reached
        t.Box(new Vector3(17.5f, -0.5f, 0), new Vector3(16, 1, 4)).Bake();
        Plan(b, goal2, searched: true, NavMeshPathStatus.Complete);
    }

    [Fact]
    public void A_search_over_the_whole_of_a_large_mesh_allocates_nothing_the_first_time()
    {
        // a field of pillars cut into many regions, and a goal on an island out of reach: the search expands every
        // region of the field, pushing far more entries than a short walk does
        using var t = new NavTestWorld().Ground(40, 40).Ground(6, 6, x: 40);
        for (int i = -6; i <= 6; i++)
            for (int j = -6; j <= 6; j++)
                t.Box(new Vector3(i * 3 + 1.5f, 1.5f, j * 3 + 1.5f), new Vector3(0.6f, 3, 0.6f));
        t.Bake();
        var nav = t.Nav;
        var path = new NavMeshPath();
        // a short walk first, so the search's code has run once
        Assert.True(nav.CalculatePath(new Vector3(-19, 0, 0), new Vector3(-18, 0, 0), NavMesh.AllAreas, path));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(nav.CalculatePath(new Vector3(-19, 0, 0), new Vector3(40, 0, 0), NavMesh.AllAreas, path));
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.True(nav.LastSearchExpanded > 300, $"the search expanded {nav.LastSearchExpanded} regions only");
        Assert.Equal(0, spent);
    }

    [Fact]
    public void A_path_from_off_the_mesh_is_invalid()
    {
        using var t = new NavTestWorld().Ground(10, 10).Bake();
        var path = new NavMeshPath();
        Assert.False(t.Nav.CalculatePath(new Vector3(0, 50, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(t.Nav.CalculatePath(new Vector3(float.NaN, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));
    }

    [Fact]
    public void A_goal_a_little_off_the_mesh_snaps_onto_it_and_counts_as_reached()
    {
        using var t = new NavTestWorld().Ground(10, 10).Bake();
        var path = t.Path(new Vector3(-3, 0, 0), new Vector3(3, 0.8f, 0));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(0f, path.LastCornerOf().Y, 2);
    }

    [Fact]
    public void Corners_copy_into_a_caller_array()
    {
        using var t = new NavTestWorld().Ground(30, 30);
        t.Box(new Vector3(0, 1.5f, -2), new Vector3(1, 3, 16)).Bake();
        var path = t.Path(new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        var buffer = new Vector3[2];
        Assert.Equal(2, path.GetCornersNonAlloc(buffer));
        Assert.Equal(path.GetCorner(1), buffer[1]);
        var all = path.Corners;
        Assert.Equal(path.CornerCount, all.Length);
        all[0] = new Vector3(99);
        Assert.NotEqual(new Vector3(99), path.GetCorner(0));
    }

    [Fact]
    public void Raycast_over_the_mesh_stops_at_a_wall_and_passes_over_open_ground()
    {
        using var t = new NavTestWorld().Ground(30, 30);
        t.Box(new Vector3(0, 1.5f, 0), new Vector3(1, 3, 10)).Bake();
        Assert.True(t.Nav.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.Position.X, -1.1f, -0.9f);
        Assert.InRange(hit.Distance, 3.9f, 4.1f);
        Assert.False(t.Nav.Raycast(new Vector3(-5, 0, 8), new Vector3(5, 0, 8), out hit, NavMesh.AllAreas));
        Assert.Equal(5f, hit.Position.X, 3);
    }
}

internal static class PathTestExtensions
{
    public static Vector3 LastCornerOf(this NavMeshPath path) => path.GetCorner(path.CornerCount - 1);
}
