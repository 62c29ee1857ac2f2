using System.Numerics;

namespace Zonefall.Engine.Physics;

/// <summary>A bounding volume tree over collider shapes, answering ray, swept-sphere and overlap queries exactly.</summary>
/// <remarks>Built lazily on the first query after colliders arrived, so loading a level builds it once. Colliders added
/// later wait in a short list that queries scan; a moved collider refits its branch; removal leaves a hole. Many
/// changes since the last build make the next query rebuild. Each collider holds its entry index, which a rebuild
/// rewrites; a collider sits in one tree at a time. A tree of moving entries rebuilds when refits have grown its
/// nodes' total surface (the cost of a query) well past what the last build left, not after a count of refits.</remarks>
internal sealed class ShapeTree(bool movingEntries)
{
    private struct Entry
    {
        public ShapeGeometry Geometry;
        public Vector3 Min, Max;
        public Collider? Collider;
        public int Leaf; // node holding the entry, or -1 while it waits for a build
    }

    private struct Node
    {
        public Vector3 Min;
        public int First; // leaf: first entry; inner: left child, the right one follows it
        public Vector3 Max;
        public int Count; // entries of a leaf; 0 for an inner node
    }

    private const int LeafSize = 4;
    private const int Bins = 12;
    private const int PendingLimit = 32;
    // an entry with this share of the scene's surface area would make every node above it span the scene
    private const float LargeShare = 0.1f;
    private const int MaxLarge = 8;
    // past this depth splits go by count, which bounds the traversal stacks
    private const int MaxDepth = 40;

    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private int _largeCount; // entries [0, _largeCount) are too large for the tree (a level's ground) and scanned first
    private int _builtCount; // entries [_largeCount, _builtCount) are in the tree; the rest wait
    private Node[] _nodes = new Node[16];
    private int[] _parents = new int[16];
    private int _nodeCount;
    private int _live, _holes, _refits;
    // total surface area of the nodes, as built and as refitted since
    private float _builtArea, _area;

    // traversal stacks, kept so queries neither allocate nor clear them; queries never nest
    private readonly int[] _stack = new int[MaxDepth + 40];
    private readonly float[] _near = new float[MaxDepth + 40];

    // build scratch, kept between builds
    private int[] _order = new int[64];
    private Vector3[] _centroids = new Vector3[64];
    private Entry[] _spare = new Entry[64];

    public int Count => _live;

    /// <summary>Nodes in the tree as last built, for measurements.</summary>
    internal int NodeCount => _nodeCount;

    /// <summary>Builds since the tree was made, for measurements and tests.</summary>
    internal int BuildCount { get; private set; }

    /// <summary>Refits grow a moving tree's nodes up to this multiple of their built surface before it is rebuilt.</summary>
    private const float AreaGrowthLimit = 1.5f;

    public void Add(Collider c, in ShapeGeometry g)
    {
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        int i = _entryCount++;
        ref var e = ref _entries[i];
        e.Collider = c;
        e.Geometry = g;
        g.GetBounds(out e.Min, out e.Max);
        e.Leaf = -1;
        c.TreeEntry = i;
        _live++;
    }

