namespace Zonefall.Engine.Input;

/// <summary>Pad buttons by position: A is the bottom face button, Y the top one.</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    /// <summary>The analog triggers pressed past half way.</summary>
    LeftTrigger, RightTrigger,
    Back, Start, Guide,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
