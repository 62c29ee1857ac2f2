namespace Zonefall.Engine.UI;

/// <summary>Keeps at most one of its toggles on; without switch-off, exactly one once any is on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>True lets the player switch the one toggle that is on off again.</summary>
    public bool AllowSwitchOff;

    private List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>True when some toggle of the group other than <paramref name="except"/> is on.</summary>
    public bool AnyTogglesOn(Toggle? except = null)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != except && _toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return _toggles[i];
            return null;
        }
    }

    /// <summary>Switches off every toggle of the group, even when switch-off is not allowed.</summary>
    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try { for (int i = 0; i < _toggles.Count; i++) _toggles[i].IsOn = false; }
        finally { AllowSwitchOff = allow; }
    }

    internal void TurnedOn(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.IsOn) continue;
            t.SetState(false, notify, fromGroup: true);
        }
    }

    /// <summary>Settles a group whose toggles started with more than one on: the first one stays.</summary>
    protected internal override void Start()
    {
        var first = ActiveToggle;
        if (first is not null) TurnedOn(first, notify: false);
    }

    /// <summary>Starts the copy with no members; the copied toggles join it themselves.</summary>
    protected internal override void OnCloned() => _toggles = new List<Toggle>();
}
