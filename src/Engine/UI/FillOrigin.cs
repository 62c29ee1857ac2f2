namespace Zonefall.Engine.UI;

/// <summary>Which end a filled image grows from.</summary>
public enum FillOrigin { Start, End }
