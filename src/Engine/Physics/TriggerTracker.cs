namespace Zonefall.Engine.Physics;

/// <summary>Trigger overlaps: pairs recorded during a step, diffed after it into enter, stay and exit calls.</summary>
/// <remarks>The solver only reports pairs with an awake dynamic body, so pairs of two non-dynamic bodies are tested
/// here after each step, and pairs whose dynamic side sleeps are carried over unchanged.</remarks>
internal sealed class TriggerTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Seen;
        public bool Entered;
        public int Index = -1;
    }

    private readonly struct Pending(Kind kind, Pair pair, Collider a, Collider b)
    {
        public readonly Kind Kind = kind;
        public readonly Pair Pair = pair;
        public readonly Collider A = a, B = b;
    }

    private readonly World _world;
    private readonly Dictionary<long, Pair> _byKey = new();
    private readonly SlotList<Pair> _pairs = new(static p => ref p.Index);
    private readonly Stack<Pair> _pool = new();
    private readonly List<Pending> _events = new();
    private readonly Stack<List<Pair>> _scratch = new();
    private int _stamp;

    public TriggerTracker(World world) => _world = world;

    public int Count => _pairs.Count;

    public void BeginStep() => _stamp++;

    public static long KeyOf(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Notes that two colliders, at least one a trigger, overlap in this step.</summary>
    public void Record(Collider a, Collider b)
    {
        if (a.Slot < 0 || b.Slot < 0 || ReferenceEquals(a, b)) return;
        long key = KeyOf(a, b);
        if (_byKey.TryGetValue(key, out var p)) { p.Seen = _stamp; return; }
        p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        if (a.Id > b.Id) (a, b) = (b, a);
        p.A = a; p.B = b; p.Key = key; p.Seen = _stamp; p.Entered = false;
        _pairs.Add(p);
        _byKey[key] = p;
    }

    public bool Contains(Collider a, Collider b) => _byKey.ContainsKey(KeyOf(a, b));

    /// <summary>Whether two colliders were already recorded overlapping in this step: testing them again changes nothing.</summary>
    public bool RecordedThisStep(Collider a, Collider b) => _byKey.TryGetValue(KeyOf(a, b), out var p) && p.Seen == _stamp;

    /// <summary>Turns this step's records into calls: new pairs enter, kept pairs stay, missing pairs exit.</summary>
    public void Diff()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.Seen != _stamp && Sleeping(p)) p.Seen = _stamp;
            if (p.Seen == _stamp)
            {
                _events.Add(new Pending(p.Entered ? Kind.Stay : Kind.Enter, p, p.A, p.B));
                p.Entered = true;
            }
            else
            {
                if (p.Entered) _events.Add(new Pending(Kind.Exit, p, p.A, p.B));
                RemoveAt(p);
            }
        }
    }

    /// <summary>A pair whose dynamic side sleeps is not tested by the solver; it lasts until something wakes.</summary>
    private static bool Sleeping(Pair p)
    {
        var ka = PhysicsWorld.KindOf(p.A);
        var kb = PhysicsWorld.KindOf(p.B);
        if (ka != BodyKind.Dynamic && kb != BodyKind.Dynamic) return false;
        return !AwakeDynamic(p.A, ka) && !AwakeDynamic(p.B, kb);
    }

    private static bool AwakeDynamic(Collider c, BodyKind kind) => kind == BodyKind.Dynamic && c.Body!.Native is { IsActive: true };

    /// <summary>Delivers the calls gathered by the last diff; pairs removed meanwhile are skipped.</summary>
    public void Dispatch()
    {
        var lc = _world.Lifecycle;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind != Kind.Exit && (!_byKey.TryGetValue(e.Pair.Key, out var live) || !ReferenceEquals(live, e.Pair) || !ReferenceEquals(e.Pair.A, e.A))) continue;
            Send(lc, e.Kind, e.A, e.B);
        }
        _events.Clear();
    }

    /// <summary>Ends every overlap of a collider that is leaving, with exit calls to both sides.</summary>
    public void Remove(Collider c)
    {
        if (_pairs.Count == 0) return;
        var gone = _scratch.Count > 0 ? _scratch.Pop() : new List<Pair>();
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) continue;
            RemoveAt(p, recycle: false);
            gone.Add(p);
        }
        var lc = _world.Lifecycle;
        for (int i = 0; i < gone.Count; i++)
        {
            var p = gone[i];
            if (p.Entered) Send(lc, Kind.Exit, p.A, p.B);
            p.A = p.B = null!;
            _pool.Push(p);
        }
        gone.Clear();
        _scratch.Push(gone);
    }

    private void RemoveAt(Pair p, bool recycle = true)
    {
        _pairs.Remove(p);
        _byKey.Remove(p.Key);
        if (recycle) { p.Key = -1; _pool.Push(p); }
    }

    private static void Send(Lifecycle lc, Kind kind, Collider a, Collider b)
    {
        SendSide(lc, kind, a, b);
        SendSide(lc, kind, b, a);
    }

    /// <summary>The collider's object hears it, and so does its body's object when that is another one.</summary>
    private static void SendSide(Lifecycle lc, Kind kind, Collider self, Collider other)
    {
        var go = self.GameObject;
        Send(lc, kind, go, other);
        var rb = self.Body;
        if (rb is not null && !ReferenceEquals(rb.GameObject, go)) Send(lc, kind, rb.GameObject, other);
    }

    private static void Send(Lifecycle lc, Kind kind, GameObject go, Collider other)
    {
        switch (kind)
        {
            case Kind.Enter: lc.SendTriggerEnter(go, other); break;
            case Kind.Stay: lc.SendTriggerStay(go, other); break;
            default: lc.SendTriggerExit(go, other); break;
        }
    }
}
