using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>Sprays short-lived particles in a cone along its object's forward: muzzle flashes, sparks, blood, dust.</summary>
/// <remarks>Particles live in world space in a fixed pool of <see cref="MaxParticles"/>; when it is full the oldest gives way.</remarks>
public sealed class ParticleEmitter : Behaviour
{
    public int MaxParticles = 64;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 0.25f;
    /// <summary>Metres per second at birth, plus or minus <see cref="SpeedVariation"/>.</summary>
    public float Speed = 3f;
    public float SpeedVariation = 1f;
    /// <summary>Half-angle of the cone in degrees; 180 sprays every way.</summary>
    public float Spread = 20f;
    /// <summary>Edge of a particle in metres at birth and at death.</summary>
    public float Size = 0.12f;
    public float EndSize = 0.04f;
    public Color StartColor = new(1f, 0.85f, 0.4f, 1f);
    public Color EndColor = new(1f, 0.35f, 0.1f, 0f);
    /// <summary>Multiplies the pull of gravity (9.81 m/s² down).</summary>
    public float Gravity;
    /// <summary>Particles per second emitted while enabled; 0 emits only on <see cref="Emit"/>.</summary>
    public float Rate;
    /// <summary>Glows (added to what lies behind) rather than covering it.</summary>
    public bool Additive = true;

    private Particle[] _pool = [];
    private int _count;
    private float _rateCarry;
    private uint _seed;
    // each world numbers its emitters' seeds on its own, so a world's particles do not depend on other worlds
    private static readonly WorldLocal<uint> SeedCounter = new(() => 1u);

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Runs when the object first becomes active: makes the world's seed counter now, so the first burst in
    /// play allocates nothing (seeds are still numbered in the order emitters first emit).</summary>
    protected internal override void Awake() => SeedCounter.Get(World);

    /// <summary>Starts <paramref name="count"/> particles at the object's position.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsurePool();
        var t = Transform;
        Vector3 origin = t.Position, forward = t.Forward, right = t.Right, up = t.Up;
        float spread = Math.Clamp(Spread, 0f, 180f) * MathX.Deg2Rad;
        for (int n = 0; n < count; n++)
        {
            if (_count == _pool.Length)
            {
                // full: the oldest makes room
                Array.Copy(_pool, 1, _pool, 0, _count - 1);
                _count--;
            }
            // a direction in the cone, even over its cap
            float cosA = 1f - Next() * (1f - MathF.Cos(spread));
            float sinA = MathF.Sqrt(MathF.Max(0, 1 - cosA * cosA));
            float phi = Next() * MathF.Tau;
            Vector3 dir = forward * cosA + (right * MathF.Cos(phi) + up * MathF.Sin(phi)) * sinA;
            float speed = Speed + (Next() * 2f - 1f) * SpeedVariation;
            _pool[_count++] = new Particle { Position = origin, Velocity = dir * speed, Age = 0, Lifetime = MathF.Max(0.01f, Lifetime) };
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Size and colour of a particle at its age.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        float k = Math.Clamp(p.Progress, 0f, 1f);
        return (Size + (EndSize - Size) * k, ColorOps.Mix(StartColor, EndColor, k));
    }

    /// <summary>Runs every frame: emits at the rate, then ages and moves the particles.</summary>
    protected internal override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (Rate > 0)
        {
            _rateCarry += Rate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        if (_count == 0) return;
        Vector3 g = new(0, -9.81f * Gravity * dt, 0);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            _pool[w++] = p;
        }
        _count = w;
    }

    /// <summary>Runs when the emitter becomes live; it joins the world's draw list.</summary>
    protected internal override void OnEnable()
    {
        // the pool is made when the emitter goes live (at load for a level's), not at its first burst in play
        Reserve();
        World.Rendering.AddEmitter(this);
    }

    /// <summary>Runs when the emitter stops being live; its particles vanish.</summary>
    protected internal override void OnDisable()
    {
        World.Rendering.RemoveEmitter(this);
        _count = 0;
    }

    /// <summary>Runs on a copy made by Instantiate: the copy gets its own pool and random sequence.</summary>
    protected internal override void OnCloned()
    {
        _pool = [];
        _count = 0;
        _seed = 0;
    }

    /// <summary>Makes the particle pool now (at load), so the first burst in play allocates nothing.</summary>
    public void Reserve()
    {
        int size = Math.Max(1, MaxParticles);
        if (_pool.Length != size && _count == 0) _pool = new Particle[size];
    }

    private void EnsurePool()
    {
        int size = Math.Max(1, MaxParticles);
        if (_pool.Length != size)
        {
            var grown = new Particle[size];
            int keep = Math.Min(_count, size);
            Array.Copy(_pool, _count - keep, grown, 0, keep);
            _pool = grown;
            _count = keep;
        }
        if (_seed == 0)
        {
            uint n = SeedCounter.Get(World);
            SeedCounter.Set(World, n + 1);
            _seed = (0x9E3779B9u ^ (n * 0x85EBCA6Bu)) | 1u;
        }
    }

    // the look of particles must not draw from the game's seeded random numbers
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }
}
