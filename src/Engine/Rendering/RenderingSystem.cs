using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>What the world draws: live renderers, cameras, lights, particles and tracers, with the render and quality settings.</summary>
public sealed class RenderingSystem
{
    private readonly World _world;
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<MeshRenderer> _moves = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    // room for a fight's effects from the start (two dozen characters with their pooled effects), so the lists do not grow in play
    private readonly List<ParticleEmitter> _emitters = new(512);
    private readonly List<TracerLine> _tracers = new(128);

    internal RenderingSystem(World world)
    {
        _world = world;
        Quality = new QualityLevels(world.Log);
        Tracers = new TracerPool(world);
    }

    public RenderSettings Settings { get; } = new();
    public QualityLevels Quality { get; }
    public StaticChunks Chunks { get; } = new();

    /// <summary>Tracers started from code, drawn without scene objects; the world drops the spent ones at the end of each frame.</summary>
    public TracerPool Tracers { get; }

    /// <summary>The window's mode and refresh wait; the desktop backend puts in its own, headless they are only kept.</summary>
    public IDisplay Display { get; set; } = new KeptDisplay();

    /// <summary>The player's share of the quality level's resolution, 0.25 to 1; the scene is drawn at the product.</summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        set => _resolutionScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    private float _resolutionScale = 1f;

    /// <summary>Size of the screen in pixels, set by the host each frame (1280x720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<TracerLine> TracerLines => _tracers;

    /// <summary>The first live camera on an object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag("MainCamera")) return _cameras[i];
            return null;
        }
    }

    /// <summary>The newest live light.</summary>
    public Light? Sun => _lights.Count == 0 ? null : _lights[^1];

    /// <summary>Direction the sunlight travels, from the sun or the settings' default.</summary>
    public Vector3 SunDirection => Sun is { } s ? MathX.SafeNormalize(s.Direction) : Settings.DefaultSunDirection;

    /// <summary>Brings the lists up to date with renderers switched between static and moving, or given another mesh; the renderer calls it before drawing.</summary>
    public void Sync()
    {
        _moves.Clear();
        for (int i = 0; i < _dynamic.Count; i++) if (_dynamic[i].IsStatic) _moves.Add(_dynamic[i]);
        for (int i = 0; i < _static.Count; i++)
        {
            var r = _static[i];
            if (!r.IsStatic) _moves.Add(r);
            else if (!ReferenceEquals(r.Mesh, r.BakedMesh) || !ReferenceEquals(r.Material, r.BakedMaterial))
            {
                // a swapped mesh or material: merge its chunk again
                Chunks.Remove(r);
                r.BakedMesh = r.Mesh;
                r.BakedMaterial = r.Material;
                Chunks.Add(r);
            }
        }
        for (int i = 0; i < _moves.Count; i++)
        {
            Remove(_moves[i]);
            Add(_moves[i]);
        }
        _moves.Clear();
    }

    internal void Add(MeshRenderer r)
    {
        if (r.RegistrySlot >= 0) return;
        r.ListedStatic = r.IsStatic;
        var list = r.ListedStatic ? _static : _dynamic;
        r.RegistrySlot = list.Count;
        list.Add(r);
        if (r.ListedStatic)
        {
            r.BakedMesh = r.Mesh;
            r.BakedMaterial = r.Material;
            Chunks.Add(r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        int slot = r.RegistrySlot;
        if (slot < 0) return;
        var list = r.ListedStatic ? _static : _dynamic;
        int last = list.Count - 1;
        if (slot <= last && ReferenceEquals(list[slot], r))
        {
            list[slot] = list[last];
            list[slot].RegistrySlot = slot;
            list.RemoveAt(last);
        }
        r.RegistrySlot = -1;
        if (r.ListedStatic) Chunks.Remove(r);
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);
    internal void AddEmitter(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void RemoveEmitter(ParticleEmitter e) => _emitters.Remove(e);
    internal void AddTracer(TracerLine t) { if (!_tracers.Contains(t)) _tracers.Add(t); }
    internal void RemoveTracer(TracerLine t) => _tracers.Remove(t);

    public override string ToString() => $"{_dynamic.Count} moving, {_static.Count} static renderers in {Chunks.All.Count} chunks; {_world.Rendering.Cameras.Count} cameras";
}
