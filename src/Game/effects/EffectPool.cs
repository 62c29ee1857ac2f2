using Zonefall.Game.Bots;

namespace Zonefall.Game.Effects;

/// <summary>Reused clones of one effect template (a shot, sparks, blood), so firing allocates nothing once the pool is warm.</summary>
/// <remarks>
/// A clone is hidden and shown again on reuse, so its emitters and streaks start over. Clones are kept rather than
/// destroyed when their tracer or impact ends. A clone without an <see cref="ImpactEffect"/> (which bursts by itself)
/// gets one burst from each of its emitters that has no rate. A new template replaces the clones of the old one.
/// </remarks>
internal sealed class EffectPool(EffectReuse reuse)
{
    public const int RingSize = 8;

    /// <summary>Particles a burst-only emitter of a spawned effect sends out.</summary>
    public const int Burst = 12;

    private readonly List<Entry> _items = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private GameObject? _template;
    private int _next;

    private struct Entry
    {
        public GameObject Object;
        public TracerLine? Tracer;
        public ImpactEffect? Impact;
    }

    public EffectReuse Reuse { get; } = reuse;

    /// <summary>Clones alive now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _items.Count; i++) if (_items[i].Object != null) n++;
            return n;
        }
    }

    /// <summary>Plays the effect at a place in the world, under <paramref name="parent"/> when one is given.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!ReferenceEquals(template, _template))
        {
            DestroyAll();
            _template = template;
        }
        int slot = Reuse == EffectReuse.WhenEnded ? FirstEnded() : Oldest();
        GameObject clone;
        bool bursts;
        if (slot < 0 || _items[slot].Object == null)
        {
            clone = EngineObject.Instantiate(template, position, rotation, parent);
            var entry = new Entry { Object = clone, Tracer = clone.GetComponent<TracerLine>(), Impact = clone.GetComponent<ImpactEffect>() };
            // the pool takes the clone back instead of letting it go
            if (entry.Tracer != null) entry.Tracer.DestroyWhenDone = false;
            if (entry.Impact != null) entry.Impact.DestroyWhenDone = false;
            if (slot < 0) _items.Add(entry);
            else _items[slot] = entry;
            clone.SetActive(true);
            bursts = entry.Impact == null;
        }
        else
        {
            var e = _items[slot];
            clone = e.Object;
            clone.SetActive(false);
            if (clone.Transform.Parent != parent) clone.Transform.SetParent(parent, true);
            clone.Transform.SetPositionAndRotation(position, rotation);
            clone.SetActive(true);
            if (e.Tracer != null) e.Tracer.Enabled = true;
            if (e.Impact != null) e.Impact.Enabled = true;
            bursts = e.Impact == null;
        }
        if (bursts) BurstRatelessEmitters(clone);
        return clone;
    }

    /// <summary>Makes hidden clones until the pool holds <paramref name="count"/> (a ring is always made whole, at
    /// <see cref="RingSize"/>), so play takes them instead of cloning while a fight is on.</summary>
    public void Prewarm(GameObject template, int count, Transform? parent)
    {
        if (!ReferenceEquals(template, _template))
        {
            DestroyAll();
            _template = template;
        }
        if (Reuse == EffectReuse.Oldest) count = RingSize;
        while (_items.Count < count)
        {
            var clone = EngineObject.Instantiate(template, null, null, parent);
            clone.SetActive(false);
            var entry = new Entry { Object = clone, Tracer = clone.GetComponent<TracerLine>(), Impact = clone.GetComponent<ImpactEffect>() };
            if (entry.Tracer != null) entry.Tracer.DestroyWhenDone = false;
            if (entry.Impact != null) entry.Impact.DestroyWhenDone = false;
            _items.Add(entry);
            _emitters.Clear();
            clone.GetComponentsInChildren(_emitters, true);
            for (int i = 0; i < _emitters.Count; i++) _emitters[i].Reserve();
            _emitters.Clear();
        }
    }

    /// <summary>Removes every clone; for clones that live outside their owner.</summary>
    public void DestroyAll()
    {
        for (int i = 0; i < _items.Count; i++) if (_items[i].Object != null) EngineObject.Destroy(_items[i].Object);
        _items.Clear();
        _next = 0;
    }

    // index of a clone whose effect has ended, or -1 to make a new one
    private int FirstEnded()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var e = _items[i];
            if (e.Object == null)
            {
                // removed by someone else: forget it
                _items.RemoveAt(i--);
                continue;
            }
            if (e.Object.ActiveSelf && (e.Tracer == null || e.Tracer.Enabled) && (e.Impact == null || e.Impact.Enabled)) continue;
            return i;
        }
        return -1;
    }

    // the next slot of the ring; -1 while the ring is still filling
    private int Oldest()
    {
        if (_items.Count < RingSize) return -1;
        int slot = _next;
        _next = (_next + 1) % RingSize;
        return slot;
    }

    private void BurstRatelessEmitters(GameObject clone)
    {
        _emitters.Clear();
        clone.GetComponentsInChildren(_emitters);
        for (int i = 0; i < _emitters.Count; i++)
            if (_emitters[i].Rate <= 0f) _emitters[i].Emit(Burst);
        _emitters.Clear();
    }
}
