using System.Diagnostics;
using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>Tells which boxes the level's big opaque static boxes (buildings, walls, containers) hide from the eye.</summary>
/// <remarks>
/// Each frame the occluders near the eye are drawn into a small depth grid over the view. A cell takes an occluder only
/// when the occluder's outline (or one of its faces) covers the whole cell, and it keeps the farthest depth of that
/// outline (or face), so a cell's depth is never nearer than what really covers it. A box is hidden when every cell its outline touches holds a depth nearer than
/// the box's nearest point. An occluder that reaches the near plane (the eye in it or against it) is not drawn, and a box
/// that reaches it is never hidden. Steady frames allocate nothing.
/// </remarks>
public sealed class OcclusionCuller
{
    public const int Width = 256, Height = 144;

    // an occluder must stand at least this tall and be this wide, and no wider than this (the ground is no occluder)
    public const float MinHeight = 1.2f, MinWidth = 2.5f, MaxWidth = 150f;

    private const float Empty = float.MaxValue, ViewMargin = 0.97f;

    private readonly struct Occluder(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Bounds bounds)
    {
        // half edges along the box's own axes
        public readonly Vector3 Center = center, X = x, Y = y, Z = z;
        public readonly Bounds Bounds = bounds;
    }

    private readonly float[] _depth = new float[Width * Height];
    private Occluder[] _occluders = new Occluder[64];
    private int _count;
    private StaticChunks? _source;
    private int _sourceVersion = -1;

    // the view of the frame
    private bool _active;
    private Vector3 _eye, _right, _up, _forward;
    private float _kx, _ky, _near;

    public OcclusionCuller() => Array.Fill(_depth, Empty);

    public int OccluderCount => _count;

    /// <summary>How many times the occluders were taken from the chunks.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Occluders drawn into the grid this frame.</summary>
    public int LastDrawn { get; private set; }

    // counted with interlocked adds: boxes may be tested from two threads at once
    private int _tested, _hidden;

    /// <summary>Boxes tested and boxes found hidden since <see cref="Begin"/>.</summary>
    public int Tested => _tested;
    public int HiddenCount => _hidden;

    /// <summary>Time the last <see cref="Begin"/> took, in stopwatch ticks.</summary>
    public long LastBeginTicks { get; private set; }

    /// <summary>Takes the occluders from the level's static boxes again when the chunks changed since the last call.</summary>
    public void Refresh(StaticChunks chunks)
    {
        if (ReferenceEquals(chunks, _source) && chunks.Version == _sourceVersion) return;
        Clear();
        _source = chunks;
        _sourceVersion = chunks.Version;
        Rebuilds++;
        var all = chunks.All;
        for (int c = 0; c < all.Count; c++)
        {
            var list = all[c].Renderers;
            for (int i = 0; i < list.Count; i++) AddRenderer(list[i]);
        }
    }

    public void Clear() { _count = 0; _source = null; _sourceVersion = -1; }

