/*
 * Bakes the cell grid in three passes that Build runs in order. Surfaces walks the height field's
 * spans column by column and emits cells, Link fills each cell's four neighbour slots, and Erode
 * measures distance over those slots and copies the surviving cells into a compact set. The passes
 * share one Cells object, and the later ones rely on its cells being stored in ascending column
 * order. Linking is split over cores; the other two passes run on one thread.
 */
namespace Zonefall.Engine.Navigation;

/// <summary>Turns solid spans into walkable cells with headroom, links neighbours a step apart, and erodes by the agent radius.</summary>
internal static class NavCellBuilder
{
    /// <summary>
    /// Parallel arrays indexed by cell. Column c owns cells ColStart[c] up to but not including
    /// ColStart[c + 1], and cell i's neighbour in direction dir is Nb[i * 4 + dir], -1 for none.
    /// Directions 0 to 3 are +x, +z, -x and -z.
    /// </summary>
    internal sealed class Cells
    {
        public int[] ColStart = new int[1];
        public float[] Y = Array.Empty<float>();
        public float[] Ceil = Array.Empty<float>();
        public int[] Col = Array.Empty<int>();
        public int[] Nb = Array.Empty<int>();
        public byte[] Area = Array.Empty<byte>();
        /// <summary>
        /// Bounds every loop over cells, since Y, Ceil, Col and Area can be longer than this after
        /// Surfaces.
        /// </summary>
        public int Count;
    }

    /// <summary>Area index that removes the surface.</summary>
    internal const int NotWalkable = 1;

    public static Cells Build(NavHeightField hf, NavMeshBuildSettings s)
    {
        var raw = Surfaces(hf, s);
        Link(raw, hf.W, hf.D, s);
        // Must follow Link, because erosion finds the edges from the neighbour slots.
        if (s.AgentRadius > 0) raw = Erode(raw, hf.W, hf.D, s);
        return raw;
    }

    private static Cells Surfaces(NavHeightField hf, NavMeshBuildSettings s)
    {
        int cols = hf.W * hf.D;
        var c = new Cells { ColStart = new int[cols + 1] };
        int cap = cols + cols / 4 + 16;
        c.Y = new float[cap]; c.Ceil = new float[cap]; c.Col = new int[cap]; c.Area = new byte[cap];
        var volumes = s.AreaVolumes;
        int n = 0;
        for (int col = 0; col < cols; col++)
        {
            c.ColStart[col] = n;
            for (int sp = hf.Head[col]; sp != -1; sp = hf.Next[sp])
            {
                if (!hf.Walk[sp]) continue;
                float floor = hf.Max[sp];
                int nx = hf.Next[sp];
                // Spans are kept bottom to top, so the next one is the ceiling; under open sky the
                // infinite ceiling passes any headroom test.
                float ceil = nx == -1 ? float.PositiveInfinity : hf.Min[nx];
                if (ceil - floor < s.AgentHeight) continue;
                int area = 0;
                if (volumes.Count > 0)
                {
                    var p = new System.Numerics.Vector3(hf.Ox + (col % hf.W + 0.5f) * hf.Cs, floor, hf.Oz + (col / hf.W + 0.5f) * hf.Cs);
                    // The last volume containing the point wins, so a later one can restore a
                    // surface that an earlier one removed. Out-of-range areas are clamped: -3
                    // becomes 0 and 40 becomes 31.
                    for (int v = 0; v < volumes.Count; v++)
                        if (volumes[v].Box.Contains(p)) area = Math.Clamp(volumes[v].Area, 0, 31);
                }
                if (area == NotWalkable) continue;
                if (n == c.Y.Length)
                {
                    int size = n * 2;
                    Array.Resize(ref c.Y, size); Array.Resize(ref c.Ceil, size);
                    Array.Resize(ref c.Col, size); Array.Resize(ref c.Area, size);
                }
                c.Y[n] = floor; c.Ceil[n] = ceil; c.Col[n] = col; c.Area[n] = (byte)area;
                n++;
            }
        }
        // The closing entry lets the last column be read as a range like the others.
        c.ColStart[cols] = n;
        c.Count = n;
        c.Nb = new int[n * 4];
        return c;
    }

    // cells per piece of work when a pass is split over the machine's cores; each piece writes only its own cells,
    // so the result is the same whatever the split
    internal const int Chunk = 1 << 15;

    /// <summary>
    /// Rounds up so a partial chunk gets its own piece: 32769 cells make 2, and 0 cells make none.
    /// </summary>
    internal static int Chunks(int count) => (count + Chunk - 1) / Chunk;

    private static void Link(Cells c, int w, int d, NavMeshBuildSettings s) =>
        Parallel.For(0, Chunks(c.Count), k => Link(c, w, d, s, k * Chunk, Math.Min(c.Count, (k + 1) * Chunk)));

