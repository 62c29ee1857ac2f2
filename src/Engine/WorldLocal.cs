namespace Zonefall.Engine;

/// <summary>A value kept per world, so static accessors of the game hold one value for each world running side by side.</summary>
/// <remarks>
/// <see cref="Value"/> reads and writes the slot of <see cref="World.Current"/>; reading with no world running gives
/// the initial value. A slot costs an array read per access and allocates only on its world's first use.
/// </remarks>
public sealed class WorldLocal<T>
{
    private readonly int _slot = World.NewLocalSlot();
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes a world's first value; without it the first value is default.</param>
    public WorldLocal(Func<T>? initial = null) => _initial = initial;

    /// <summary>The value of the world running on this thread.</summary>
    public T Value
    {
        get => World.Current is { } w ? Cell(w).Value : _initial is null ? default! : _initial();
        set => Cell(World.Current ?? throw new InvalidOperationException("no world is running")).Value = value;
    }

    /// <summary>The value of a given world.</summary>
    public T Get(World world) => Cell(world).Value;

    public void Set(World world, T value) => Cell(world).Value = value;

    private Holder Cell(World world)
    {
        ref object? cell = ref world.LocalSlot(_slot);
        if (cell is Holder h) return h;
        var made = new Holder { Value = _initial is null ? default! : _initial() };
        cell = made;
        return made;
    }

    private sealed class Holder
    {
        public T Value = default!;
    }
}
