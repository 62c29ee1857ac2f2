using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>A baked navigation mesh: walkable cells on a grid, the convex regions they form, portals and links.</summary>
/// <remarks>Cells are stored column by column (column = x + z * Width), lowest first; directions are 0 +x, 1 +z, 2 -x, 3 -z.</remarks>
internal sealed class NavMeshData
{
    internal static readonly int[] Dx = { 1, 0, -1, 0 };
    internal static readonly int[] Dz = { 0, 1, 0, -1 };

    public NavMeshBuildSettings Settings = new();
    public float Cs, Ox, Oz;
    public int W, D;

    public int[] ColStart = new int[1];
    public float[] CellY = Array.Empty<float>();
    public int[] CellCol = Array.Empty<int>();
    // each cell's neighbour in each direction, as its place among the cells of the next column (0 the first);
    // NoNeighbour where there is none: a byte per link instead of a cell number
    public byte[] CellNbLayer = Array.Empty<byte>();
    public const byte NoNeighbour = byte.MaxValue;
    public byte[] CellArea = Array.Empty<byte>();
    public int[] CellRegion = Array.Empty<int>();

    public NavRegion[] Regions = Array.Empty<NavRegion>();
    public int[] RegionCells = Array.Empty<int>();
    public NavEdge[] Edges = Array.Empty<NavEdge>();
    public NavLink[] Links = Array.Empty<NavLink>();

    // coarse buckets of regions for nearest-point searches
    public int TileCells = 32, TW, TD;
    public int[] TileStart = new int[1];
    public int[] TileRegions = Array.Empty<int>();

    public int CellCount => CellY.Length;
    public int RegionCount => Regions.Length;

    public float CellCenterX(int cell) => Ox + (CellCol[cell] % W + 0.5f) * Cs;
    public float CellCenterZ(int cell) => Oz + (CellCol[cell] / W + 0.5f) * Cs;
    public Vector3 CellCenter(int cell) => new(CellCenterX(cell), CellY[cell], CellCenterZ(cell));

    public int Nb(int cell, int dir)
    {
        int layer = CellNbLayer[cell * 4 + dir];
        return layer == NoNeighbour ? -1 : ColStart[CellCol[cell] + Dx[dir] + Dz[dir] * W] + layer;
    }

    /// <summary>Stores the neighbours given as cell numbers (-1 for none, four per cell); false when one sits too deep in its column to be kept.</summary>
    public bool SetNeighbours(int[] nb)
    {
        var layers = new byte[nb.Length];
        bool all = true;
        for (int i = 0; i < nb.Length; i++)
        {
            int t = nb[i];
            int layer = t < 0 ? NoNeighbour : t - ColStart[CellCol[t]];
            if (t >= 0 && layer >= NoNeighbour) { all = false; layer = NoNeighbour; }
            layers[i] = (byte)layer;
        }
        CellNbLayer = layers;
        return all;
    }

    public static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;

    /// <summary>The cell of region <paramref name="r"/> at grid coordinates (clamped into the region).</summary>
    public int RegionCell(int r, int ix, int iz)
    {
        ref readonly var reg = ref Regions[r];
        ix = ix < reg.MinX ? reg.MinX : ix > reg.MaxX ? reg.MaxX : ix;
        iz = iz < reg.MinZ ? reg.MinZ : iz > reg.MaxZ ? reg.MaxZ : iz;
        return RegionCells[reg.CellStart + (iz - reg.MinZ) * reg.Width + (ix - reg.MinX)];
    }

    public int ColumnX(float x) => (int)MathF.Floor((x - Ox) / Cs);
    public int ColumnZ(float z) => (int)MathF.Floor((z - Oz) / Cs);

    /// <summary>Surface height at (x, z) near a cell, sloped toward its neighbours so ramps read smoothly.</summary>
    public float SurfaceY(int cell, float x, float z)
    {
        float y = CellY[cell];
        float dx = (x - CellCenterX(cell)) / Cs, dz = (z - CellCenterZ(cell)) / Cs;
        int nx = Nb(cell, dx >= 0 ? 0 : 2), nz = Nb(cell, dz >= 0 ? 1 : 3);
        if (nx >= 0) y += (CellY[nx] - CellY[cell]) * MathF.Abs(dx);
        if (nz >= 0) y += (CellY[nz] - CellY[cell]) * MathF.Abs(dz);
        return y;
    }

    /// <summary>The cell under or over a point within the given heights, nearest in height; -1 when none.</summary>
    public int Locate(Vector3 p, float above, float below, int mask)
    {
        int ix = ColumnX(p.X), iz = ColumnZ(p.Z);
        if ((uint)ix >= (uint)W || (uint)iz >= (uint)D) return -1;
        int col = ix + iz * W, best = -1;
        float bestDy = float.MaxValue;
        for (int c = ColStart[col]; c < ColStart[col + 1]; c++)
        {
            float dy = p.Y - CellY[c];
            if (dy > below || -dy > above || !InMask(CellArea[c], mask)) continue;
            float a = MathF.Abs(dy);
            if (a < bestDy) { bestDy = a; best = c; }
        }
        return best;
    }

