namespace Zonefall.Engine.Input;

/// <summary>Pad axes: sticks from -1 to 1 with y positive when pushed up, triggers from 0 (released) to 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
