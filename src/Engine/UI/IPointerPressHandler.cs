using System.Numerics;

namespace Zonefall.Engine.UI;

/// <summary>Receives press, release and click; found by walking up from the graphic the pointer hit.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);

    /// <summary>The press ended, by release or because a drag took it over.</summary>
    void OnPointerUp(PointerEvent e);

    /// <summary>Press and release were both on this element.</summary>
    void OnPointerClick(PointerEvent e);
}
