using System.Collections;

namespace Zonefall.Engine;

/// <summary>A component with an enabled switch and timed sequences.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awoken && GameObject.ActiveInHierarchy && !IsDestroying) World.Lifecycle.RefreshLive(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    /// <summary>Starts a timed sequence; its first pass runs at once, inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is { } handle) World.Coroutines.Stop(handle);
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);
}
