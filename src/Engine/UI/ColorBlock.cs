/*
 * Holds one colour per control state; Selectable.StateTint returns the field matching the current
 * state, with Normal as its fallback.
 */
namespace Zonefall.Engine.UI;

/// <summary>Tints a control's graphic by its state.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
