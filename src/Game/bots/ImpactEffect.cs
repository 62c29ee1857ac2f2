namespace Zonefall.Game.Bots;

/// <summary>A one-off effect clone (sparks, blood): bursts its emitter when shown and removes its object when done.</summary>
public sealed class ImpactEffect : Behaviour
{
    public int Burst = 10;

    /// <summary>Seconds the object lives after it is shown.</summary>
    public float Life = 0.6f;

    private float _age;

    /// <summary>Runs when the clone is shown: bursts the emitter.</summary>
    protected override void OnEnable()
    {
        _age = 0;
        var emitter = GetComponentInChildren<ParticleEmitter>();
        if (emitter != null) emitter!.Emit(Burst);
    }

    /// <summary>Runs every frame: removes the object when its life is over.</summary>
    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Life) Destroy(GameObject);
    }
}
