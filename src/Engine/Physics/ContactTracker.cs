using System.Numerics;
using Jitter2.Dynamics;

namespace Zonefall.Engine.Physics;

/// <summary>Solid contacts: begun and ended by the solver, reported after the step as collision enter and exit calls.</summary>
/// <remarks>The solver does not report the end of contacts of removed shapes, so removal sends those exits here.</remarks>
internal sealed class ContactTracker
{
    private sealed class Record
    {
        public ArbiterKey Key;
        public Arbiter Arbiter = null!;
        public Collider A = null!, B = null!;
        public bool Entered, Removed, Cancelled;
        public int Index = -1;
        public Collision? ToA, ToB;
        public Vector3 RelativeVelocity; // of B against A, taken before the solver answers the impact
    }

    private readonly World _world;
    private readonly PhysicsWorld _physics;
    private readonly Dictionary<ArbiterKey, Record> _byKey = new();
    private readonly SlotList<Record> _records = new(static r => ref r.Index);
    private readonly List<(Record Rec, bool Begin)> _events = new();
    private readonly Stack<List<Record>> _scratch = new();

    public ContactTracker(World world, PhysicsWorld physics)
    {
        _world = world;
        _physics = physics;
    }

    public int Count => _records.Count;

    /// <summary>Raised inside the step when two shapes start touching.</summary>
    public void OnBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (_byKey.ContainsKey(key)) return;
        var a = _physics.ColliderOfShape(key.Key1);
        var b = _physics.ColliderOfShape(key.Key2);
        if (a is null || b is null) return;
        var rec = new Record { Key = key, Arbiter = arbiter, A = a, B = b, RelativeVelocity = VelocityOf(b) - VelocityOf(a) };
        _records.Add(rec);
        _byKey[key] = rec;
        ApplyMaterial(rec);
        _events.Add((rec, true));
    }

    /// <summary>Raised inside the step when two shapes stop touching.</summary>
    public void OnEnd(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!_byKey.TryGetValue(key, out var rec)) return;
        if (rec.ToA is null) Capture(rec);
        Drop(rec);
        _events.Add((rec, false));
    }

    /// <summary>Writes combined friction and bounciness into every live contact, so material edits apply at once.</summary>
    public void ApplyMaterials()
    {
        for (int i = 0; i < _records.Count; i++) ApplyMaterial(_records[i]);
    }

    private static void ApplyMaterial(Record rec)
    {
        var ma = rec.A.EffectiveMaterial;
        var mb = rec.B.EffectiveMaterial;
        ref var data = ref rec.Arbiter.Handle.Data;
        float fa = ma?.SolverFriction ?? 0.6f, fb = mb?.SolverFriction ?? 0.6f;
        data.Friction = PhysicMaterial.Combine(fa, fb, ma?.FrictionCombine ?? PhysicMaterialCombine.Average, mb?.FrictionCombine ?? PhysicMaterialCombine.Average);
        data.Restitution = Math.Clamp(PhysicMaterial.Combine(ma?.Bounciness ?? 0f, mb?.Bounciness ?? 0f,
            ma?.BounceCombine ?? PhysicMaterialCombine.Average, mb?.BounceCombine ?? PhysicMaterialCombine.Average), 0f, 1f);
    }

    /// <summary>Builds the reports of contacts begun in this step while the solver's contact data is still valid.</summary>
    public void Capture()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var (rec, begin) = _events[i];
            if (begin && !rec.Removed && rec.ToA is null) Capture(rec);
        }
    }

    private static void Capture(Record rec)
    {
        ref var data = ref rec.Arbiter.Handle.Data;
        int n = 0;
        for (int k = 0; k < 4; k++) if ((data.UsageMask & (1u << k)) != 0) n++;
        var toA = new ContactPoint[n];
        var toB = new ContactPoint[n];
        var p1 = rec.Arbiter.Body1.Position.ToV();
        int j = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((data.UsageMask & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref data, k);
            var point = p1 + c.RelativePosition1.ToV();
            var normal = c.Normal.ToV();
            // the library's normal pushes the second shape away from the first
            toA[j] = new ContactPoint(point, -normal, 0f, rec.A, rec.B);
            toB[j] = new ContactPoint(point, normal, 0f, rec.B, rec.A);
            j++;
        }
        rec.ToA = new Collision(rec.B, rec.RelativeVelocity, toA);
        rec.ToB = new Collision(rec.A, -rec.RelativeVelocity, toB);
    }

    private static ref ContactData.Contact ContactAt(ref ContactData d, int k)
    {
        switch (k)
        {
            case 0: return ref d.Contact0;
            case 1: return ref d.Contact1;
            case 2: return ref d.Contact2;
            default: return ref d.Contact3;
        }
    }

    private static Vector3 VelocityOf(Collider c) => c.Body?.Native is { } n ? n.Velocity.ToV() : Vector3.Zero;

    /// <summary>Delivers the enter and exit calls of the last step in the order they happened.</summary>
    public void Dispatch()
    {
        var lc = _world.Lifecycle;
        for (int i = 0; i < _events.Count; i++)
        {
            var (rec, begin) = _events[i];
            if (rec.Cancelled || rec.ToA is null) continue;
            if (begin) { rec.Entered = true; Send(lc, true, rec); }
            else if (rec.Entered) { rec.Entered = false; Send(lc, false, rec); }
        }
        _events.Clear();
    }

    /// <summary>Ends every contact of a collider that is leaving, with exit calls to both sides.</summary>
    public void Remove(Collider c)
    {
        if (_records.Count == 0 && _events.Count == 0) return;
        var gone = _scratch.Count > 0 ? _scratch.Pop() : new List<Record>();
        for (int i = _records.Count - 1; i >= 0; i--)
        {
            var r = _records[i];
            if (!ReferenceEquals(r.A, c) && !ReferenceEquals(r.B, c)) continue;
            Drop(r);
            gone.Add(r);
        }
        // contacts begun in this step but not yet reported are forgotten, never half-reported
        for (int i = 0; i < _events.Count; i++)
        {
            var r = _events[i].Rec;
            if ((ReferenceEquals(r.A, c) || ReferenceEquals(r.B, c)) && !r.Entered) r.Cancelled = true;
        }
        var lc = _world.Lifecycle;
        for (int i = 0; i < gone.Count; i++)
        {
            var r = gone[i];
            if (r.Entered) { r.Entered = false; Send(lc, false, r); }
        }
        gone.Clear();
        _scratch.Push(gone);
    }

    private void Drop(Record rec)
    {
        if (rec.Removed) return;
        rec.Removed = true;
        _records.Remove(rec);
        _byKey.Remove(rec.Key);
    }

    private static void Send(Lifecycle lc, bool enter, Record rec)
    {
        var toA = rec.ToA!;
        var toB = rec.ToB!;
        SendSide(lc, enter, rec.A, toA);
        SendSide(lc, enter, rec.B, toB);
    }

    private static void SendSide(Lifecycle lc, bool enter, Collider self, Collision report)
    {
        var go = self.GameObject;
        if (enter) lc.SendCollisionEnter(go, report); else lc.SendCollisionExit(go, report);
        var rb = self.Body;
        if (rb is null || ReferenceEquals(rb.GameObject, go)) return;
        if (enter) lc.SendCollisionEnter(rb.GameObject, report); else lc.SendCollisionExit(rb.GameObject, report);
    }
}
