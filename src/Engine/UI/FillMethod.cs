/*
 * Chooses the axis Image.GetDrawRegion cuts along; None draws the picture whole.
 */
namespace Zonefall.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical }
