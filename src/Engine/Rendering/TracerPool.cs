using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>Tracers started from code without scene objects, kept in a reused array and aged by their world's game time.</summary>
public sealed class TracerPool
{
    private readonly World _world;
    private Tracer[] _items = new Tracer[32];
    private int _count;

    internal TracerPool(World world) => _world = world;

    public int Count => _count;
    public ReadOnlySpan<Tracer> Items => _items.AsSpan(0, _count);

    public void Add(Vector3 from, Vector3 to, float width, Color color, float timeToLive)
    {
        double now = _world.Time.TimeAsDouble;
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
