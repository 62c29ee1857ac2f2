using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>A* over regions and string-pulling through their portals; keeps its scratch buffers between queries.</summary>
internal sealed class NavPathfinder
{
    private NavMeshData? _mesh;
    private NavManualLinks _manual = new();
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>(), _via = Array.Empty<int>(), _seen = Array.Empty<int>(), _closed = Array.Empty<int>();
    private Vector3[] _pos = Array.Empty<Vector3>();
    private int _stamp;

    private int[] _heapNode = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;

    private int[] _route = new int[64], _routeFrom = new int[64];
    private Vector3[] _left = new Vector3[64], _right = new Vector3[64];

    /// <summary>Node expansions of the last search (for measurements); 0 when a remembered route was used.</summary>
    public int LastExpanded { get; private set; }

    // changes with every new mesh or set of links, which is when a remembered route may no longer hold
    private int _epoch;

    public void Attach(NavMeshData? mesh, NavManualLinks manual)
    {
        _mesh = mesh;
        _manual = manual;
        _epoch++;
        int n = mesh?.RegionCount ?? 0;
        if (_g.Length < n)
        {
            _g = new float[n]; _parent = new int[n]; _via = new int[n];
            _seen = new int[n]; _closed = new int[n]; _pos = new Vector3[n];
            _stamp = 0;
        }
        // Room for the largest search this mesh allows, so none grows a buffer during play: a region is expanded once,
        // so each edge and manual link is relaxed (pushed) once at most, and a route crosses each region once at most.
        int pushes = 1 + (mesh?.Edges.Length ?? 0) + manual.Count;
        if (_heapNode.Length < pushes) { _heapNode = new int[pushes]; _heapKey = new float[pushes]; }
        if (_route.Length < n) { _route = new int[n]; _routeFrom = new int[n]; }
        if (_left.Length < n + 2) { _left = new Vector3[n + 2]; _right = new Vector3[n + 2]; }
    }