    /// <summary>Adds the renderer as an occluder when it is an opaque box big enough to hide things; true when it was taken.</summary>
    public bool AddRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.Name != "Box" || (r.Material?.Transparent ?? false)) return false;
        var m = r.Transform.LocalToWorldMatrix;
        var local = mesh.Bounds;
        var bx = new Vector3(m.M11, m.M12, m.M13) * local.Extents.X;
        var by = new Vector3(m.M21, m.M22, m.M23) * local.Extents.Y;
        var bz = new Vector3(m.M31, m.M32, m.M33) * local.Extents.Z;
        return AddBox(Vector3.Transform(local.Center, m), bx, by, bz);
    }

    /// <summary>Adds a box given by its centre and three half edges; a sheared, flat, small or huge box is left out.</summary>
    public bool AddBox(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ)
    {
        float lx = halfX.Length(), ly = halfY.Length(), lz = halfZ.Length();
        if (!(lx > 1e-4f && ly > 1e-4f && lz > 1e-4f) || !float.IsFinite(lx + ly + lz) || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        // a sheared box is no box
        if (MathF.Abs(Vector3.Dot(halfX, halfY)) > 1e-3f * lx * ly || MathF.Abs(Vector3.Dot(halfY, halfZ)) > 1e-3f * ly * lz
            || MathF.Abs(Vector3.Dot(halfX, halfZ)) > 1e-3f * lx * lz) return false;
        var ext = Abs(halfX) + Abs(halfY) + Abs(halfZ);
        float wide = MathF.Max(ext.X, ext.Z) * 2f;
        // its two longest edges: it must be a wall or a block, not a post or a slab
        float a = lx * 2f, b = ly * 2f, c = lz * 2f;
        float mid = MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
        if (ext.Y * 2f < MinHeight || wide < MinWidth || wide > MaxWidth || mid < MinHeight) return false;
        if (_count == _occluders.Length) Array.Resize(ref _occluders, _count * 2);
        _occluders[_count++] = new Occluder(center, halfX, halfY, halfZ, new Bounds(center, ext * 2f));
        return true;
    }

    /// <summary>Draws the occluders within <paramref name="maxDistance"/> that the frustum may see into the grid, for a view
    /// with the eye's orthonormal axes, the vertical field of view in degrees and the width over height.</summary>
    public void Begin(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float fieldOfView, float aspect, float near, float maxDistance, in Frustum frustum)
    {
        long start = Stopwatch.GetTimestamp();
        _tested = 0;
        _hidden = 0;
        LastDrawn = 0;
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        _active = _count > 0 && float.IsFinite(eye.X + eye.Y + eye.Z) && float.IsFinite(aspect) && aspect > 1e-3f
            && IsUnit(right) && IsUnit(up) && IsUnit(forward) && float.IsFinite(near) && float.IsFinite(maxDistance);
        if (!_active) { LastBeginTicks = Stopwatch.GetTimestamp() - start; return; }
        _eye = eye; _right = right; _up = up; _forward = forward;
        _near = MathF.Max(near, 0.01f);
        // the grid spans a little more than the view, so a renderer whose projection differs by a hair is still covered
        _kx = Width * 0.5f / (tan * aspect) * ViewMargin;
        _ky = Height * 0.5f / tan * ViewMargin;
        Array.Fill(_depth, Empty);
        float maxSq = maxDistance * maxDistance;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var o = ref _occluders[i];
            if (Vector3.DistanceSquared(o.Bounds.ClosestPoint(eye), eye) > maxSq || !frustum.Intersects(o.Bounds)) continue;
            if (Draw(o)) LastDrawn++;
        }
        LastBeginTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>True when the occluders drawn this frame hide the whole box.</summary>
    public bool Hides(in Bounds b)
    {
        if (!_active) return false;
        Interlocked.Increment(ref _tested);
        var e = b.Extents;
        if (!float.IsFinite(b.Center.X + b.Center.Y + b.Center.Z + e.X + e.Y + e.Z) || e.X < 0 || e.Y < 0 || e.Z < 0) return false;
        Vector3 d = b.Center - _eye;
        float zc = Vector3.Dot(d, _forward);
        float zr = MathF.Abs(_forward.X) * e.X + MathF.Abs(_forward.Y) * e.Y + MathF.Abs(_forward.Z) * e.Z;
        float nearest = zc - zr;
        if (!(nearest > _near)) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = d + new Vector3((k & 1) == 0 ? -e.X : e.X, (k & 2) == 0 ? -e.Y : e.Y, (k & 4) == 0 ? -e.Z : e.Z);
            Project(p, out float sx, out float sy);
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        // every cell the outline touches, with a hair of slack for rounding
        int cx0 = (int)MathF.Max(0, MathF.Floor(x0 - 0.01f)), cx1 = (int)MathF.Min(Width - 1, MathF.Floor(x1 + 0.01f));
        int cy0 = (int)MathF.Max(0, MathF.Floor(y0 - 0.01f)), cy1 = (int)MathF.Min(Height - 1, MathF.Floor(y1 + 0.01f));
        // wholly off the grid: the frustum test decides
        if (cx0 > cx1 || cy0 > cy1) return false;
        for (int y = cy0; y <= cy1; y++)
        {
            int row = y * Width;
            for (int x = cx0; x <= cx1; x++)
                if (!(_depth[row + x] < nearest)) return false;
        }
        Interlocked.Increment(ref _hidden);
        return true;
    }

    /// <summary>Depth the grid holds at a cell (float.MaxValue where nothing covers it), for tests.</summary>
    public float DepthAt(int x, int y) => _depth[y * Width + x];

    private void Project(Vector3 d, out float sx, out float sy)
    {
        float z = Vector3.Dot(d, _forward);
        float inv = 1f / z;
        sx = Width * 0.5f + Vector3.Dot(d, _right) * _kx * inv;
        sy = Height * 0.5f - Vector3.Dot(d, _up) * _ky * inv;
    }

    // the box's outline on the grid at its farthest depth, then each face turned to the eye at that face's farthest
    // depth: cells wholly inside a polygon only
    private bool Draw(in Occluder o)
    {
        Span<float> px = stackalloc float[8], py = stackalloc float[8], pz = stackalloc float[8];
        float far = 0;
        Vector3 d = o.Center - _eye;
        for (int k = 0; k < 8; k++)
        {
            var p = d + ((k & 1) == 0 ? -o.X : o.X) + ((k & 2) == 0 ? -o.Y : o.Y) + ((k & 4) == 0 ? -o.Z : o.Z);
            float z = Vector3.Dot(p, _forward);
            if (!(z > _near)) return false;
            pz[k] = z;
            far = MathF.Max(far, z);
            Project(p, out px[k], out py[k]);
        }
        Span<int> poly = stackalloc int[9];
        int n = Hull(px, py, poly);
        if (n < 3 || !Fill(px, py, poly, n, far)) return false;
        for (int axis = 0; axis < 3; axis++)
        {
            var half = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float toward = Vector3.Dot(d, half);
            if (MathF.Abs(toward) <= half.LengthSquared()) continue;   // the eye is level with this pair of faces
            // the face nearer the eye, its corners in order around it
            int side = toward < 0 ? 1 << axis : 0, b = 1 << ((axis + 1) % 3), c = 1 << ((axis + 2) % 3);
            poly[0] = side; poly[1] = side | b; poly[2] = side | b | c; poly[3] = side | c;
            float faceFar = MathF.Max(MathF.Max(pz[poly[0]], pz[poly[1]]), MathF.Max(pz[poly[2]], pz[poly[3]]));
            if (faceFar < far) Fill(px, py, poly, 4, faceFar);
        }
        return true;
    }

    // the cells wholly inside a convex polygon take the depth where it is nearer than theirs; false when none is inside
    private bool Fill(ReadOnlySpan<float> px, ReadOnlySpan<float> py, ReadOnlySpan<int> poly, int n, float depth)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < n; i++) { top = MathF.Min(top, py[poly[i]]); bottom = MathF.Max(bottom, py[poly[i]]); }
        int r0 = (int)MathF.Max(0, MathF.Ceiling(top)), r1 = (int)MathF.Min(Height, MathF.Floor(bottom));
        if (r0 >= r1) return false;
        bool any = false;
        RowSpan(px, py, poly, n, r0, out float lPrev, out float rPrev);
        for (int r = r0; r < r1; r++)
        {
            RowSpan(px, py, poly, n, r + 1, out float l, out float rr);
            // a cell [x, x+1] x [r, r+1] lies inside when both its edges' rows cover it (the polygon is convex)
            float lo = MathF.Max(l, lPrev), hi = MathF.Min(rr, rPrev);
            lPrev = l; rPrev = rr;
            int c0 = (int)MathF.Max(0, MathF.Ceiling(lo)), c1 = (int)MathF.Min(Width, MathF.Floor(hi));
            int row = r * Width;
            for (int x = c0; x < c1; x++)
            {
                ref float cell = ref _depth[row + x];
                if (depth < cell) cell = depth;
                any = true;
            }
        }
        return any;
    }

    // where the outline crosses the row line y: leftmost and rightmost x (an empty span when it misses)
    private static void RowSpan(ReadOnlySpan<float> px, ReadOnlySpan<float> py, ReadOnlySpan<int> hull, int n, float y, out float left, out float right)
    {
        left = float.MaxValue; right = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            int a = hull[i], b = hull[(i + 1) % n];
            float ya = py[a], yb = py[b];
            if ((y < ya && y < yb) || (y > ya && y > yb)) continue;
            float x;
            if (MathF.Abs(yb - ya) < 1e-6f) { left = MathF.Min(left, MathF.Min(px[a], px[b])); right = MathF.Max(right, MathF.Max(px[a], px[b])); continue; }
            x = px[a] + (px[b] - px[a]) * ((y - ya) / (yb - ya));
            left = MathF.Min(left, x); right = MathF.Max(right, x);
        }
    }

    // convex hull of the points (monotone chain), as indices in order; returns how many
    private static int Hull(ReadOnlySpan<float> px, ReadOnlySpan<float> py, Span<int> hull)
    {
        Span<int> order = stackalloc int[8];
        int count = px.Length;
        for (int i = 0; i < count; i++) order[i] = i;
        for (int i = 1; i < count; i++)
        {
            int v = order[i], j = i - 1;
            while (j >= 0 && (px[order[j]] > px[v] || (px[order[j]] == px[v] && py[order[j]] > py[v]))) { order[j + 1] = order[j]; j--; }
            order[j + 1] = v;
        }
        Span<int> chain = stackalloc int[16];
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            while (k >= 2 && Cross(px, py, chain[k - 2], chain[k - 1], order[i]) <= 0) k--;
            chain[k++] = order[i];
        }
        for (int i = count - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(px, py, chain[k - 2], chain[k - 1], order[i]) <= 0) k--;
            chain[k++] = order[i];
        }
        int n = Math.Min(k - 1, hull.Length);
        for (int i = 0; i < n; i++) hull[i] = chain[i];
        return n;
    }

    private static float Cross(ReadOnlySpan<float> px, ReadOnlySpan<float> py, int o, int a, int b) =>
        (px[a] - px[o]) * (py[b] - py[o]) - (py[a] - py[o]) * (px[b] - px[o]);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static bool IsUnit(Vector3 v) { float l = v.LengthSquared(); return l > 0.98f && l < 1.02f; }
}
