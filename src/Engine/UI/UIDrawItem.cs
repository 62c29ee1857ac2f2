namespace Zonefall.Engine.UI;

/// <summary>One graphic to draw: its screen rectangle, the clip in force, and its final colour.</summary>
/// <remarks>
/// <see cref="Color"/> already folds in the control's state tint (dimmed when not interactable) and the alpha of
/// canvas groups above. Draw with a scissor of <see cref="Clip"/>; the rectangle may extend past it.
/// </remarks>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Rect Clip, Color Color, Canvas Canvas, Selectable? Control)
{
    /// <summary>False when the control tinting this graphic cannot be used now (draw it dimmed).</summary>
    public bool Interactable => Control is null || Control.IsInteractable;
}
