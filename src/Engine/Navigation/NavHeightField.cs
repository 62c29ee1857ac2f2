using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>Solid spans per grid column, rasterised from boxes; the raw material of a bake.</summary>
internal sealed class NavHeightField
{
    private const float MergeGap = 0.01f;

    public readonly float Cs, Ox, Oz;
    public readonly int W, D;
    public readonly int[] Head;
    public float[] Min = new float[1024], Max = new float[1024];
    public int[] Next = new int[1024];
    public bool[] Walk = new bool[1024];
    private int _count, _free = -1;

    public NavHeightField(float cs, float ox, float oz, int w, int d)
    {
        Cs = cs; Ox = ox; Oz = oz; W = w; D = d;
        Head = new int[w * d];
        Array.Fill(Head, -1);
    }

    /// <summary>Adds the part of a box that covers each column centre; the top face counts as walkable when flat enough.</summary>
    public void AddBox(in OrientedBox box, float cosSlope)
    {
        var q = box.Rotation;
        float ql = q.Length();
        q = ql > 1e-6f && float.IsFinite(ql) ? Quaternion.Normalize(q) : Quaternion.Identity;
        var m = Matrix4x4.CreateFromQuaternion(q);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var h = box.HalfExtents;
        // thin walls must still cover a column centre, whatever their angle to the grid
        float thin = Cs * 0.71f;
        if (MathF.Abs(ax.Y) < 0.7f && h.X < thin) h.X = thin;
        if (MathF.Abs(ay.Y) < 0.7f && h.Y < thin) h.Y = thin;
        if (MathF.Abs(az.Y) < 0.7f && h.Z < thin) h.Z = thin;

        var c = box.Center;
        float ex = MathF.Abs(ax.X) * h.X + MathF.Abs(ay.X) * h.Y + MathF.Abs(az.X) * h.Z;
        float ez = MathF.Abs(ax.Z) * h.X + MathF.Abs(ay.Z) * h.Y + MathF.Abs(az.Z) * h.Z;
        int ix0 = Math.Max(0, (int)MathF.Ceiling((c.X - ex - Ox) / Cs - 0.5f)), ix1 = Math.Min(W - 1, (int)MathF.Floor((c.X + ex - Ox) / Cs - 0.5f));
        int iz0 = Math.Max(0, (int)MathF.Ceiling((c.Z - ez - Oz) / Cs - 0.5f)), iz1 = Math.Min(D - 1, (int)MathF.Floor((c.Z + ez - Oz) / Cs - 0.5f));
        if (ix0 > ix1 || iz0 > iz1) return;

        bool aligned = MathF.Abs(ay.Y) > 0.99999f && MathF.Abs(ax.Z) < 1e-5f;
        if (aligned)
        {
            // upright and square to the grid: the same span in every column
            float lo = c.Y - h.Y, hi = c.Y + h.Y;
            for (int iz = iz0; iz <= iz1; iz++)
                for (int ix = ix0; ix <= ix1; ix++) Insert(ix + iz * W, lo, hi, true);
            return;
        }

        // local frame: p = R^T (column - c), and world up in local axes
        var up = new Vector3(ax.Y, ay.Y, az.Y);
        for (int iz = iz0; iz <= iz1; iz++)
        {
            float wz = Oz + (iz + 0.5f) * Cs - c.Z;
            for (int ix = ix0; ix <= ix1; ix++)
            {
                float wx = Ox + (ix + 0.5f) * Cs - c.X;
                // the vertical line through the column at world y = c.Y
                var p = new Vector3(ax.X * wx + ax.Z * wz, ay.X * wx + ay.Z * wz, az.X * wx + az.Z * wz);
                float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
                float exitUp = 0;
                if (!Slab(p.X, up.X, h.X, ref tmin, ref tmax, ref exitUp)) continue;
                if (!Slab(p.Y, up.Y, h.Y, ref tmin, ref tmax, ref exitUp)) continue;
                if (!Slab(p.Z, up.Z, h.Z, ref tmin, ref tmax, ref exitUp)) continue;
                if (tmin > tmax || !float.IsFinite(tmin) || !float.IsFinite(tmax)) continue;
                Insert(ix + iz * W, c.Y + tmin, c.Y + tmax, exitUp >= cosSlope);
            }
        }
    }

    private static bool Slab(float p, float d, float h, ref float tmin, ref float tmax, ref float exitUp)
    {
        if (MathF.Abs(d) < 1e-6f) return MathF.Abs(p) <= h;
        float t1 = (-h - p) / d, t2 = (h - p) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) { tmax = t2; exitUp = MathF.Abs(d); }
        return tmin <= tmax;
    }

    /// <summary>Adds a solid span to a column, merging it with the spans it touches.</summary>
    public void Insert(int col, float lo, float hi, bool walk)
    {
        int prev = -1, cur = Head[col];
        while (cur != -1)
        {
            if (Max[cur] < lo - MergeGap) { prev = cur; cur = Next[cur]; continue; }
            if (Min[cur] > hi + MergeGap) break;
            if (Max[cur] > hi + MergeGap) { walk = Walk[cur]; hi = Max[cur]; }
            else if (Max[cur] >= hi - MergeGap) { walk |= Walk[cur]; hi = MathF.Max(hi, Max[cur]); }
            if (Min[cur] < lo) lo = Min[cur];
            int next = Next[cur];
            Next[cur] = _free;
            _free = cur;
            if (prev == -1) Head[col] = next; else Next[prev] = next;
            cur = next;
        }
        int n = Alloc();
        Min[n] = lo; Max[n] = hi; Walk[n] = walk; Next[n] = cur;
        if (prev == -1) Head[col] = n; else Next[prev] = n;
    }

    private int Alloc()
    {
        if (_free != -1) { int f = _free; _free = Next[f]; return f; }
        if (_count == Min.Length)
        {
            int size = Min.Length * 2;
            Array.Resize(ref Min, size); Array.Resize(ref Max, size);
            Array.Resize(ref Next, size); Array.Resize(ref Walk, size);
        }
        return _count++;
    }

    /// <summary>True when some solid span of a column overlaps the open interval (lo, hi).</summary>
    public bool Blocked(int col, float lo, float hi)
    {
        for (int s = Head[col]; s != -1; s = Next[s])
        {
            if (Min[s] >= hi) return false;
            if (Max[s] > lo) return true;
        }
        return false;
    }
}
