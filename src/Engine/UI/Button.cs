namespace Zonefall.Engine.UI;

/// <summary>A control that runs its click bindings when pressed and released on it.</summary>
public sealed class Button : Selectable
{
    public GameEvent OnClick = new();

    protected override void Click(PointerEvent e) => OnClick.Invoke();

    /// <summary>Clicks from code, as the pointer would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
