using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>A prop laid out as solid boxes (drawn and collided) and trim (only drawn), giving both its mesh and its colliders.</summary>
public sealed class PropPlan
{
    private readonly List<(Vector3, Vector3)> _solids = new();

    public PropPlan(string name) => Name = name;

    public string Name { get; }
    public ShapeKit Trim { get; } = new();

    /// <summary>A solid box between two corners.</summary>
    public PropPlan Solid(Vector3 min, Vector3 max, Color color)
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        if (hi.X - lo.X < 1e-4f || hi.Y - lo.Y < 1e-4f || hi.Z - lo.Z < 1e-4f) return this;
        _solids.Add(((lo + hi) * 0.5f, hi - lo));
        Trim.Span(lo, hi, color);
        return this;
    }

    /// <summary>Collides without being drawn (the drawn shape is trim that only roughly fills it).</summary>
    public PropPlan Blocker(Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        _solids.Add(((lo + hi) * 0.5f, hi - lo));
        return this;
    }

    /// <summary>A wall along x at depth <paramref name="z"/>, from <paramref name="x0"/> to <paramref name="x1"/>, with openings cut through it.</summary>
    public PropPlan WallAlongX(float x0, float x1, float z, float thickness, float y0, float y1, Color color, params Opening[] openings)
    {
        float t = thickness * 0.5f;
        Cut(x0, x1, y0, y1, openings, (a, b, lo, hi) => Solid(new(a, lo, z - t), new(b, hi, z + t), color));
        return this;
    }

    /// <summary>A wall along z at <paramref name="x"/>, from <paramref name="z0"/> to <paramref name="z1"/>, with openings.</summary>
    public PropPlan WallAlongZ(float z0, float z1, float x, float thickness, float y0, float y1, Color color, params Opening[] openings)
    {
        float t = thickness * 0.5f;
        Cut(z0, z1, y0, y1, openings, (a, b, lo, hi) => Solid(new(x - t, lo, a), new(x + t, hi, b), color));
        return this;
    }

    public ColliderLayout Colliders() => new(Name, _solids);

    public Mesh Mesh() => Trim.Build(Name);

    // splits a wall strip into the pieces left around its openings
    private static void Cut(float from, float to, float y0, float y1, Opening[] openings, Action<float, float, float, float> piece)
    {
        var sorted = (Opening[])openings.Clone();
        Array.Sort(sorted, (p, q) => p.Center.CompareTo(q.Center));
        void Piece(float a, float b, float lo, float hi) { if (b - a > 1e-4f && hi - lo > 1e-4f) piece(a, b, lo, hi); }
        float at = from;
        foreach (var o in sorted)
        {
            // an opening running past the wall's end or into the one before it is cut short
            float a = MathF.Max(o.Center - o.Width * 0.5f, at), b = MathF.Min(o.Center + o.Width * 0.5f, to);
            if (b <= a) continue;
            Piece(at, a, y0, y1);
            Piece(a, b, y0, y0 + o.Bottom);
            Piece(a, b, y0 + o.Top, y1);
            at = b;
        }
        Piece(at, to, y0, y1);
    }
}
