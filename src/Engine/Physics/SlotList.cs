namespace Zonefall.Engine.Physics;

/// <summary>Where an item keeps its index in a <see cref="SlotList{T}"/>; -1 while it is in none.</summary>
internal delegate ref int SlotOf<T>(T item);

/// <summary>An unordered list whose items know their index, so removal is a swap with the last item.</summary>
/// <remarks>Parallel arrays kept beside the list move with it through the hole and source that
/// <see cref="Remove(T, out int, out int)"/> reports.</remarks>
internal sealed class SlotList<T> where T : class
{
    private readonly SlotOf<T> _slot;
    private T[] _items;

    public SlotList(SlotOf<T> slot, int capacity = 16)
    {
        _slot = slot;
        _items = new T[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    /// <summary>Room before the backing array grows; parallel arrays grow to match.</summary>
    public int Capacity => _items.Length;

    public T this[int index] => _items[index];

    public bool Contains(T item)
    {
        int i = _slot(item);
        return i >= 0 && i < Count && ReferenceEquals(_items[i], item);
    }

    /// <summary>Appends an item that is in no list and returns its index.</summary>
    public int Add(T item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int i = Count++;
        _items[i] = item;
        _slot(item) = i;
        return i;
    }

    public bool Remove(T item) => Remove(item, out _, out _);

    /// <summary>Removes an item: the last one moves from <paramref name="from"/> into <paramref name="hole"/> (the same index when it was the last).</summary>
    public bool Remove(T item, out int hole, out int from)
    {
        hole = from = -1;
        if (!Contains(item)) return false;
        hole = _slot(item);
        from = Count - 1;
        var moved = _items[from];
        _items[hole] = moved;
        _slot(moved) = hole;
        _items[from] = null!;
        Count--;
        _slot(item) = -1;
        return true;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++) _slot(_items[i]) = -1;
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
