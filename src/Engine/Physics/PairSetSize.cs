using System.Reflection;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Zonefall.Engine.Physics;

/// <summary>Keeps the simulation's set of broad-phase pairs at a size fit for the pairs it holds.</summary>
/// <remarks>The library keeps the set at 16384 slots or more and its narrow phase visits every slot each step: 128 KB
/// walked to find the few pairs a level has, about half the cost of a step in the town. The set grows by its own rule
/// (to 16384 when half full, which a level does while it loads) but is never trimmed below that; before each step it
/// is rehashed into <see cref="Slots"/> slots while it holds under a quarter of them. The set and its resize are not
/// public, so they are reached by name; should a new version of the library move them, the world keeps the large
/// set and says so once.</remarks>
internal sealed class PairSetSize
{
    /// <summary>Slots of the fitted set: a power of two, as the set hashes by mask.</summary>
    public const int Slots = 1024;

    private static readonly FieldInfo? SetField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInfo? ResizeMethod = SetField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
    private static int _warned;

    private readonly DynamicTree _tree;
    private readonly Action<int>? _resize;

    public PairSetSize(JWorld world, EngineLog log)
    {
        _tree = world.DynamicTree;
        if (ResizeMethod is not null && SetField?.GetValue(_tree) is { } set)
            _resize = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), set, ResizeMethod);
        else if (Interlocked.Exchange(ref _warned, 1) == 0)
            log.Warning("Physics: the broad phase's pair set cannot be resized; each step walks the library's full set");
    }

    /// <summary>Rehashes the set into <see cref="Slots"/> slots when it is larger and holds under a quarter of them.</summary>
    /// <remarks>Between steps only: the set must not change under the simulation.</remarks>
    public void Fit()
    {
        if (_resize is null) return;
        var (slots, count) = _tree.HashSetInfo;
        if (slots > Slots && count * 4 < Slots) _resize(Slots);
    }
}
