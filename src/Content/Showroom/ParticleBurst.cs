namespace Zonefall.Content.Showroom;

/// <summary>Fires the particle emitter on its object (or below it) in bursts, like a gun going off.</summary>
public sealed class ParticleBurst : Behaviour
{
    public float Interval = 0.6f;
    public int Count = 12;

    private ParticleEmitter? _emitter;
    private float _wait;

    /// <summary>Runs before the first frame: finds the emitter once.</summary>
    protected override void Start() => _emitter = GetComponentInChildren<ParticleEmitter>();

    /// <summary>Runs every frame: emits a burst whenever the interval has passed.</summary>
    protected override void Update()
    {
        if (_emitter is null) return;
        _wait -= World.Time.DeltaTime;
        if (_wait > 0) return;
        _wait += MathF.Max(0.05f, Interval);
        if (_wait < 0) _wait = Interval;
        _emitter.Emit(Count);
    }
}
