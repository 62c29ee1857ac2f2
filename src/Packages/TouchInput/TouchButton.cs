using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.TouchInput;

/// <summary>An on-screen button that holds a named virtual button ("Fire1", "Jump", "Pause"...) while pressed.</summary>
public sealed class TouchButton : TouchControl
{
    public string ButtonName = "Fire1";

    protected override void OnPress(InputSystem input, Vector2 pointer) => input.SetVirtualButton(ButtonName, true);

    protected override void OnRelease(InputSystem input) => input.SetVirtualButton(ButtonName, false);

    /// <summary>Holds the button from a UI event binding (pointer down); counts from the next frame.</summary>
    public void SetDownState() => World.Input.SetVirtualButton(ButtonName, true);

    /// <summary>Lets go of the button from a UI event binding (pointer up); counts from the next frame.</summary>
    public void SetUpState() => World.Input.SetVirtualButton(ButtonName, false);
}