    /// <summary>Forgets every entry; the next query after new ones are added builds afresh.</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, _entryCount);
        _entryCount = _builtCount = _largeCount = _nodeCount = 0;
        _live = _holes = _refits = 0;
    }

    public void Update(Collider c, in ShapeGeometry g)
    {
        int i = c.TreeEntry;
        if ((uint)i >= (uint)_entryCount || !ReferenceEquals(_entries[i].Collider, c)) return;
        ref var e = ref _entries[i];
        e.Geometry = g;
        g.GetBounds(out e.Min, out e.Max);
        if (e.Leaf >= 0)
        {
            Refit(e.Leaf);
            _refits++;
        }
    }

    /// <summary>Leaves a hole where the collider was; a collider this tree does not hold is left alone.</summary>
    public void Remove(Collider c)
    {
        int i = c.TreeEntry;
        if ((uint)i >= (uint)_entryCount || !ReferenceEquals(_entries[i].Collider, c)) return;
        c.TreeEntry = -1;
        _entries[i].Collider = null;
        _live--;
        _holes++;
    }

    // ---- queries ----

    /// <summary>Nearest accepted entry along a ray (unit direction) closer than <paramref name="hit"/>'s distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, in QueryFilter filter, ref RaycastHit hit)
        => Cast(origin, 0f, default(RayTest), dir, filter, ref hit);

    private bool RayEntry(int k, Vector3 origin, Vector3 dir, Vector3 inv, in QueryFilter filter, ref float best, ref RaycastHit hit)
    {
        ref var e = ref _entries[k];
        if (e.Collider is not { } c || !(BoxEnter(e.Min, e.Max, origin, inv, 0f, best) <= best)) return false;
        if (!e.Geometry.Ray(origin, dir, best, out float t, out var normal) || !filter.Accepts(c)) return false;
        best = t;
        hit.Collider = c;
        hit.Distance = t;
        hit.Point = origin + dir * t;
        hit.Normal = normal;
        return true;
    }

    /// <summary>Every accepted entry along a ray within <paramref name="maxT"/>, inserted nearest first into <paramref name="results"/>.</summary>
    public void RaycastAll(Vector3 origin, Vector3 dir, float maxT, in QueryFilter filter, RaycastHit[] results, ref int count)
    {
        EnsureBuilt();
        var inv = Inverse(dir);
        for (int k = 0; k < _largeCount; k++) RayAllEntry(k, origin, dir, inv, maxT, filter, results, ref count);
        if (_nodeCount > 0)
        {
            var stack = _stack;
            int top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                ref var node = ref _nodes[stack[--top]];
                if (!(Enter(in node, origin, inv, 0f, maxT) <= maxT)) continue;
                if (node.Count == 0)
                {
                    stack[top++] = node.First;
                    stack[top++] = node.First + 1;
                    continue;
                }
                for (int k = node.First, end = node.First + node.Count; k < end; k++) RayAllEntry(k, origin, dir, inv, maxT, filter, results, ref count);
            }
        }
        for (int k = _builtCount; k < _entryCount; k++) RayAllEntry(k, origin, dir, inv, maxT, filter, results, ref count);
    }

    private void RayAllEntry(int k, Vector3 origin, Vector3 dir, Vector3 inv, float maxT, in QueryFilter filter, RaycastHit[] results, ref int count)
    {
        ref var e = ref _entries[k];
        if (e.Collider is not { } c || !(BoxEnter(e.Min, e.Max, origin, inv, 0f, maxT) <= maxT)) return;
        if (!e.Geometry.Ray(origin, dir, maxT, out float t, out var normal) || !filter.Accepts(c)) return;
        count = InsertSorted(results, count, new RaycastHit { Collider = c, Distance = t, Point = origin + dir * t, Normal = normal });
    }

    /// <summary>Nearest accepted entry met by a sphere swept along a unit direction, closer than <paramref name="hit"/>'s distance.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 dir, in QueryFilter filter, ref RaycastHit hit)
        => Cast(origin, radius, default(SweepTest), dir, filter, ref hit);

    /// <summary>The test a cast makes against one entry.</summary>
    private interface IEntryTest
    {
        bool Test(ShapeTree tree, int k, Vector3 origin, float radius, Vector3 dir, Vector3 inv, in QueryFilter filter, ref float best, ref RaycastHit hit);
    }

    private readonly struct RayTest : IEntryTest
    {
        public bool Test(ShapeTree tree, int k, Vector3 origin, float radius, Vector3 dir, Vector3 inv, in QueryFilter filter, ref float best, ref RaycastHit hit)
            => tree.RayEntry(k, origin, dir, inv, filter, ref best, ref hit);
    }

    private readonly struct SweepTest : IEntryTest
    {
        public bool Test(ShapeTree tree, int k, Vector3 origin, float radius, Vector3 dir, Vector3 inv, in QueryFilter filter, ref float best, ref RaycastHit hit)
            => tree.SweepEntry(k, origin, radius, dir, inv, filter, ref best, ref hit);
    }

    // a ray is a cast of radius 0; only the test against each entry differs. The test is a struct type argument, so
    // each kind of cast is compiled with its own test called directly
    private bool Cast<TTest>(Vector3 origin, float radius, TTest test, Vector3 dir, in QueryFilter filter, ref RaycastHit hit)
        where TTest : struct, IEntryTest
    {
        EnsureBuilt();
        bool found = false;
        float best = hit.Distance;
        var inv = Inverse(dir);
        for (int k = 0; k < _largeCount; k++)
            if (test.Test(this, k, origin, radius, dir, inv, filter, ref best, ref hit)) found = true;
        if (_nodeCount > 0)
        {
            var stack = _stack;
            var near = _near;
            int top = 0;
            if (Enter(in _nodes[0], origin, inv, radius, best) <= best) { stack[0] = 0; near[0] = 0f; top = 1; }
            while (top > 0)
            {
                top--;
                if (near[top] > best) continue;
                int n = stack[top];
                ref var node = ref _nodes[n];
                if (node.Count > 0)
                {
                    for (int k = node.First, end = node.First + node.Count; k < end; k++)
                        if (test.Test(this, k, origin, radius, dir, inv, filter, ref best, ref hit)) found = true;
                    continue;
                }
                Push(stack, near, ref top, node.First, Enter(in _nodes[node.First], origin, inv, radius, best),
                    Enter(in _nodes[node.First + 1], origin, inv, radius, best), best);
            }
        }
        for (int k = _builtCount; k < _entryCount; k++)
            if (test.Test(this, k, origin, radius, dir, inv, filter, ref best, ref hit)) found = true;
        return found;
    }

    private bool SweepEntry(int k, Vector3 origin, float radius, Vector3 dir, Vector3 inv, in QueryFilter filter, ref float best, ref RaycastHit hit)
    {
        ref var e = ref _entries[k];
        if (e.Collider is not { } c || !(BoxEnter(e.Min, e.Max, origin, inv, radius, best) <= best)) return false;
        if (!e.Geometry.SweepSphere(origin, radius, dir, best, out float t, out var point, out var normal) || !filter.Accepts(c)) return false;
        best = t;
        hit.Collider = c;
        hit.Distance = t;
        hit.Point = point;
        hit.Normal = normal;
        return true;
    }

    /// <summary>Accepted entries touching a sphere, appended to <paramref name="results"/> while it has room.</summary>
    public void Overlap(Vector3 center, float radius, in QueryFilter filter, Collider[] results, ref int count)
    {
        EnsureBuilt();
        float r2 = radius * radius;
        for (int k = 0; k < _largeCount && count < results.Length; k++) OverlapEntry(k, center, radius, r2, filter, results, ref count);
        if (_nodeCount > 0)
        {
            var stack = _stack;
            int top = 0;
            stack[top++] = 0;
            while (top > 0 && count < results.Length)
            {
                ref var node = ref _nodes[stack[--top]];
                if (!Touches(node.Min, node.Max, center, r2)) continue;
                if (node.Count == 0)
                {
                    stack[top++] = node.First;
                    stack[top++] = node.First + 1;
                    continue;
                }
                for (int k = node.First, end = node.First + node.Count; k < end && count < results.Length; k++)
                    OverlapEntry(k, center, radius, r2, filter, results, ref count);
            }
        }
        for (int k = _builtCount; k < _entryCount && count < results.Length; k++) OverlapEntry(k, center, radius, r2, filter, results, ref count);
    }

    private void OverlapEntry(int k, Vector3 center, float radius, float r2, in QueryFilter filter, Collider[] results, ref int count)
    {
        ref var e = ref _entries[k];
        if (e.Collider is not { } c || !Touches(e.Min, e.Max, center, r2)) return;
        if (e.Geometry.OverlapsSphere(center, radius) && filter.Accepts(c)) results[count++] = c;
    }

    // ---- traversal helpers ----

    /// <summary>Inverse of a direction with tiny components kept finite, so slab tests never multiply zero by infinity.</summary>
    internal static Vector3 Inverse(Vector3 d)
    {
        const float tiny = 1e-20f;
        return new Vector3(
            1f / (MathF.Abs(d.X) < tiny ? MathF.CopySign(tiny, d.X) : d.X),
            1f / (MathF.Abs(d.Y) < tiny ? MathF.CopySign(tiny, d.Y) : d.Y),
            1f / (MathF.Abs(d.Z) < tiny ? MathF.CopySign(tiny, d.Z) : d.Z));
    }

    private static float Enter(in Node n, Vector3 o, Vector3 inv, float grow, float maxT) => BoxEnter(n.Min, n.Max, o, inv, grow, maxT);

    /// <summary>Distance at which a ray enters a box grown by <paramref name="grow"/>; infinity when it misses within <paramref name="maxT"/>.</summary>
    internal static float BoxEnter(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float grow, float maxT)
    {
        // the plain hardware min and max: nothing here is NaN, as the inverse is finite and never zero
        var g = new Vector3(grow);
        var t0 = (min - g - o) * inv;
        var t1 = (max + g - o) * inv;
        var lo = Vector3.MinNative(t0, t1);
        var hi = Vector3.MaxNative(t0, t1);
        float enter = float.MaxNative(float.MaxNative(lo.X, lo.Y), float.MaxNative(lo.Z, 0f));
        float exit = float.MinNative(float.MinNative(hi.X, hi.Y), float.MinNative(hi.Z, maxT));
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    /// <summary>Pushes two children so the nearer one is visited first; misses are left out.</summary>
    private static void Push(int[] stack, float[] near, ref int top, int left, float tl, float tr, float best)
    {
        int right = left + 1;
        if (tl > tr)
        {
            (left, right) = (right, left);
            (tl, tr) = (tr, tl);
        }
        if (tr <= best) { stack[top] = right; near[top] = tr; top++; }
        if (tl <= best) { stack[top] = left; near[top] = tl; top++; }
    }

    internal static bool Touches(Vector3 min, Vector3 max, Vector3 c, float r2) => Vector3.DistanceSquared(Vector3.MinNative(Vector3.MaxNative(c, min), max), c) <= r2;

    internal static int InsertSorted(RaycastHit[] results, int count, in RaycastHit h)
    {
        int at = count;
        while (at > 0 && results[at - 1].Distance > h.Distance) at--;
        if (at >= results.Length) return count;
        int end = Math.Min(count, results.Length - 1);
        for (int k = end; k > at; k--) results[k] = results[k - 1];
        results[at] = h;
        return Math.Min(count + 1, results.Length);
    }

    // ---- building ----

    /// <summary>Rebuilds when colliders waited, left holes or moved often enough to make queries slower than a build.</summary>
    private void EnsureBuilt()
    {
        int waiting = _entryCount - _builtCount;
        bool worn = movingEntries ? _area > _builtArea * AreaGrowthLimit : _refits > 64 + _live;
        if (waiting <= PendingLimit && _holes <= PendingLimit + _live / 8 && !worn) return;
        Build();
    }

    /// <summary>Packs the live entries in leaf order and builds the tree over all of them by surface area.</summary>
    internal void Build()
    {
        BuildCount++;
        int n = 0;
        if (_order.Length < _entryCount)
        {
            int size = Math.Max(_entryCount, _order.Length * 2);
            _order = new int[size];
            _centroids = new Vector3[size];
        }
        for (int i = 0; i < _entryCount; i++)
        {
            if (_entries[i].Collider is null) continue;
            _order[n] = i;
            _centroids[i] = (_entries[i].Min + _entries[i].Max) * 0.5f;
            n++;
        }
        int large = SetAsideLarge(n);
        int capacity = Math.Max(1, 2 * n);
        if (_nodes.Length < capacity)
        {
            _nodes = new Node[capacity];
            _parents = new int[capacity];
        }
        _nodeCount = 0;
        if (n > large)
        {
            _nodeCount = 1;
            _parents[0] = -1;
            Split(0, large, n - large, 0);
        }
        // lay entries out in leaf order so a leaf's entries sit side by side
        if (_spare.Length < _entries.Length) _spare = new Entry[_entries.Length];
        for (int k = 0; k < n; k++) _spare[k] = _entries[_order[k]];
        Array.Clear(_entries, 0, _entryCount);
        (_entries, _spare) = (_spare, _entries);
        _entryCount = _builtCount = n;
        for (int k = 0; k < n; k++)
        {
            _entries[k].Collider!.TreeEntry = k;
            _entries[k].Leaf = -1;
        }
        _largeCount = large;
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var node = ref _nodes[i];
            if (node.Count == 0) continue;
            for (int k = node.First; k < node.First + node.Count; k++) _entries[k].Leaf = i;
        }
        _live = n;
        _holes = _refits = 0;
        float area = 0f;
        for (int i = 0; i < _nodeCount; i++) area += AreaOrZero(_nodes[i].Min, _nodes[i].Max);
        _builtArea = _area = area;
    }

    /// <summary>Moves the few entries that cover much of the scene to the front of the order; returns how many.</summary>
    private int SetAsideLarge(int n)
    {
        if (n <= 2 * LeafSize) return 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int k = 0; k < n; k++)
        {
            min = Vector3.MinNative(min, _entries[_order[k]].Min);
            max = Vector3.MaxNative(max, _entries[_order[k]].Max);
        }
        float limit = Area(min, max) * LargeShare;
        int large = 0;
        for (int k = 0; k < n && large < MaxLarge; k++)
        {
            ref var e = ref _entries[_order[k]];
            if (Area(e.Min, e.Max) < limit) continue;
            (_order[large], _order[k]) = (_order[k], _order[large]);
            large++;
        }
        return large;
    }

    private void Split(int nodeIndex, int start, int count, int depth)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int k = start; k < start + count; k++)
        {
            int i = _order[k];
            min = Vector3.MinNative(min, _entries[i].Min);
            max = Vector3.MaxNative(max, _entries[i].Max);
            cmin = Vector3.MinNative(cmin, _centroids[i]);
            cmax = Vector3.MaxNative(cmax, _centroids[i]);
        }
        ref var node = ref _nodes[nodeIndex];
        node.Min = min;
        node.Max = max;
        if (count <= LeafSize) { MakeLeaf(ref node, start, count); return; }

        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float lo = Along(cmin, axis), span = Along(extent, axis);
        int mid;
        if (span < 1e-6f || depth >= MaxDepth) mid = start + count / 2;
        else if (count <= 4 * LeafSize) mid = SplitAtMiddle(start, count, axis, lo + span * 0.5f);
        else
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binMin.Fill(new Vector3(float.PositiveInfinity));
            binMax.Fill(new Vector3(float.NegativeInfinity));
            float scale = Bins / span;
            for (int k = start; k < start + count; k++)
            {
                int i = _order[k];
                int b = Math.Min(Bins - 1, (int)((Along(_centroids[i], axis) - lo) * scale));
                binCount[b]++;
                binMin[b] = Vector3.MinNative(binMin[b], _entries[i].Min);
                binMax[b] = Vector3.MaxNative(binMax[b], _entries[i].Max);
            }
            // cost of each split plane between bins, from areas swept from both ends
            Span<float> leftCost = stackalloc float[Bins];
            var lmin = new Vector3(float.PositiveInfinity);
            var lmax = new Vector3(float.NegativeInfinity);
            int ln = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                ln += binCount[b];
                lmin = Vector3.MinNative(lmin, binMin[b]);
                lmax = Vector3.MaxNative(lmax, binMax[b]);
                leftCost[b] = ln == 0 ? 0f : Area(lmin, lmax) * ln;
            }
            var rmin = new Vector3(float.PositiveInfinity);
            var rmax = new Vector3(float.NegativeInfinity);
            int rn = 0;
            float bestCost = float.PositiveInfinity;
            int bestPlane = -1;
            for (int b = Bins - 1; b > 0; b--)
            {
                rn += binCount[b];
                rmin = Vector3.MinNative(rmin, binMin[b]);
                rmax = Vector3.MaxNative(rmax, binMax[b]);
                if (rn == 0 || rn == count) continue;
                float cost = leftCost[b - 1] + Area(rmin, rmax) * rn;
                if (cost < bestCost) { bestCost = cost; bestPlane = b; }
            }
            if (bestPlane < 0) mid = start + count / 2;
            else
            {
                // entries in bins below the plane go left
                int i0 = start, i1 = start + count - 1;
                while (i0 <= i1)
                {
                    int i = _order[i0];
                    int b = Math.Min(Bins - 1, (int)((Along(_centroids[i], axis) - lo) * scale));
                    if (b < bestPlane) i0++;
                    else { (_order[i0], _order[i1]) = (_order[i1], _order[i0]); i1--; }
                }
                mid = i0;
                if (mid == start || mid == start + count) mid = start + count / 2;
            }
        }
        int left = _nodeCount;
        _nodeCount += 2;
        node.First = left;
        node.Count = 0;
        _parents[left] = nodeIndex;
        _parents[left + 1] = nodeIndex;
        Split(left, start, mid - start, depth + 1);
        Split(left + 1, mid, start + count - mid, depth + 1);
    }

    /// <summary>Splits a few entries at the middle of their centres along an axis, which is cheaper than weighing bins.</summary>
    private int SplitAtMiddle(int start, int count, int axis, float middle)
    {
        int i0 = start, i1 = start + count - 1;
        while (i0 <= i1)
        {
            var c = _centroids[_order[i0]];
            float v = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
            if (v < middle) i0++;
            else { (_order[i0], _order[i1]) = (_order[i1], _order[i0]); i1--; }
        }
        return i0 == start || i0 == start + count ? start + count / 2 : i0;
    }

    private static void MakeLeaf(ref Node node, int start, int count)
    {
        node.First = start;
        node.Count = count;
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>Bounds of a leaf and the nodes above it made to fit their contents again, up to the first that keeps its bounds.</summary>
    private void Refit(int leaf)
    {
        ref var node = ref _nodes[leaf];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int k = node.First; k < node.First + node.Count; k++)
        {
            if (_entries[k].Collider is null) continue;
            min = Vector3.MinNative(min, _entries[k].Min);
            max = Vector3.MaxNative(max, _entries[k].Max);
        }
        if (!SetBounds(ref node, min, max)) return;
        for (int p = _parents[leaf]; p >= 0; p = _parents[p])
        {
            ref var parent = ref _nodes[p];
            ref var a = ref _nodes[parent.First];
            ref var b = ref _nodes[parent.First + 1];
            if (!SetBounds(ref parent, Vector3.MinNative(a.Min, b.Min), Vector3.MaxNative(a.Max, b.Max))) return;
        }
    }

    /// <summary>Gives a node new bounds, keeping the total surface up to date; false when they were the same.</summary>
    private bool SetBounds(ref Node node, Vector3 min, Vector3 max)
    {
        if (node.Min == min && node.Max == max) return false;
        // an emptied leaf has inverted bounds: it counts for nothing
        _area += AreaOrZero(min, max) - AreaOrZero(node.Min, node.Max);
        node.Min = min;
        node.Max = max;
        return true;
    }

    private static float AreaOrZero(Vector3 min, Vector3 max) => min.X <= max.X ? Area(min, max) : 0f;
}
