using System.Numerics;

namespace Zonefall.Engine;

/// <summary>A bright streak from <see cref="From"/> to <see cref="To"/> that fades over its time to live; with no end set it runs <see cref="Length"/> along its object's forward.</summary>
public sealed class TracerLine : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    /// <summary>Uses the object's position and forward instead of From and To.</summary>
    public bool FollowTransform = true;
    public float Length = 6f;
    public float Width = 0.04f;
    public Color Color = new(1f, 0.9f, 0.5f, 0.9f);
    /// <summary>Seconds until it is gone; 0 or less lasts until disabled.</summary>
    public float TimeToLive = 0.08f;
    /// <summary>Destroys the object when the time runs out.</summary>
    public bool DestroyWhenDone = true;

    private float _age;

    /// <summary>0 to 1 strength left.</summary>
    public float Fade => TimeToLive <= 0 ? 1f : Math.Clamp(1f - _age / TimeToLive, 0f, 1f);

    public (Vector3 From, Vector3 To) Segment
    {
        get
        {
            if (!FollowTransform) return (From, To);
            var t = Transform;
            return (t.Position, t.Position + t.Forward * Length);
        }
    }

    /// <summary>Runs every frame: ages the line and removes it when its time is up.</summary>
    protected internal override void Update()
    {
        if (TimeToLive <= 0) return;
        _age += World.Time.DeltaTime;
        if (_age < TimeToLive) return;
        if (DestroyWhenDone) World.Destroy(GameObject);
        else Enabled = false;
    }

    /// <summary>Runs when the line becomes live; its age starts again.</summary>
    protected internal override void OnEnable()
    {
        _age = 0;
        World.Rendering.AddTracer(this);
    }

    /// <summary>Runs when the line stops being live.</summary>
    protected internal override void OnDisable() => World.Rendering.RemoveTracer(this);
}

/// <summary>One tracer started from code.</summary>
public struct Tracer
{
    public Vector3 From, To;
    public float Width;
    public Color Color;
    public double Born;
    public float TimeToLive;
}

/// <summary>Tracers started from code without scene objects, kept in a reused array and aged by game time.</summary>
public sealed class TracerPool
{
    private Tracer[] _items = new Tracer[32];
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<Tracer> Items => _items.AsSpan(0, _count);

    public void Add(Vector3 from, Vector3 to, float width, Color color, float timeToLive)
    {
        double now = World.Current?.Time.TimeAsDouble ?? 0;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Tracer { From = from, To = to, Width = width, Color = color, Born = now, TimeToLive = MathF.Max(0.001f, timeToLive) };
    }

    /// <summary>Drops the tracers whose time is up at game time <paramref name="now"/>.</summary>
    public void Expire(double now)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
            if (now - _items[i].Born < _items[i].TimeToLive) _items[w++] = _items[i];
        _count = w;
    }

    /// <summary>0 to 1 strength left at game time <paramref name="now"/>.</summary>
    public static float Fade(in Tracer t, double now) => Math.Clamp(1f - (float)((now - t.Born) / t.TimeToLive), 0f, 1f);
}
