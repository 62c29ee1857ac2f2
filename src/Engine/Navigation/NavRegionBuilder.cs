/*
 * Splits a height field's walkable cells into rectangular regions, connects them with portal edges
 * and indexes them by coarse tiles, all stored in the NavMeshData passed in. Build must run first,
 * since BuildEdges and BuildTiles read the regions it hands over through SetRegions. Directions
 * mean the same throughout: 0 is +x, 1 is +z, 2 is -x and 3 is -z.
 */
using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Merges walkable cells into rectangles of one area (convex regions) and finds the portals between them.</summary>
internal static class NavRegionBuilder
{
    /// <summary>
    /// Claims cells greedily in index order: each free cell seeds a rectangle that widens along +x,
    /// then deepens along +z at that fixed width. Every cell ends up in exactly one region, even if
    /// it is alone there.
    /// </summary>
    public static void Build(NavMeshData m)
    {
        int n = m.CellCount;
        var region = new int[n];
        Array.Fill(region, -1);
        var regions = new List<NavRegion>();
        var cellList = new List<int>(n);
        var row = new List<int>();
        var prevRow = new List<int>();

        for (int seed = 0; seed < n; seed++)
        {
            if (region[seed] >= 0) continue;
            int r = regions.Count;
            byte area = m.Area(seed);

            // grow along +x
            prevRow.Clear();
            prevRow.Add(seed);
            region[seed] = r;
            for (int c = seed; ;)
            {
                int e = m.Nb(c, 0);
                // The neighbour must link back, so a one-way connection never lies inside a
                // region.
                if (e < 0 || region[e] >= 0 || m.Area(e) != area || m.Nb(e, 2) != c) break;
                region[e] = r;
                prevRow.Add(e);
                c = e;
            }
            int width = prevRow.Count;
            int start = cellList.Count;
            cellList.AddRange(prevRow);
            int rows = 1;

            // then add whole rows along +z while every cell fits
            while (true)
            {
                row.Clear();
                bool ok = true;
                for (int k = 0; k < width && ok; k++)
                {
                    int below = prevRow[k];
                    int c = m.Nb(below, 1);
                    // A cell must be linked both ways with the cell before it in z and, past the
                    // first column, with the cell to its left; otherwise the rectangle could hold
                    // neighbours that do not connect sideways.
                    ok = c >= 0 && region[c] < 0 && m.Area(c) == area && m.Nb(c, 3) == below
                         && (k == 0 || (m.Nb(row[k - 1], 0) == c && m.Nb(c, 2) == row[k - 1]));
                    if (ok) row.Add(c);
                }
                if (!ok) break;
                // Claimed only once the whole row fits, so a row that fails halfway leaves its
                // cells free for later seeds.
                for (int k = 0; k < width; k++) region[row[k]] = r;
                cellList.AddRange(row);
                (prevRow, row) = (row, prevRow);
                rows++;
            }

            // Growth only goes towards +x and +z, so the seed is the minimum corner. With W = 10,
            // column 23 gives MinX 3 and MinZ 2.
            int col = m.Col(seed);
            var reg = new NavRegion
            {
                MinX = col % m.W, MinZ = col / m.W, Area = area,
                MinY = float.MaxValue, MaxY = float.MinValue,
            };
            reg.MaxX = reg.MinX + width - 1;
            reg.MaxZ = reg.MinZ + rows - 1;
            for (int k = start; k < cellList.Count; k++)
            {
                float y = m.Y(cellList[k]);
                if (y < reg.MinY) reg.MinY = y;
                if (y > reg.MaxY) reg.MaxY = y;
            }
            // Max cells are inclusive, hence the + 1: cells 3 to 5 of size 0.5 span 1.5 to 3.0
            // from the origin.
            reg.X0 = m.Ox + reg.MinX * m.Cs; reg.X1 = m.Ox + (reg.MaxX + 1) * m.Cs;
            reg.Z0 = m.Oz + reg.MinZ * m.Cs; reg.Z1 = m.Oz + (reg.MaxZ + 1) * m.Cs;
            regions.Add(reg);
        }
        m.SetRegions(regions.ToArray(), region);
    }

    /// <summary>Portals along the four sides of every region, then the links leaving it, grouped by region.</summary>
    public static void BuildEdges(NavMeshData m, List<NavLink> links)
    {
        var edges = new List<NavEdge>(m.RegionCount * 4);
        var linksFrom = new List<int>[m.RegionCount];
        for (int i = 0; i < links.Count; i++) (linksFrom[links[i].FromRegion] ??= new List<int>()).Add(i);
        var regs = m.Regions;
        for (int r = 0; r < regs.Length; r++)
        {
            // By reference, so EdgeStart and EdgeCount are written to the array element and not to
            // a local copy.
            ref var reg = ref regs[r];
            reg.EdgeStart = edges.Count;
            Side(m, r, 0, edges);
            Side(m, r, 1, edges);
            Side(m, r, 2, edges);
            Side(m, r, 3, edges);
            // The list is null for a region no link leaves. Link edges carry their index in links,
            // side portals carry -1.
            if (linksFrom[r] is { } mine)
                foreach (int li in mine)
                    edges.Add(new NavEdge { To = links[li].ToRegion, A = links[li].Start, B = links[li].End, Link = li });
            reg.EdgeCount = edges.Count - reg.EdgeStart;
        }
        m.Edges = edges.ToArray();
        m.Links = links.ToArray();
    }

