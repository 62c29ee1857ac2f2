namespace Zonefall.Engine.Input;

/// <summary>What feeds a mouse-driven axis.</summary>
public enum MouseAxis { X, Y, Wheel }
