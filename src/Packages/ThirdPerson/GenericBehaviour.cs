using Zonefall.Engine;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>Base of the character behaviours that the behaviour manager on the same object drives.</summary>
/// <remarks>The manager calls <see cref="LocalFixedUpdate"/> and <see cref="LocalLateUpdate"/> only while this behaviour is the active one or overrides it.</remarks>
public abstract class GenericBehaviour : Behaviour
{
    /// <summary>Id of the animation parameter "Speed".</summary>
    protected int speedFloat;

    /// <summary>The manager on the same object; null when the object has none.</summary>
    protected BasicBehaviour behaviourManager = null!;

    /// <summary>Identifies this behaviour's class to the manager.</summary>
    protected int behaviourCode;

    /// <summary>Whether this behaviour lets the character sprint while it runs.</summary>
    protected bool canSprint;

    /// <summary>Runs when the behaviour is created: finds the manager and sets its code, before any Start.</summary>
    protected override void Awake()
    {
        behaviourManager = GetComponent<BasicBehaviour>()!;
        if (behaviourManager is null) Log.Warning($"{GetType().Name} on {GameObject.Path} has no BasicBehaviour beside it");
        else behaviourManager.SubscribeBehaviour(this);
        speedFloat = Animator.StringToHash("Speed");
        canSprint = true;
        // the class name's hash is stable across runs and distinct per class, and never 0 (0 means "none")
        behaviourCode = Animator.StringToHash(GetType().Name);
        if (behaviourCode == 0) behaviourCode = 1;
    }

    /// <summary>Runs when the behaviour is destroyed: the manager forgets it.</summary>
    protected override void OnDestroy()
    {
        if (behaviourManager is not null) behaviourManager.UnsubscribeBehaviour(this);
    }

    /// <summary>The manager's physics-step call while this behaviour is active or overriding.</summary>
    public virtual void LocalFixedUpdate() { }

    /// <summary>The manager's late-frame call while this behaviour is active or overriding.</summary>
    public virtual void LocalLateUpdate() { }

    /// <summary>Called on the active behaviour when another one starts overriding it.</summary>
    public virtual void OnOverride() { }

    public int GetBehaviourCode() => behaviourCode;

    public bool AllowSprint() => canSprint;
}