    private static void Link(Cells c, int w, int d, NavMeshBuildSettings s, int from, int to)
    {
        var dx = NavMeshData.Dx; var dz = NavMeshData.Dz;
        for (int i = from; i < to; i++)
        {
            int col = c.Col[i], ix = col % w, iz = col / w;
            float y = c.Y[i], ceil = c.Ceil[i];
            for (int dir = 0; dir < 4; dir++)
            {
                int best = -1;
                int nx = ix + dx[dir], nz = iz + dz[dir];
                // The cast turns a negative index into a huge one, so one comparison checks both
                // bounds. Without it, stepping off a row's end would wrap into the next row.
                if ((uint)nx < (uint)w && (uint)nz < (uint)d)
                {
                    int ncol = nx + nz * w;
                    float bestDy = float.MaxValue;
                    for (int j = c.ColStart[ncol]; j < c.ColStart[ncol + 1]; j++)
                    {
                        float dy = MathF.Abs(c.Y[j] - y);
                        if (dy > s.StepHeight) continue;
                        // The shared opening must fit the agent, not just each cell's own
                        // headroom. Floors 0 and 0.3 under ceilings 2 and 2.2 leave 1.7, too low
                        // for a height of 1.8.
                        if (MathF.Min(ceil, c.Ceil[j]) - MathF.Max(y, c.Y[j]) < s.AgentHeight) continue;
                        if (dy < bestDy) { bestDy = dy; best = j; }
                    }
                }
                c.Nb[i * 4 + dir] = best;
            }
        }
    }

    /// <summary>Drops cells whose centre lies closer than the agent radius to an edge (chamfer distance, 2 per side, 3 per diagonal).</summary>
    private static Cells Erode(Cells c, int w, int d, NavMeshBuildSettings s)
    {
        int n = c.Count;
        var dist = new ushort[n];
        var nb = c.Nb;
        for (int i = 0; i < n; i++)
        {
            int b = i * 4;
            // A cell missing any neighbour is an edge, at distance 0; the rest start at the
            // maximum and are lowered by the two sweeps.
            dist[i] = nb[b] < 0 || nb[b + 1] < 0 || nb[b + 2] < 0 || nb[b + 3] < 0 ? (ushort)0 : ushort.MaxValue;
        }
        // The -x and -z neighbours have lower indices, so an ascending sweep finds them already
        // updated. The descending sweep mirrors it for +x and +z; both are needed to see edges on
        // all sides. Sums are taken as int, so adding to 65535 doesn't wrap.
        for (int i = 0; i < n; i++)
        {
            int v = dist[i];
            if (v == 0) continue;
            int a = nb[i * 4 + 2];                     // -x
            if (a >= 0) { v = Math.Min(v, dist[a] + 2); int ad = nb[a * 4 + 3]; if (ad >= 0) v = Math.Min(v, dist[ad] + 3); }
            int b = nb[i * 4 + 3];                     // -z
            if (b >= 0) { v = Math.Min(v, dist[b] + 2); int bd = nb[b * 4 + 0]; if (bd >= 0) v = Math.Min(v, dist[bd] + 3); }
            dist[i] = (ushort)v;
        }
        for (int i = n - 1; i >= 0; i--)
        {
            int v = dist[i];
            if (v == 0) continue;
            int a = nb[i * 4 + 0];                     // +x
            if (a >= 0) { v = Math.Min(v, dist[a] + 2); int ad = nb[a * 4 + 1]; if (ad >= 0) v = Math.Min(v, dist[ad] + 3); }
            int b = nb[i * 4 + 1];                     // +z
            if (b >= 0) { v = Math.Min(v, dist[b] + 2); int bd = nb[b * 4 + 2]; if (bd >= 0) v = Math.Min(v, dist[bd] + 3); }
            dist[i] = (ushort)v;
        }

        // a kept cell's whole square lies at least the radius from any edge: (dist / 2) cells from the border cell's centre
        float need = s.AgentRadius / s.CellSize * 2f - 1e-3f;
        var map = new int[n];
        int kept = 0;
        for (int i = 0; i < n; i++) map[i] = dist[i] >= need ? kept++ : -1;

        int cols = w * d;
        var o = new Cells
        {
            ColStart = new int[cols + 1], Y = new float[kept], Ceil = new float[kept], Col = new int[kept],
            Area = new byte[kept], Nb = new int[kept * 4], Count = kept,
        };
        int k = 0;
        for (int col = 0; col < cols; col++)
        {
            o.ColStart[col] = k;
            for (int i = c.ColStart[col]; i < c.ColStart[col + 1]; i++)
            {
                if (map[i] < 0) continue;
                o.Y[k] = c.Y[i]; o.Ceil[k] = c.Ceil[i]; o.Col[k] = col; o.Area[k] = c.Area[i];
                // Slots are renumbered through map, and a neighbour that was dropped becomes -1,
                // which makes this cell a new edge.
                for (int dir = 0; dir < 4; dir++) { int t = nb[i * 4 + dir]; o.Nb[k * 4 + dir] = t < 0 ? -1 : map[t]; }
                k++;
            }
        }
        o.ColStart[cols] = k;
        return o;
    }
}
