namespace Zonefall.Engine;

/// <summary>Components that receive one per-frame hook, in the order they became live; safe to change while iterating.</summary>
/// <param name="hookIndex">The hook's index in <see cref="Lifecycle.FrameHooks"/>, where each component keeps its slot here.</param>
internal sealed class CallbackList(int hookIndex)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count;
    public Component? this[int index] => _items[index];

    public int Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        return _count++;
    }

    /// <summary>Makes room for <paramref name="capacity"/> entries, growing by doubling.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= _items.Length) return;
        Array.Resize(ref _items, Math.Max(capacity, _items.Length * 2));
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= _count) return;
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Closes the holes left by removals; gives each moved component its new slot.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r) { _items[w] = c; c.FrameSlots[hookIndex] = w; }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
