using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>Receives the wheel while the pointer is over the element.</summary>
public interface IPointerScrollHandler
{
    void OnScroll(PointerEvent e);
}