    /// <summary>Nearest point of the mesh within <paramref name="maxDistance"/> of a point; -1 when none.</summary>
    public int Nearest(Vector3 p, float maxDistance, int mask, out Vector3 nearest)
    {
        nearest = p;
        if (Regions.Length == 0 || !(maxDistance >= 0) || !float.IsFinite(p.X + p.Y + p.Z)) return -1;
        int bestCell = -1;
        float best = maxDistance * maxDistance;

        // the column right under the point settles most queries at once
        int under = Locate(p, maxDistance, maxDistance, mask);
        if (under >= 0)
        {
            var q = new Vector3(p.X, SurfaceY(under, p.X, p.Z), p.Z);
            float d = Vector3.DistanceSquared(p, q);
            if (d <= best) { best = d; bestCell = under; nearest = q; }
        }

        float tileSize = TileCells * Cs;
        float reach = MathF.Min(maxDistance, (W + D) * Cs);
        int tx0 = Math.Max(0, (int)MathF.Floor((p.X - reach - Ox) / tileSize)), tx1 = Math.Min(TW - 1, (int)MathF.Floor((p.X + reach - Ox) / tileSize));
        int tz0 = Math.Max(0, (int)MathF.Floor((p.Z - reach - Oz) / tileSize)), tz1 = Math.Min(TD - 1, (int)MathF.Floor((p.Z + reach - Oz) / tileSize));
        const float inset = 1e-3f;
        for (int tz = tz0; tz <= tz1; tz++)
            for (int tx = tx0; tx <= tx1; tx++)
            {
                int t = tx + tz * TW;
                for (int k = TileStart[t]; k < TileStart[t + 1]; k++)
                {
                    int r = TileRegions[k];
                    ref readonly var reg = ref Regions[r];
                    if (!InMask(reg.Area, mask)) continue;
                    float cx = Math.Clamp(p.X, reg.X0 + inset, reg.X1 - inset), cz = Math.Clamp(p.Z, reg.Z0 + inset, reg.Z1 - inset);
                    float dx = cx - p.X, dz = cz - p.Z;
                    float flat = dx * dx + dz * dz;
                    if (flat > best) continue;
                    float dyMin = p.Y < reg.MinY ? reg.MinY - p.Y : p.Y > reg.MaxY ? p.Y - reg.MaxY : 0f;
                    if (flat + dyMin * dyMin > best) continue;
                    int cell = RegionCell(r, ColumnX(cx), ColumnZ(cz));
                    var q = new Vector3(cx, SurfaceY(cell, cx, cz), cz);
                    float d = Vector3.DistanceSquared(p, q);
                    if (d < best) { best = d; bestCell = cell; nearest = q; }
                }
            }
        return bestCell;
    }

    /// <summary>Walks the surface from a cell toward (x, z), sliding along edges; returns the cell reached.</summary>
    public int MoveAlongSurface(int cell, ref float x, ref float z, float tx, float tz, int mask)
    {
        const float eps = 1e-3f;
        for (int guard = 0; guard < 4096; guard++)
        {
            float x0 = Ox + (CellCol[cell] % W) * Cs, x1 = x0 + Cs;
            int dir;
            if (tx > x1) dir = 0; else if (tx < x0) dir = 2; else break;
            int n = Nb(cell, dir);
            if (n < 0 || !InMask(CellArea[n], mask)) { tx = dir == 0 ? x1 - eps : x0 + eps; break; }
            cell = n;
        }
        x = tx;
        for (int guard = 0; guard < 4096; guard++)
        {
            float z0 = Oz + (CellCol[cell] / W) * Cs, z1 = z0 + Cs;
            int dir;
            if (tz > z1) dir = 1; else if (tz < z0) dir = 3; else break;
            int n = Nb(cell, dir);
            if (n < 0 || !InMask(CellArea[n], mask)) { tz = dir == 1 ? z1 - eps : z0 + eps; break; }
            cell = n;
        }
        z = tz;
        return cell;
    }

    /// <summary>Walks a straight line over the surface; true and the point where it leaves the mesh when it is blocked.</summary>
    public bool Raycast(int cell, Vector3 from, Vector3 to, int mask, out Vector3 stop, out int stopCell)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int ix = CellCol[cell] % W, iz = CellCol[cell] / W;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = sx == 0 ? float.MaxValue : ((Ox + (ix + (sx > 0 ? 1 : 0)) * Cs) - from.X) / dx;
        float tMaxZ = sz == 0 ? float.MaxValue : ((Oz + (iz + (sz > 0 ? 1 : 0)) * Cs) - from.Z) / dz;
        float tdX = sx == 0 ? float.MaxValue : Cs / MathF.Abs(dx), tdZ = sz == 0 ? float.MaxValue : Cs / MathF.Abs(dz);
        while (true)
        {
            bool stepX = tMaxX <= tMaxZ;
            float t = stepX ? tMaxX : tMaxZ;
            if (t > 1f) break;
            int n = Nb(cell, stepX ? (sx > 0 ? 0 : 2) : (sz > 0 ? 1 : 3));
            if (n < 0 || !InMask(CellArea[n], mask))
            {
                float px = from.X + dx * t, pz = from.Z + dz * t;
                stop = new Vector3(px, SurfaceY(cell, px, pz), pz);
                stopCell = cell;
                return true;
            }
            cell = n;
            if (stepX) tMaxX += tdX; else tMaxZ += tdZ;
        }
        stop = new Vector3(to.X, SurfaceY(cell, to.X, to.Z), to.Z);
        stopCell = cell;
        return false;
    }
}
