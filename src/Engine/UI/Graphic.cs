namespace Zonefall.Engine.UI;

/// <summary>A UI element that is drawn (an image or a text) and can stop the pointer.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color Color = Color.White;

    /// <summary>False lets the pointer pass through this graphic to what lies below.</summary>
    public bool RaycastTarget = true;

    // Hidden by a toggle whose checkmark this is while the toggle is off.
    internal bool HiddenByToggle;

    // The control whose state tints this graphic, as found in the layout pass numbered TintPass.
    internal Selectable? TintedBy;
    internal int TintPass = -1;
}
