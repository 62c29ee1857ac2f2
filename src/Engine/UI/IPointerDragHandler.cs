using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>Receives pointer drags (sliders, scroll views).</summary>
public interface IPointerDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