    /// <summary>
    /// Joins consecutive cells that face the same region into one portal. A side from 2 to 5 facing
    /// regions 7, 7, none, 9 gives a portal to 7 over 2 to 4 and one to 9 over 5 to 6, in cell
    /// units.
    /// </summary>
    private static void Side(NavMeshData m, int r, int dir, List<NavEdge> edges)
    {
        var reg = m.Regions[r];
        bool alongZ = dir == 0 || dir == 2;          // the side runs along z for the x sides
        int fixedCoord = dir == 0 ? reg.MaxX : dir == 2 ? reg.MinX : dir == 1 ? reg.MaxZ : reg.MinZ;
        int from = alongZ ? reg.MinZ : reg.MinX, to = alongZ ? reg.MaxZ : reg.MaxX;
        float line = dir switch
        {
            0 => m.Ox + (reg.MaxX + 1) * m.Cs,
            2 => m.Ox + reg.MinX * m.Cs,
            1 => m.Oz + (reg.MaxZ + 1) * m.Cs,
            _ => m.Oz + reg.MinZ * m.Cs,
        };
        int runTo = -1, runStart = 0, runFirstCell = -1, runFirstNb = -1, lastCell = -1, lastNb = -1;
        // The extra step past the last cell leaves otherRegion at -1, which closes a run that
        // reaches the corner.
        for (int t = from; t <= to + 1; t++)
        {
            int cell = -1, other = -1, otherRegion = -1;
            if (t <= to)
            {
                cell = alongZ ? m.RegionCell(r, fixedCoord, t) : m.RegionCell(r, t, fixedCoord);
                other = m.Nb(cell, dir);
                otherRegion = other >= 0 ? m.Region(other) : -1;
            }
            if (otherRegion != runTo)
            {
                if (runTo >= 0)
                {
                    float a = (alongZ ? m.Oz : m.Ox) + runStart * m.Cs, b = (alongZ ? m.Oz : m.Ox) + t * m.Cs;
                    // lastCell and lastNb still hold the previous step, the final pair of the run.
                    // Each end takes the mean height of the two cells meeting there.
                    float ya = (m.Y(runFirstCell) + m.Y(runFirstNb)) * 0.5f, yb = (m.Y(lastCell) + m.Y(lastNb)) * 0.5f;
                    edges.Add(new NavEdge
                    {
                        To = runTo, Link = -1,
                        A = alongZ ? new Vector3(line, ya, a) : new Vector3(a, ya, line),
                        B = alongZ ? new Vector3(line, yb, b) : new Vector3(b, yb, line),
                    });
                }
                runTo = otherRegion;
                runStart = t;
                runFirstCell = cell;
                runFirstNb = other;
            }
            lastCell = cell;
            lastNb = other;
        }
    }

    /// <summary>Buckets regions by coarse tiles for nearest-point searches.</summary>
    public static void BuildTiles(NavMeshData m)
    {
        int tc = m.TileCells;
        // Rounds up so a partial border tile counts: 70 cells at 32 per tile give 3.
        m.TW = Math.Max(1, (m.W + tc - 1) / tc);
        m.TD = Math.Max(1, (m.D + tc - 1) / tc);
        int tiles = m.TW * m.TD;
        var count = new int[tiles + 1];
        var regs = m.Regions;
        for (int r = 0; r < regs.Length; r++)
            for (int tz = regs[r].MinZ / tc; tz <= regs[r].MaxZ / tc; tz++)
                for (int tx = regs[r].MinX / tc; tx <= regs[r].MaxX / tc; tx++) count[tx + tz * m.TW + 1]++;
        // Turns counts into start offsets: tiles with 2, 0 and 3 regions give 0, 2, 2, 5. Tile t
        // owns the entries from count[t] up to, not including, count[t + 1].
        for (int t = 0; t < tiles; t++) count[t + 1] += count[t];
        var fill = new int[tiles];
        var list = new int[count[tiles]];
        for (int r = 0; r < regs.Length; r++)
            for (int tz = regs[r].MinZ / tc; tz <= regs[r].MaxZ / tc; tz++)
                for (int tx = regs[r].MinX / tc; tx <= regs[r].MaxX / tc; tx++)
                {
                    int t = tx + tz * m.TW;
                    list[count[t] + fill[t]++] = r;
                }
        m.TileStart = count;
        m.TileRegions = list;
    }
}
