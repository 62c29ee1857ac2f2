/*
 * Walks outward from every open side of every cell, one column at a time, looking for a place to
 * land across a gap or below. Build remembers at most one jump and one drop per side, and Add
 * turns them into links, thinning out those that start close together. The mesh's regions must
 * already be assigned, since each link records them, and ceil must use the mesh's cell numbering.
 */
using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Finds drop-down and jump-across links from the edges of the walkable cells.</summary>
internal static class NavLinkBuilder
{
    public static List<NavLink> Build(NavMeshData m, NavHeightField hf, float[] ceil, NavMeshBuildSettings s)
    {
        var links = new List<NavLink>();
        if (m.CellCount == 0 || (s.DropHeight <= 0 && s.JumpDistance <= 0)) return links;

        float cs = m.Cs;
        // Erosion pulls cells back from both rims, so the search goes about two radii beyond the
        // jump distance. Jump 2, radius 0.5 and cell size 0.25 give 3.5, or 14 steps; the second
        // term keeps a useful reach for drops when jumps are off.
        float reach = MathF.Max(s.JumpDistance + 2f * s.AgentRadius + 2f * cs, 2f * s.AgentRadius + 1f);
        int steps = (int)MathF.Ceiling(reach / cs);
        float jumpTolerance = MathF.Max(s.StepHeight, 0.25f * s.AgentHeight);
        var taken = new HashSet<long>();
        var dx = NavMeshData.Dx; var dz = NavMeshData.Dz;

        for (int c = 0; c < m.CellCount; c++)
        {
            for (int dir = 0; dir < 4; dir++)
            {
                if (m.Nb(c, dir) >= 0) continue;
                int col = m.Col(c), ix = col % m.W, iz = col / m.W;
                float hy = m.Y(c);
                float head = hy + s.AgentHeight;
                int gapColumns = 0;
                int drop = -1, jump = -1;
                for (int k = 1; k <= steps; k++)
                {
                    int nx = ix + dx[dir] * k, nz = iz + dz[dir] * k;
                    if ((uint)nx >= (uint)m.W || (uint)nz >= (uint)m.D) break;
                    int ncol = nx + nz * m.W;
                    // something in the way of the body at the upper level ends the search
                    if (hf.Blocked(ncol, hy + s.StepHeight, head)) break;
                    // Solid matter near the starting floor's height means this column isn't part
                    // of the gap.
                    bool ground = hf.Blocked(ncol, hy - s.StepHeight, hy + s.StepHeight);

                    for (int j = m.ColumnStart(ncol), jEnd = m.ColumnStart(ncol + 1); j < jEnd; j++)
                    {
                        float y = m.Y(j);
                        if (jump < 0 && gapColumns > 0 && MathF.Abs(y - hy) <= jumpTolerance && gapColumns * cs <= s.JumpDistance + 1e-4f)
                            jump = j;
                        else if (drop < 0 && !ground && y < hy - s.StepHeight && y >= hy - s.DropHeight && ceil[j] >= head
                                 && !hf.Blocked(ncol, y + 0.05f, head))
                            drop = j;
                    }
                    if (jump >= 0) break;
                    // ground at this height that is not kept is the band along an edge (this side or the far one)
                    if (!ground) gapColumns++;
                }
                if (jump >= 0 && s.JumpDistance > 0) Add(m, c, jump, dir, OffMeshLinkType.JumpAcross, s.LinkSpacing, taken, links);
                if (drop >= 0 && s.DropHeight > 0) Add(m, c, drop, dir, OffMeshLinkType.DropDown, s.LinkSpacing, taken, links);
            }
        }
        return links;
    }

    private static void Add(NavMeshData m, int from, int to, int dir, OffMeshLinkType type, float spacing, HashSet<long> taken, List<NavLink> links)
    {
        var a = m.CellCenter(from);
        var b = m.CellCenter(to);
        long tx = (long)MathF.Floor(a.X / spacing) & 0xFFFFF, tz = (long)MathF.Floor(a.Z / spacing) & 0xFFFFF;
        long ty = (long)MathF.Floor(a.Y) & 0xFFF;
        // Only the first link per spacing square, one-unit height band, direction and type is
        // kept; the destination plays no part. The masks keep negative coordinates inside their
        // bit fields, so they can't spill into the neighbouring ones.
        long key = tx | (tz << 20) | (ty << 40) | ((long)dir << 52) | ((long)type << 56);
        if (!taken.Add(key)) return;
        links.Add(new NavLink { Start = a, End = b, FromRegion = m.Region(from), ToRegion = m.Region(to), Type = type });
    }
}
