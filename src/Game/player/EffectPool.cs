namespace Zonefall.Game.Player;

/// <summary>A few reused clones of one effect template (a shot, sparks, blood): each spawn takes the oldest and plays it again.</summary>
/// <remarks>A clone is hidden and shown again on reuse, so its emitters and streaks start over; emitters without a rate get one burst.</remarks>
internal sealed class EffectPool
{
    public const int Size = 8;
    /// <summary>Particles a burst-only emitter of a spawned effect sends out.</summary>
    public const int Burst = 12;

    private readonly GameObject?[] _clones = new GameObject?[Size];
    private readonly List<ParticleEmitter> _emitters = new();
    private GameObject? _template;
    private int _next;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Size; i++) if (_clones[i] != null) n++;
            return n;
        }
    }

    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!ReferenceEquals(template, _template))
        {
            // a new template: the old clones are of something else
            for (int i = 0; i < Size; i++) { if (_clones[i] != null) EngineObject.Destroy(_clones[i]); _clones[i] = null; }
            _template = template;
            _next = 0;
        }
        var clone = _clones[_next];
        if (clone == null)
        {
            clone = EngineObject.Instantiate(template, position, rotation, parent);
            _clones[_next] = clone;
        }
        else
        {
            clone!.SetActive(false);
            if (clone.Transform.Parent != parent) clone.Transform.SetParent(parent);
            clone.Transform.SetPositionAndRotation(position, rotation);
        }
        _next = (_next + 1) % Size;
        clone.SetActive(true);
        _emitters.Clear();
        clone.GetComponentsInChildren(_emitters);
        for (int i = 0; i < _emitters.Count; i++)
            if (_emitters[i].Rate <= 0f) _emitters[i].Emit(Burst);
        _emitters.Clear();
        return clone;
    }
}
