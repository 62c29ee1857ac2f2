using System.Runtime.CompilerServices;

namespace Zonefall.Engine;

/// <summary>Where a live component sits in each per-frame list, indexed like <see cref="Lifecycle.FrameHooks"/>; -1 when in none.</summary>
[InlineArray(Lifecycle.FrameHookCount)]
internal struct FrameHookSlots
{
    private int _slot;

    public static FrameHookSlots None()
    {
        var s = new FrameHookSlots();
        ((Span<int>)s).Fill(-1);
        return s;
    }
}
