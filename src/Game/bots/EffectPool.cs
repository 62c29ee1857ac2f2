namespace Zonefall.Game.Bots;

/// <summary>Clones of one effect template, reused once their effect has ended, so a firing bot allocates nothing per shot.</summary>
/// <remarks>A clone is free again when it has hidden itself: its object switched off, or its tracer line run out.</remarks>
internal sealed class EffectPool
{
    private readonly List<Entry> _items = new();

    private struct Entry
    {
        public GameObject Object;
        public TracerLine? Tracer;
        public ImpactEffect? Impact;
    }

    /// <summary>A free clone of <paramref name="template"/> shown at the given place, or a new one when all are busy.</summary>
    public GameObject Show(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool reparent)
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
            if (e.Object.ActiveSelf && (e.Tracer == null || e.Tracer!.Enabled) && (e.Impact == null || e.Impact!.Enabled)) continue;
            e.Object.SetActive(false);
            e.Object.Transform.SetPositionAndRotation(position, rotation);
            e.Object.SetActive(true);
            if (e.Tracer != null) e.Tracer!.Enabled = true;
            if (e.Impact != null) e.Impact!.Enabled = true;
            return e.Object;
        }
        var copy = EngineObject.Instantiate(template, position, rotation);
        var entry = new Entry { Object = copy, Tracer = copy.GetComponent<TracerLine>(), Impact = copy.GetComponent<ImpactEffect>() };
        // the pool takes the clone back instead of letting it go
        if (entry.Tracer != null) entry.Tracer!.DestroyWhenDone = false;
        if (entry.Impact != null) entry.Impact!.DestroyWhenDone = false;
        copy.SetActive(true);
        if (reparent) copy.Transform.SetParent(parent, true);
        _items.Add(entry);
        return copy;
    }

    /// <summary>Removes every clone; for clones that live outside their bot.</summary>
    public void DestroyAll()
    {
        for (int i = 0; i < _items.Count; i++) if (_items[i].Object != null) EngineObject.Destroy(_items[i].Object);
        _items.Clear();
    }
}
