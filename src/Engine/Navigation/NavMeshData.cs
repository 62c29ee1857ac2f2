using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>A baked navigation mesh: walkable cells on a grid, the convex regions they form, portals and links.</summary>
/// <remarks>
/// Cells are stored column by column (column = x + z * Width), lowest first; directions are 0 +x, 1 +z, 2 -x, 3 -z.
/// A level has millions of cells, so a cell costs five bytes: its height in steps above a base, its neighbours as
/// places in the next column, and its region. Its column (found from the column starts) and area are derived.
/// </remarks>
internal sealed class NavMeshData
{
    internal static readonly int[] Dx = { 1, 0, -1, 0 };
    internal static readonly int[] Dz = { 0, 1, 0, -1 };

    public NavMeshBuildSettings Settings = new();
    public float Cs, Ox, Oz;
    public int W, D;

    // heights: a power-of-two step above a base, so heights on the step (0.5, 1.25) come back exactly
    private ushort[] _y = Array.Empty<ushort>();
    private float _yBase, _yStep = 1f;
    internal const float FinestHeightStep = 1f / 1024f;

    // column -> first cell: the first cell of each block of columns, plus each column's offset from it
    private int[] _blockStart = new int[1];
    private byte[] _colOffset = new byte[1];
    private int _blockShift;

    // cell -> column: its row found among the rows' first cells, then its column within the row; the bake
    // keeps each cell's column while it runs
    private int[] _rowStart = new int[1];
    private int[]? _cellCol;

    // two bits per direction: the neighbour's place among the next column's cells (0-2); 3 for none or a deeper
    // place, which is then listed (sorted by cell * 4 + direction)
    private byte[] _nb = Array.Empty<byte>();
    private int[] _deepKeys = Array.Empty<int>(), _deepPlaces = Array.Empty<int>();
    private const int Listed = 3;

    // a region has one area, so a cell's area is its region's once regions exist
    private ushort[]? _region16;
    private int[]? _region32;
    private byte[]? _area;

    private int[] _dCol = new int[4];

    public NavRegion[] Regions = Array.Empty<NavRegion>();
    public NavEdge[] Edges = Array.Empty<NavEdge>();
    public NavLink[] Links = Array.Empty<NavLink>();

    // coarse buckets of regions for nearest-point searches
    public int TileCells = 32, TW, TD;
    public int[] TileStart = new int[1];
    public int[] TileRegions = Array.Empty<int>();

    public int CellCount { get; private set; }
    public int RegionCount => Regions.Length;

    /// <summary>Takes the bake's cells (their first <c>Count</c> entries) into compact storage.</summary>
    public void SetCells(NavCellBuilder.Cells c)
    {
        int n = c.Count, cols = W * D;
        CellCount = n;
        _dCol = [1, W, -1, -W];

        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < n; i++) { lo = MathF.Min(lo, c.Y[i]); hi = MathF.Max(hi, c.Y[i]); }
        _yStep = FinestHeightStep;
        if (n == 0) lo = hi = 0;
        while ((hi - lo) / _yStep > ushort.MaxValue - 2) _yStep *= 2f;
        _yBase = MathF.Floor(lo / _yStep) * _yStep;
        _y = new ushort[n];
        float yBase = _yBase, yStep = _yStep;
        var y = _y;
        Parallel.For(0, NavCellBuilder.Chunks(n), k =>
        {
            for (int i = k * NavCellBuilder.Chunk, end = Math.Min(n, i + NavCellBuilder.Chunk); i < end; i++)
                y[i] = (ushort)Math.Clamp(MathF.Round((c.Y[i] - yBase) / yStep), 0, ushort.MaxValue);
        });

        // the widest blocks whose columns all start within a byte of the block's first cell
        var start = c.ColStart;
        _blockShift = 5;
        while (_blockShift > 0 && !OffsetsFit(start, cols, _blockShift)) _blockShift--;
        _blockStart = new int[(cols >> _blockShift) + 1];
        for (int b = 0; b < _blockStart.Length; b++) _blockStart[b] = start[b << _blockShift];
        _colOffset = new byte[cols + 1];
        for (int col = 0; col <= cols; col++) _colOffset[col] = (byte)(start[col] - _blockStart[col >> _blockShift]);

