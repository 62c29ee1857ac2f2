namespace Zonefall.Engine.Navigation;

/// <summary>A member of a <see cref="SlotList"/>: it knows its index, or -1 while it is in no list.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>Lists whose members know their index, so leaving is a swap with the last member instead of a search.</summary>
internal static class SlotList
{
    public static void Add<T>(List<T> list, T item) where T : class, ISlotted
    {
        if (item.Slot >= 0) return;
        item.Slot = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : class, ISlotted
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], item)) return;
        int last = list.Count - 1;
        list[slot] = list[last];
        list[slot].Slot = slot;
        list.RemoveAt(last);
        item.Slot = -1;
    }
}
