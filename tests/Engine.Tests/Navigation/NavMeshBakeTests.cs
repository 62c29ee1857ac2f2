/*
 * Tests what a bake makes of its boxes, from the walkable surface to the compact storage behind
 * it. The first class bakes in place and probes the result with SamplePosition and path queries,
 * where a Complete or Partial status tells whether two surfaces are joined. The second covers
 * bakes that run in the background, which happens only in a world with a presenter, and how
 * queries and later bakes settle them. The third fills the cell arrays by hand, passes them
 * through NavMeshData and compares what comes back.
 */
namespace Zonefall.Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    [Fact]
    public void Flat_ground_is_walkable_but_kept_an_agent_radius_from_its_edge()
    {
        using var t = new NavTestWorld().Ground(10, 10).Bake();
        Assert.True(t.Nav.SamplePosition(new Vector3(0, 0.3f, 0), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.Equal(1, hit.Mask);

        // a point past the rim snaps back to inside the radius band
        Assert.True(t.Nav.SamplePosition(new Vector3(5.2f, 0, 0), out hit, 2f, NavMesh.AllAreas));
        // The rim is at x = 5, and about half a metre of clearance leaves the last walkable point
        // near 4.5.
        Assert.InRange(hit.Position.X, 4.4f, 4.55f);
    }

    [Theory]
    [InlineData(0f, 30f, 0f, 1f)]          // far above the ground
    [InlineData(30f, 0f, 0f, 5f)]          // off to the side
    [InlineData(0f, -6f, 0f, 5f)]          // below it, beyond reach
    public void SamplePosition_with_no_mesh_in_reach_reports_no_hit(float x, float y, float z, float reach)
    {
        using var t = new NavTestWorld().Ground(10, 10).Bake();
        Assert.False(t.Nav.SamplePosition(new Vector3(x, y, z), out var hit, reach, NavMesh.AllAreas));
        Assert.False(hit.Hit);
    }

    [Fact]
    public void SamplePosition_before_any_bake_reports_no_hit()
    {
        using var t = new NavTestWorld();
        // This goes through the static NavMesh call, while the other sampling tests ask the
        // world's own Nav.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 100f, NavMesh.AllAreas));
        Assert.False(hit.Hit);
        Assert.False(t.Nav.HasMesh);
    }

    [Theory]
    [InlineData(0.3f, true)]    // a kerb within step height
    [InlineData(0.6f, false)]   // a ledge too high to step
    public void A_raised_slab_joins_the_ground_only_within_step_height(float height, bool joined)
    {
        using var t = new NavTestWorld().Ground(20, 20);
        // Centring the slab at half its height puts its base on the ground and its top at y =
        // height, where the goal is.
        t.Box(new Vector3(5, height / 2, 0), new Vector3(8, height, 8)).Bake();
        var path = t.Path(new Vector3(-6, 0, 0), new Vector3(5, height, 0));
        Assert.Equal(joined ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void A_ramp_is_walkable_only_up_to_the_slope_limit(float angle, bool walkable)
    {
        using var t = new NavTestWorld().Ground(40, 40);
        // a platform 2 m high; a ramp rises to it along +x
        t.Box(new Vector3(10, 1, 0), new Vector3(8, 2, 6));
        // The length covers a 2 m rise plus 1 m to spare, so the ends overlap the ground and the
        // platform top. At 25 degrees it is 2 / 0.423 + 1, about 5.7 m.
        float rad = angle * MathF.PI / 180f;
        float len = 2f / MathF.Sin(rad) + 1f;
        // Stepping back half the ramp's horizontal run from x = 6 brings its upper end to the
        // platform's face. The 0.1 is the half thickness, which puts the middle of the walking
        // surface near y = 1.
        var center = new Vector3(6 - MathF.Cos(rad) * len / 2, 1 - 0.1f, 0);
        // pitching about z tips the ramp; a negative angle raises its +x end
        t.Boxes.Add(new OrientedBox(center, new Vector3(len / 2, 0.1f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad)));
        // Without drop or jump links, walking up the ramp is the only way the two surfaces can be
        // joined.
        t.Settings.DropHeight = 0;
        t.Settings.JumpDistance = 0;
        t.Bake();
        var path = t.Path(new Vector3(-10, 0, 0), new Vector3(11, 2, 0));
        Assert.Equal(walkable ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void A_beam_lower_than_the_agent_blocks_the_way_under_it()
    {
        using var t = new NavTestWorld().Ground(20, 4);
        // a beam across the whole strip, its underside at 1.2 m
        t.Box(new Vector3(0, 1.5f, 0), new Vector3(0.6f, 0.6f, 4)).Bake();
        Assert.Equal(NavMeshPathStatus.Partial, t.Path(new Vector3(-6, 0, 0), new Vector3(6, 0, 0)).Status);
        // The reach of 0.2 is shorter than the beam's half width of 0.3, so ground beyond the beam
        // can't answer for the cells under it.
        Assert.False(t.Nav.SamplePosition(new Vector3(0, 0, 0), out _, 0.2f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_thin_wall_turned_off_the_grid_still_blocks()
    {
        using var t = new NavTestWorld().Ground(20, 20);
        // 5 cm thick, 30 degrees off the axes, spanning the ground
        t.Box(new Vector3(0, 1, 0), new Vector3(0.05f, 2, 40), yaw: 30).Bake();
        var path = t.Path(new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        // One hole in the wall's cells would be enough to make this path Complete.
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Broken_boxes_are_skipped_with_a_warning_and_the_rest_bakes()
    {
        using var t = new NavTestWorld().Ground(10, 10);
        // OrientedBox takes half sizes, unlike the full sizes given to Box. The first box has a
        // NaN centre and the second a negative half size, and the warning must count both.
        t.Boxes.Add(new OrientedBox(new Vector3(float.NaN, 0, 0), Vector3.One, Quaternion.Identity));
        t.Boxes.Add(new OrientedBox(new Vector3(0, 0, 0), new Vector3(-1, 1, 1), Quaternion.Identity));
        t.Bake();
        Assert.True(t.Nav.HasMesh);
        Assert.True(t.World.Log.Contains(LogLevel.Warning, "skipped 2 box"));
    }

    [Fact]
    public void Baking_nothing_leaves_an_empty_mesh_and_says_so()
    {
        using var t = new NavTestWorld().Bake();
        Assert.False(t.Nav.HasMesh);
        Assert.True(t.World.Log.Contains(LogLevel.Warning, "no walkable surface"));
        // A query on an empty mesh returns false and doesn't throw.
        Assert.False(t.Nav.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));
    }

    [Fact]
    public void Invalid_settings_are_corrected_with_a_warning()
    {
        using var t = new NavTestWorld().Ground(10, 10);
        t.Settings.CellSize = 0;
        t.Settings.AgentHeight = float.NaN;
        t.Bake();
        // A mesh still comes out, so usable values took the place of the zero and the NaN.
        Assert.True(t.Nav.HasMesh);
        Assert.True(t.World.Log.Contains(LogLevel.Warning, "cell size"));
        Assert.True(t.World.Log.Contains(LogLevel.Warning, "agent height"));
    }
}

public class NavBackgroundBakeTests
{
    /// <summary>
    /// Draws nothing, because its presence on the world is enough to make BakeInBackground leave
    /// the calling thread.
    /// </summary>
    private sealed class NoPresenter : IFramePresenter
    {
        public void Present(World world) { }
    }

    // a world that presents its frames, as a windowed game does
    private static NavTestWorld Windowed(float size)
    {
        var t = new NavTestWorld().Ground(size, size);
        t.World.Presenter = new NoPresenter();
        return t;
    }

    [Fact]
    public void A_query_waits_for_the_background_bake_and_finds_its_mesh()
    {
        using var t = Windowed(10);
        t.Nav.BakeInBackground(t.Boxes, t.Settings);
        // Asked straight after the bake starts, the query must wait for the mesh, since an early
        // answer would be a miss.
        Assert.True(t.Nav.SamplePosition(new Vector3(0, 0.3f, 0), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.False(t.Nav.IsBaking);
        Assert.True(t.Nav.HasMesh);
    }

    [Fact]
    public void A_headless_world_bakes_in_place()
    {
        using var t = new NavTestWorld().Ground(10, 10);
        t.Nav.BakeInBackground(t.Boxes, t.Settings);
        // With no presenter the call returns only after the bake is done, so no query is needed to
        // settle it.
        Assert.False(t.Nav.IsBaking);
        Assert.True(t.Nav.HasMesh);
    }

    [Fact]
    public void A_later_bake_or_clear_wins_over_a_background_bake_still_running()
    {
        using var t = Windowed(10);
        t.Nav.BakeInBackground(t.Boxes, t.Settings);
        // The new box has its top at y = 0 around x = 100, far from the first ground. If the older
        // bake were published late, the query at the origin would find a surface again.
        t.Nav.Bake([new OrientedBox(new Vector3(100, -0.5f, 0), new Vector3(5, 0.5f, 5), Quaternion.Identity)], t.Settings);
        Assert.False(t.Nav.SamplePosition(new Vector3(0, 0.3f, 0), out _, 1f, NavMesh.AllAreas));
        Assert.True(t.Nav.SamplePosition(new Vector3(100, 0.3f, 0), out _, 1f, NavMesh.AllAreas));

        t.Nav.BakeInBackground(t.Boxes, t.Settings);
        t.Nav.Clear();
        Assert.False(t.Nav.HasMesh);
    }

    [Fact]
    public void An_agent_waits_for_the_background_bake_and_then_walks()
    {
        using var t = Windowed(20);
        var agent = t.Agent(new Vector3(-5, 0, 0));
        t.Nav.BakeInBackground(t.Boxes, t.Settings);
        // The run may end early once the agent has found the mesh, and is limited to 5 s.
        t.Run(5f, () => agent.IsOnNavMesh);
        if (!agent.IsOnNavMesh) Assert.True(t.Nav.HasMesh); // a slow machine: the query settles the bake
        t.Run(0.1f);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        t.Run(10f, () => Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.5f);
        // The run may stop up to 0.5 m short of x = 5, so the range allows a little more than that
        // on both sides.
        Assert.InRange(agent.Transform.Position.X, 4.4f, 5.6f);
    }
}

public class NavCellStorageTests
{
    [Fact]
    public void Cells_read_back_from_compact_storage_as_they_were_baked()
    {
        // a 3 x 4 grid: an empty row, a column of 300 stacked surfaces (deeper than a byte offset or a
        // two-bit place reaches), and heights on and off the height step, below zero too
        int[] perColumn = [1, 0, 2, 0, 0, 0, 3, 1, 0, 0, 300, 1];
        // Columns are numbered row by row along x, so column c is x + z * 3. The empty row is
        // columns 3 to 5 and the tall column 10 is at x = 1, z = 3.
        const int w = 3, d = 4;
        // The extra last entry holds the total, so column c owns the cells from ColStart[c] up to
        // but not including ColStart[c + 1]. An empty column has two equal starts.
        var cells = new NavCellBuilder.Cells { ColStart = new int[w * d + 1] };
        var y = new List<float>();
        var col = new List<int>();
        for (int c = 0; c < w * d; c++)
        {
            cells.ColStart[c] = y.Count;
            // The lowest surface of a column lies on a multiple of 0.5, and those above it at odd
            // heights that rise with k. Column 6 gets 1, 6.137 and 6.274.
            for (int k = 0; k < perColumn[c]; k++) { y.Add(k == 0 ? -2f + c * 0.5f : c + k * 0.137f); col.Add(c); }
        }
        int n = y.Count;
        cells.ColStart[w * d] = n;
        cells.Y = y.ToArray();
        cells.Col = col.ToArray();
        cells.Area = new byte[n];
        cells.Count = n;
        cells.Nb = new int[n * 4];
        // Each cell has four link slots, one per direction, and -1 means no link.
        Array.Fill(cells.Nb, -1);
        // The tall column starts at cell 7, after the 1 + 2 + 3 + 1 cells before it, and its top
        // surface is cell 306.
        int tall = cells.ColStart[10];
        (int Cell, int Dir, int To)[] links =
        [
            (0, 1, -1),                     // +z into the empty row: none
            (cells.ColStart[6] + 2, 0, cells.ColStart[7]),
            (cells.ColStart[7], 2, cells.ColStart[6] + 2),
            (cells.ColStart[11], 2, tall + 299),
            (tall + 299, 0, cells.ColStart[11]),
            (tall + 3, 0, cells.ColStart[11]),
            (cells.ColStart[2] + 1, 2, -1),
            (cells.ColStart[6], 1, -1),
            (cells.ColStart[7], 1, tall + 2),
        ];
        // Direction 0 is +x, 1 is +z and 2 is -x. Cell 5, the top of column 6, thus gets cell 6 in
        // slot 5 * 4 + 0 = 20.
        foreach (var (cell, dir, to) in links) cells.Nb[cell * 4 + dir] = to;

        var m = new NavMeshData { W = w, D = d, Cs = 1f };
        m.SetCells(cells);
        m.FinishBake();

        Assert.Equal(n, m.CellCount);
        // The loop includes w * d, so the closing total is checked as well.
        for (int c = 0; c <= w * d; c++) Assert.Equal(cells.ColStart[c], m.ColumnStart(c));
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(col[i], m.Col(i));
            // Heights are rounded to the nearest step, so the error is at most half a step, while
            // columns and links must match exactly.
            Assert.InRange(m.Y(i) - y[i], -NavMeshData.FinestHeightStep / 2, NavMeshData.FinestHeightStep / 2);
            for (int dir = 0; dir < 4; dir++) Assert.Equal(cells.Nb[i * 4 + dir], m.Nb(i, dir));
        }
        // heights on the step come back exactly
        Assert.Equal(-2f, m.Y(0));
        Assert.Equal(1f, m.Y(cells.ColStart[6]));
    }

    [Fact]
    public void A_bake_without_an_agent_radius_keeps_every_cell_and_answers_queries()
    {
        using var t = new NavTestWorld().Ground(10, 10);
        t.Settings.AgentRadius = 0f;
        t.Bake();
        // With the usual radius this point would be pulled in to about 4.5, but here it must stay
        // at 4.9.
        Assert.True(t.Nav.SamplePosition(new Vector3(4.9f, 0.2f, 0), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(4.9f, hit.Position.X, 3);
        Assert.Equal(NavMeshPathStatus.Complete, t.Path(new Vector3(-4.8f, 0, -4.8f), new Vector3(4.8f, 0, 4.8f)).Status);
    }
}
