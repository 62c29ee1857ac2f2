namespace Zonefall.Game.Bots;

/// <summary>A one-off effect clone (sparks, blood): bursts its emitter when shown and removes itself when done.</summary>
public sealed class ImpactEffect : Behaviour
{
    public int Burst = 10;

    /// <summary>Seconds the effect lasts after it is shown.</summary>
    public float Life = 0.6f;

    /// <summary>Destroys the object when done; otherwise it only switches this component off, for reuse.</summary>
    public bool DestroyWhenDone = true;

    private float _age;

    /// <summary>Runs when the effect is shown or switched on again: bursts the emitter.</summary>
    protected override void OnEnable()
    {
        _age = 0;
        var emitter = GetComponentInChildren<ParticleEmitter>();
        if (emitter != null) emitter.Emit(Burst);
    }

    /// <summary>Runs every frame: ends the effect when its life is over.</summary>
    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age < Life) return;
        if (DestroyWhenDone) Destroy(GameObject);
        else Enabled = false;
    }
}
