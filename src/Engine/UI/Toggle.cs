namespace Zonefall.Engine.UI;

/// <summary>An on/off control, optionally one of a group in which only one is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _registeredWith;

    /// <summary>The group this toggle belongs to; null stands alone.</summary>
    public ToggleGroup? Group;

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public Graphic? Checkmark;

    /// <summary>Runs with the new state whenever it changes, from the pointer or from code.</summary>
    public GameEvent<bool> OnValueChanged = new();

    /// <summary>On or off; setting it runs <see cref="OnValueChanged"/> when it changes and applies the group's rule.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => SetState(value, notify: true, fromGroup: false);
    }

    /// <summary>Sets the state (group rule included) without running the value-changed bindings.</summary>
    public void SetIsOnWithoutNotify(bool value) => SetState(value, notify: false, fromGroup: false);

    internal void SetState(bool value, bool notify, bool fromGroup)
    {
        EnsureRegistered();
        if (value == _isOn) return;
        if (!Awoken)
        {
            // still being loaded: the group settles its members when it starts
            _isOn = value;
            ApplyCheckmark();
            return;
        }
        var group = ActiveGroup;
        // the last toggle on in a group without switch-off stays on
        if (!value && !fromGroup && group is not null && !group.AllowSwitchOff && !group.AnyTogglesOn(this)) return;
        _isOn = value;
        ApplyCheckmark();
        if (value && group is not null) group.TurnedOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    private ToggleGroup? ActiveGroup => Group is { IsDestroyed: false } g ? g : null;

    internal void EnsureRegistered()
    {
        var g = ActiveGroup;
        if (ReferenceEquals(g, _registeredWith)) return;
        _registeredWith?.Unregister(this);
        _registeredWith = g;
        g?.Register(this);
    }

    internal void ApplyCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } c) c.HiddenByToggle = !_isOn;
    }

    protected override void Click(PointerEvent e) => IsOn = !_isOn;

    /// <summary>Joins the group and shows the checkmark for the current state when the toggle appears.</summary>
    protected internal override void OnEnable()
    {
        EnsureRegistered();
        ApplyCheckmark();
    }

    /// <summary>Leaves its group when destroyed.</summary>
    protected internal override void OnDestroy()
    {
        _registeredWith?.Unregister(this);
        _registeredWith = null;
    }

    /// <summary>Runs on a copy made by Instantiate; the copy joins its group when it appears.</summary>
    protected internal override void OnCloned() => _registeredWith = null;
}
