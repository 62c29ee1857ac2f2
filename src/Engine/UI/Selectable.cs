namespace Zonefall.Engine.UI;

/// <summary>Base of the controls the pointer can use: an interactable switch, hover and press state and a state tint.</summary>
public abstract class Selectable : UIBehaviour, IPointerPressHandler
{
    /// <summary>False keeps the control shown (dimmed) but deaf to the pointer.</summary>
    public bool Interactable = true;

    /// <summary>The graphic tinted by the state; null tints the first graphic on the control's object.</summary>
    public Graphic? TargetGraphic;

    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>True while the pointer is over the control (set by the UI system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on the control is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, and no canvas group above forbids it, and the control is live.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && RectTransform.GroupInteractable;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled : IsPressed ? SelectionState.Pressed : IsHovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Multiplier for the target graphic's colour in the current state.</summary>
    public Color StateTint => State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    void IPointerPressHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        PointerDown(e);
    }

    void IPointerPressHandler.OnPointerUp(PointerEvent e) => IsPressed = false;

    void IPointerPressHandler.OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Click(e);
    }

    /// <summary>Runs when an interactable control is pressed.</summary>
    protected virtual void PointerDown(PointerEvent e) { }

    /// <summary>Runs when an interactable control is pressed and released with the pointer still on it.</summary>
    protected virtual void Click(PointerEvent e) { }

    /// <summary>Clears hover and press when the control is hidden, so it shows its normal state when it returns.</summary>
    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