    /// <summary>Fills <paramref name="path"/> from one point to another; false when no path starts there.</summary>
    /// <remarks>With a <paramref name="memo"/>, a goal that cannot be reached is searched for once per start region: a
    /// search that fails to reach its goal has searched every region it can reach, so from anywhere in the same region,
    /// to the same goal, on the same mesh and links, it ends in the same place along the same regions. The corners are
    /// drawn again from the new start through the remembered regions.</remarks>
    public bool Find(Vector3 from, Vector3 to, int mask, NavMeshPath path, NavRouteMemo? memo = null)
    {
        path.ClearCorners();
        var m = _mesh;
        if (m is null || m.RegionCount == 0 || !Finite(from) || !Finite(to)) return false;
        float snap = MathF.Max(m.Settings.AgentHeight, 2f * m.Cs);
        int startCell = m.Nearest(from, snap, mask, out var start);
        if (startCell < 0) return false;
        int goalCell = m.Nearest(to, snap, mask, out var goal);
        int startRegion = m.Region(startCell);
        int goalRegion = goalCell >= 0 ? m.Region(goalCell) : -1;
        if (goalCell < 0) goal = to;

        if (memo is not null && memo.Holds(m, _epoch, mask, startRegion, to))
        {
            LastExpanded = 0;
            if (_route.Length < memo.Steps) { _route = new int[memo.Steps * 2]; _routeFrom = new int[memo.Steps * 2]; }
            Array.Copy(memo.Via, _route, memo.Steps);
            Array.Copy(memo.From, _routeFrom, memo.Steps);
            CornersAlong(memo.Steps, start, memo.EndPoint, path);
            path.Status = NavMeshPathStatus.Partial;
            return true;
        }

        int end = Search(startRegion, start, goalRegion, goal, mask);
        bool complete = end == goalRegion;
        if (!complete)
        {
            // nearest reachable point to the goal, inside the closest region reached
            ref readonly var reg = ref m.Regions[end];
            float cx = Math.Clamp(goal.X, reg.X0 + 1e-3f, reg.X1 - 1e-3f), cz = Math.Clamp(goal.Z, reg.Z0 + 1e-3f, reg.Z1 - 1e-3f);
            int cell = m.RegionCell(end, m.ColumnX(cx), m.ColumnZ(cz));
            goal = new Vector3(cx, m.SurfaceY(cell, cx, cz), cz);
        }
        int steps = CollectRoute(startRegion, end);
        CornersAlong(steps, start, goal, path);
        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        if (memo is not null)
        {
            if (complete) memo.Forget();
            else memo.Keep(m, _epoch, mask, startRegion, to, goal, _route, _routeFrom, steps);
        }
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Returns the goal region when reached, else the reached region nearest to the goal.</summary>
    private int Search(int start, Vector3 startPos, int goal, Vector3 goalPos, int mask)
    {
        var m = _mesh!;
        var regs = m.Regions;
        var edges = m.Edges;
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = 1; }
        int stamp = _stamp;
        _heapCount = 0;
        _seen[start] = stamp; _g[start] = 0; _parent[start] = -1; _via[start] = -1; _pos[start] = startPos;
        Push(start, Vector3.Distance(startPos, goalPos));
        int best = start;
        float bestDist = float.MaxValue;
        int expanded = 0;
        var manualHead = _manual.Head;
        var manual = _manual.Records;

        while (_heapCount > 0)
        {
            int n = Pop();
            if (_closed[n] == stamp) continue;
            _closed[n] = stamp;
            expanded++;
            if (n == goal) { best = n; break; }
            float d = DistanceToRegion(regs[n], goalPos);
            if (d < bestDist) { bestDist = d; best = n; }
            var p = _pos[n];
            float gn = _g[n];
            ref readonly var reg = ref regs[n];
            int e1 = reg.EdgeStart + reg.EdgeCount;
            for (int e = reg.EdgeStart; e < e1; e++)
            {
                ref readonly var edge = ref edges[e];
                int to = edge.To;
                if (_closed[to] == stamp || !NavMeshData.InMask(regs[to].Area, mask)) continue;
                Vector3 q;
                float cost;
                if (edge.Link < 0) { q = PortalPoint(edge.A, edge.B, p, goalPos); cost = Vector3.Distance(p, q); }
                else { q = edge.B; cost = Vector3.Distance(p, edge.A) + Vector3.Distance(edge.A, edge.B); }
                Relax(n, to, e, q, gn + cost, goal, goalPos, stamp);
            }
            if (n < manualHead.Length)
                for (int k = manualHead[n]; k >= 0; k = manual[k].Next)
                {
                    ref readonly var link = ref manual[k];
                    int to = link.ToRegion;
                    if (_closed[to] == stamp || !NavMeshData.InMask(regs[to].Area, mask) || !NavMeshData.InMask(link.Area, mask)) continue;
                    float cost = Vector3.Distance(p, link.Start) + Vector3.Distance(link.Start, link.End);
                    Relax(n, to, -2 - k, link.End, gn + cost, goal, goalPos, stamp);
                }
        }
        LastExpanded = expanded;
        return best;
    }

    private void Relax(int from, int to, int via, Vector3 q, float g, int goal, Vector3 goalPos, int stamp)
    {
        float h = Vector3.Distance(q, goalPos);
        if (to == goal) { g += h; h = 0; }
        if (_seen[to] == stamp && g >= _g[to]) return;
        _seen[to] = stamp;
        _g[to] = g; _parent[to] = from; _via[to] = via; _pos[to] = q;
        Push(to, g + h);
    }