        _rowStart = new int[D + 1];
        for (int z = 0; z <= D; z++) _rowStart[z] = start[Math.Min(z * W, cols)];
        _cellCol = c.Col;

        // each neighbour's place in its column, packed in parallel; the few too deep to pack are listed after, in order
        var nb = _nb = new byte[n];
        bool anyDeep = false;
        Parallel.For(0, NavCellBuilder.Chunks(n), k =>
        {
            bool deep = false;
            for (int i = k * NavCellBuilder.Chunk, end = Math.Min(n, i + NavCellBuilder.Chunk); i < end; i++)
            {
                int packed = 0;
                for (int dir = 0; dir < 4; dir++)
                {
                    int place = NeighbourPlace(c, start, i * 4 + dir);
                    deep |= place >= Listed;
                    packed |= (place is >= 0 and < Listed ? place : Listed) << (dir * 2);
                }
                nb[i] = (byte)packed;
            }
            if (deep) Volatile.Write(ref anyDeep, true);
        });
        var keys = new List<int>();
        var places = new List<int>();
        for (int i = 0; anyDeep && i < n; i++)
        {
            if ((nb[i] & 0xAA & (nb[i] << 1)) == 0) continue; // no direction coded as listed
            for (int dir = 0; dir < 4; dir++)
            {
                int place = NeighbourPlace(c, start, i * 4 + dir);
                if (place >= Listed) { keys.Add(i * 4 + dir); places.Add(place); }
            }
        }
        _deepKeys = keys.ToArray();
        _deepPlaces = places.ToArray();
        _area = c.Area;
        _region16 = null;
        _region32 = null;
    }

    // a neighbour's index within its column, or -1 for none
    private static int NeighbourPlace(NavCellBuilder.Cells c, int[] start, int slot)
    {
        int t = c.Nb[slot];
        return t < 0 ? -1 : t - start[c.Col[t]];
    }

    private static bool OffsetsFit(int[] start, int cols, int shift)
    {
        for (int col = 0; col <= cols; col++)
            if (start[col] - start[(col >> shift) << shift] > byte.MaxValue) return false;
        return true;
    }

    /// <summary>Records each cell's region; from then on a cell's area is its region's.</summary>
    public void SetRegions(NavRegion[] regions, int[] cellRegion)
    {
        Regions = regions;
        if (regions.Length <= ushort.MaxValue + 1)
        {
            _region16 = new ushort[CellCount];
            for (int i = 0; i < CellCount; i++) _region16[i] = (ushort)cellRegion[i];
            _region32 = null;
        }
        else
        {
            _region32 = cellRegion;
            _region16 = null;
        }
        _area = null;
    }

    /// <summary>Drops what only the bake needed: a cell's column is then searched for.</summary>
    public void FinishBake() => _cellCol = null;

    /// <summary>Bytes held by the mesh's arrays.</summary>
    public unsafe long StorageBytes =>
        2L * (_y.Length + (_region16?.Length ?? 0))
        + 4L * (_blockStart.Length + _rowStart.Length + (_cellCol?.Length ?? 0) + (_region32?.Length ?? 0) + _deepKeys.Length + _deepPlaces.Length
                + TileStart.Length + TileRegions.Length)
        + _colOffset.Length + _nb.Length + (_area?.Length ?? 0)
        + (long)Regions.Length * sizeof(NavRegion) + (long)Edges.Length * sizeof(NavEdge) + (long)Links.Length * sizeof(NavLink);

    public float Y(int cell) => _yBase + _y[cell] * _yStep;

    public int ColumnStart(int col) => _blockStart[col >> _blockShift] + _colOffset[col];

    /// <summary>The cell's column (x + z * Width).</summary>
    /// <remarks>Two binary searches: queries call it once where they start and carry the column as they walk.</remarks>
    public int Col(int cell)
    {
        if (_cellCol is { } cc) return cc[cell];
        // the last row, then the last column of it, starting at or before the cell
        var rows = _rowStart;
        int lo = 0, hi = D - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (rows[mid] <= cell) lo = mid; else hi = mid - 1;
        }
        int row = lo * W;
        lo = 0;
        hi = W - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (ColumnStart(row + mid) <= cell) lo = mid; else hi = mid - 1;
        }
        return row + lo;
    }

    /// <summary>The column of a cell that should lie under (x, z): checked there first, searched for when not.</summary>
    private int ColNear(int cell, float x, float z)
    {
        int ix = ColumnX(x), iz = ColumnZ(z);
        if ((uint)ix < (uint)W && (uint)iz < (uint)D)
        {
            int col = ix + iz * W;
            if (ColumnStart(col) <= cell && cell < ColumnStart(col + 1)) return col;
        }
        return Col(cell);
    }

    public int Region(int cell) => _region16 is { } r16 ? r16[cell] : _region32![cell];

    public byte Area(int cell) => _area is { } a ? a[cell] : Regions[Region(cell)].Area;

    public float CellCenterX(int cell) => Ox + (Col(cell) % W + 0.5f) * Cs;
    public float CellCenterZ(int cell) => Oz + (Col(cell) / W + 0.5f) * Cs;
    public Vector3 CellCenter(int cell)
    {
        int col = Col(cell);
        return new(Ox + (col % W + 0.5f) * Cs, Y(cell), Oz + (col / W + 0.5f) * Cs);
    }

    public int Nb(int cell, int dir) => Nb(cell, Col(cell), dir);

    /// <summary>The neighbour of a cell in a known column; -1 for none.</summary>
    private int Nb(int cell, int col, int dir)
    {
        int place = (_nb[cell] >> (dir * 2)) & 3;
        if (place == Listed)
        {
            if (_deepKeys.Length == 0) return -1;
            int k = Array.BinarySearch(_deepKeys, cell * 4 + dir);
            if (k < 0) return -1;
            place = _deepPlaces[k];
        }
        return ColumnStart(col + _dCol[dir]) + place;
    }

    public static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;

    private bool Passable(int cell, int mask) => mask == -1 || InMask(Area(cell), mask);

    /// <summary>The cell of region <paramref name="r"/> at grid coordinates (clamped into the region).</summary>
    public int RegionCell(int r, int ix, int iz)
    {
        ref readonly var reg = ref Regions[r];
        ix = ix < reg.MinX ? reg.MinX : ix > reg.MaxX ? reg.MaxX : ix;
        iz = iz < reg.MinZ ? reg.MinZ : iz > reg.MaxZ ? reg.MaxZ : iz;
        int col = ix + iz * W;
        for (int c = ColumnStart(col), end = ColumnStart(col + 1); c < end; c++)
            if (Region(c) == r) return c;
        throw new InvalidOperationException($"navigation region {r} has no cell in its column {ix},{iz}");
    }

    public int ColumnX(float x) => (int)MathF.Floor((x - Ox) / Cs);
    public int ColumnZ(float z) => (int)MathF.Floor((z - Oz) / Cs);

    /// <summary>Surface height at (x, z) near a cell, sloped toward its neighbours so ramps read smoothly.</summary>
    public float SurfaceY(int cell, float x, float z) => SurfaceY(cell, ColNear(cell, x, z), x, z);

    private float SurfaceY(int cell, int col, float x, float z)
    {
        float y0 = Y(cell), y = y0;
        float dx = (x - (Ox + (col % W + 0.5f) * Cs)) / Cs, dz = (z - (Oz + (col / W + 0.5f) * Cs)) / Cs;
        int nx = Nb(cell, col, dx >= 0 ? 0 : 2), nz = Nb(cell, col, dz >= 0 ? 1 : 3);
        if (nx >= 0) y += (Y(nx) - y0) * MathF.Abs(dx);
        if (nz >= 0) y += (Y(nz) - y0) * MathF.Abs(dz);
        return y;
    }

    /// <summary>The cell under or over a point within the given heights, nearest in height; -1 when none.</summary>
    public int Locate(Vector3 p, float above, float below, int mask)
    {
        int ix = ColumnX(p.X), iz = ColumnZ(p.Z);
        if ((uint)ix >= (uint)W || (uint)iz >= (uint)D) return -1;
        int col = ix + iz * W, best = -1;
        float bestDy = float.MaxValue;
        for (int c = ColumnStart(col), end = ColumnStart(col + 1); c < end; c++)
        {
            float dy = p.Y - Y(c);
            if (dy > below || -dy > above || !Passable(c, mask)) continue;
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
            var q = new Vector3(p.X, SurfaceY(under, ColumnX(p.X) + ColumnZ(p.Z) * W, p.X, p.Z), p.Z);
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
                    int ix = Math.Clamp(ColumnX(cx), reg.MinX, reg.MaxX), iz = Math.Clamp(ColumnZ(cz), reg.MinZ, reg.MaxZ);
                    int cell = RegionCell(r, ix, iz);
                    var q = new Vector3(cx, SurfaceY(cell, ix + iz * W, cx, cz), cz);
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
        int col = ColNear(cell, x, z);
        for (int guard = 0; guard < 4096; guard++)
        {
            float x0 = Ox + (col % W) * Cs, x1 = x0 + Cs;
            int dir;
            if (tx > x1) dir = 0; else if (tx < x0) dir = 2; else break;
            int n = Nb(cell, col, dir);
            if (n < 0 || !Passable(n, mask)) { tx = dir == 0 ? x1 - eps : x0 + eps; break; }
            cell = n;
            col += _dCol[dir];
        }
        x = tx;
        for (int guard = 0; guard < 4096; guard++)
        {
            float z0 = Oz + (col / W) * Cs, z1 = z0 + Cs;
            int dir;
            if (tz > z1) dir = 1; else if (tz < z0) dir = 3; else break;
            int n = Nb(cell, col, dir);
            if (n < 0 || !Passable(n, mask)) { tz = dir == 1 ? z1 - eps : z0 + eps; break; }
            cell = n;
            col += _dCol[dir];
        }
        z = tz;
        return cell;
    }

    /// <summary>Walks a straight line over the surface; true and the point where it leaves the mesh when it is blocked.</summary>
    public bool Raycast(int cell, Vector3 from, Vector3 to, int mask, out Vector3 stop, out int stopCell)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int col = ColNear(cell, from.X, from.Z);
        int ix = col % W, iz = col / W;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = sx == 0 ? float.MaxValue : ((Ox + (ix + (sx > 0 ? 1 : 0)) * Cs) - from.X) / dx;
        float tMaxZ = sz == 0 ? float.MaxValue : ((Oz + (iz + (sz > 0 ? 1 : 0)) * Cs) - from.Z) / dz;
        float tdX = sx == 0 ? float.MaxValue : Cs / MathF.Abs(dx), tdZ = sz == 0 ? float.MaxValue : Cs / MathF.Abs(dz);
        while (true)
        {
            bool stepX = tMaxX <= tMaxZ;
            float t = stepX ? tMaxX : tMaxZ;
            if (t > 1f) break;
            int dir = stepX ? (sx > 0 ? 0 : 2) : (sz > 0 ? 1 : 3);
            int n = Nb(cell, col, dir);
            if (n < 0 || !Passable(n, mask))
            {
                float px = from.X + dx * t, pz = from.Z + dz * t;
                stop = new Vector3(px, SurfaceY(cell, col, px, pz), pz);
                stopCell = cell;
                return true;
            }
            cell = n;
            col += _dCol[dir];
            if (stepX) tMaxX += tdX; else tMaxZ += tdZ;
        }
        stop = new Vector3(to.X, SurfaceY(cell, col, to.X, to.Z), to.Z);
        stopCell = cell;
        return false;
    }
}