    private static float DistanceToRegion(in NavRegion r, Vector3 p)
    {
        float dx = p.X < r.X0 ? r.X0 - p.X : p.X > r.X1 ? p.X - r.X1 : 0f;
        float dz = p.Z < r.Z0 ? r.Z0 - p.Z : p.Z > r.Z1 ? p.Z - r.Z1 : 0f;
        float dy = p.Y < r.MinY ? r.MinY - p.Y : p.Y > r.MaxY ? p.Y - r.MaxY : 0f;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>Where the straight line from p toward the goal crosses the portal, kept on the portal.</summary>
    private static Vector3 PortalPoint(Vector3 a, Vector3 b, Vector3 p, Vector3 goal)
    {
        float ux = b.X - a.X, uz = b.Z - a.Z;
        float vx = goal.X - p.X, vz = goal.Z - p.Z;
        float den = vx * uz - vz * ux;
        float t;
        if (MathF.Abs(den) > 1e-9f) t = ((a.X - p.X) * vz - (a.Z - p.Z) * vx) / den;
        else
        {
            float len2 = ux * ux + uz * uz;
            t = len2 > 0 ? ((p.X - a.X) * ux + (p.Z - a.Z) * uz) / len2 : 0.5f;
        }
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return a + (b - a) * t;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int node = _heapNode[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heapNode[i] = _heapNode[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
        return top;
    }

    // ---- corners ----

    /// <summary>Lays the searched route from the start region to the end region into the route buffers; returns its steps.</summary>
    private int CollectRoute(int startRegion, int endRegion)
    {
        int steps = 0;
        for (int r = endRegion; r != startRegion; r = _parent[r]) steps++;
        if (_route.Length < steps) { _route = new int[steps * 2]; _routeFrom = new int[steps * 2]; }
        int k = steps;
        for (int r = endRegion; r != startRegion; r = _parent[r]) { k--; _route[k] = _via[r]; _routeFrom[k] = _parent[r]; }
        return steps;
    }

    /// <summary>The corners from a start through the first <paramref name="steps"/> crossings of the route buffers to a goal.</summary>
    private void CornersAlong(int steps, Vector3 start, Vector3 goal, NavMeshPath path)
    {
        var m = _mesh!;
        if (_left.Length < steps + 2) { _left = new Vector3[steps * 2 + 2]; _right = new Vector3[steps * 2 + 2]; }

        var segStart = start;
        int portals = 0;
        for (int i = 0; i < steps; i++)
        {
            int via = _route[i];
            bool isLink;
            Vector3 a, b;
            OffMeshLinkData data = default;
            if (via >= 0)
            {
                ref readonly var e = ref m.Edges[via];
                a = e.A; b = e.B;
                isLink = e.Link >= 0;
                if (isLink) data = new OffMeshLinkData(a, b, m.Links[e.Link].Type, null);
            }
            else
            {
                ref readonly var rec = ref _manual.Records[-2 - via];
                a = rec.Start; b = rec.End;
                isLink = true;
                data = new OffMeshLinkData(a, b, OffMeshLinkType.Manual, rec.Owner);
            }
            if (!isLink)
            {
                var c = m.Regions[_routeFrom[i]].Center;
                // left and right as seen from inside the region being left
                bool aIsLeft = Cross(b.X - c.X, b.Z - c.Y, a.X - c.X, a.Z - c.Y) > 0;
                _left[portals] = aIsLeft ? a : b;
                _right[portals] = aIsLeft ? b : a;
                portals++;
                continue;
            }
            Funnel(segStart, a, portals, path);
            path.MarkLastAsLink(data);
            path.AddCorner(b);
            segStart = b;
            portals = 0;
        }
        Funnel(segStart, goal, portals, path);
    }

    private static float Cross(float ux, float uz, float vx, float vz) => ux * vz - uz * vx;

    private static float Side(Vector3 apex, Vector3 ray, Vector3 p) => Cross(ray.X - apex.X, ray.Z - apex.Z, p.X - apex.X, p.Z - apex.Z);

    /// <summary>String-pulls from a start through <paramref name="count"/> portals to an end; appends the corners (start included).</summary>
    private void Funnel(Vector3 start, Vector3 end, int count, NavMeshPath path)
    {
        // the end is one more portal of zero width
        _left[count] = end;
        _right[count] = end;
        int total = count + 1;
        path.AddCorner(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = -1, leftIndex = -1, rightIndex = -1;
        for (int i = 0; i < total; i++)
        {
            var nl = _left[i];
            var nr = _right[i];

            // a new right edge that does not widen the funnel
            if (Side(apex, right, nr) >= 0f)
            {
                if (Same(apex, right) || Side(apex, left, nr) < 0f) { right = nr; rightIndex = i; }
                else
                {
                    // it crosses the left edge: the left point becomes a corner
                    apex = left; apexIndex = leftIndex;
                    path.AddCorner(apex);
                    right = left = apex; rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Side(apex, left, nl) <= 0f)
            {
                if (Same(apex, left) || Side(apex, right, nl) > 0f) { left = nl; leftIndex = i; }
                else
                {
                    apex = right; apexIndex = rightIndex;
                    path.AddCorner(apex);
                    right = left = apex; rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.AddCorner(end);
    }

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;
}
