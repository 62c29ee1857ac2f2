using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>Drops tinted primitives into one mesh at offsets, sizes and turns given in the part's own frame.</summary>
/// <remarks>Sizes are whole lengths in metres, turns Euler degrees; every shape is centred on its offset. A box's
/// triangles that lie against or inside another opaque box of the kit are left out of the mesh and its far copies.</remarks>
public sealed class ShapeKit
{
    // every part as placed; the mesh is made at Build, when the kit knows which faces its boxes cover
    private readonly List<KitFaces.Part> _parts = new();
    private int _vertices;

    // the far-away copy: coarse primitives, and without the smallest details. Its parts are kept aside and built only
    // when the copy differs, as most models are boxes alone and would build the same mesh twice
    private readonly List<KitFaces.Part> _coarseParts = new();
    private bool _coarser;
    private const float DetailSize = 0.06f;

    // the rough copy: the far copy without the parts thinner than this (boards, frames, bands)
    private readonly List<KitFaces.Part> _roughParts = new();
    private bool _rougher;
    public const float TrimThickness = 0.1f;

    /// <summary>Vertices of the parts placed so far, before any covered face is left out.</summary>
    public int VertexCount => _vertices;
    public bool IsEmpty => _vertices == 0;

    // unit shapes this kit has made, by kind and detail: a model puts the same few many times
    private readonly Dictionary<(UnitShape Shape, int Segments), Mesh> _units = new();

    private enum UnitShape { Box, Ball, Tube, Cone }

    private Mesh Unit(UnitShape shape, int segments = 0)
    {
        if (_units.TryGetValue((shape, segments), out var mesh)) return mesh;
        mesh = shape switch
        {
            UnitShape.Ball => Primitives.Sphere(0.5f, segments, Math.Max(4, segments * 2 / 3)),
            UnitShape.Tube => Primitives.Cylinder(0.5f, 1f, segments),
            UnitShape.Cone => Primitives.Cone(0.5f, 1f, segments),
            _ => Primitives.Box(Vector3.One),
        };
        _units[(shape, segments)] = mesh;
        return mesh;
    }

    public ShapeKit Box(Vector3 center, Vector3 size, Color color, Vector3 turn = default)
        => Put(Unit(UnitShape.Box), center, size, color, turn, box: true);

    /// <summary>An ellipsoid; a size with equal parts is a ball of that diameter.</summary>
    public ShapeKit Ball(Vector3 center, Vector3 size, Color color, Vector3 turn = default, int segments = 10)
        => Put(Unit(UnitShape.Ball, segments), center, size, color, turn);

    /// <summary>A pill along the part's y axis before the turn: <paramref name="length"/> includes the caps.</summary>
    public ShapeKit Pill(Vector3 center, float radius, float length, Color color, Vector3 turn = default, int segments = 8)
        => Put(Primitives.Capsule(radius, MathF.Max(length, radius * 2f), segments, 2), center, Vector3.One, color, turn);

    /// <summary>A closed tube along y before the turn, <paramref name="size"/> being (diameter x, length, diameter z).</summary>
    public ShapeKit Tube(Vector3 center, Vector3 size, Color color, Vector3 turn = default, int segments = 10)
        => Put(Unit(UnitShape.Tube, segments), center, size, color, turn);

    /// <summary>A cone along y before the turn, tip up; <paramref name="size"/> as for <see cref="Tube"/>.</summary>
    public ShapeKit Cone(Vector3 center, Vector3 size, Color color, Vector3 turn = default, int segments = 10)
        => Put(Unit(UnitShape.Cone, segments), center, size, color, turn);

    /// <summary>A box from one corner point to the other, for walls and floors laid out by their edges.</summary>
    public ShapeKit Span(Vector3 min, Vector3 max, Color color)
        => Box((min + max) * 0.5f, Vector3.Abs(max - min), color);

    /// <summary>Another kit's shapes, moved.</summary>
    public ShapeKit Add(Mesh mesh, Vector3 offset, Vector3 turn = default, float scale = 1f)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(turn)) * Matrix4x4.CreateTranslation(offset);
        Place(new(mesh, m, Color.White, false));
        _coarseParts.Add(new(mesh.Coarse ?? mesh, m, Color.White, false));
        _coarser |= mesh.Coarse is not null;
        _roughParts.Add(new(mesh.Rough ?? mesh.Coarse ?? mesh, m, Color.White, false));
        _rougher |= mesh.Rough is not null;
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = BuildFrom(_parts, name) ?? new MeshBuilder().Build(name);
        if (_coarser) mesh.Coarse = BuildFrom(_coarseParts, name);
        // a kit of thin parts alone keeps them: its rough copy would be nothing
        if (_rougher) mesh.Rough = BuildFrom(_roughParts, name);
        return mesh;
    }

    // each copy hides faces with its own parts: a board left out of the rough copy no longer covers what it covered
    private static Mesh? BuildFrom(List<KitFaces.Part> parts, string name)
    {
        var b = new MeshBuilder();
        new KitFaces(parts).AddTo(b);
        return b.VertexCount > 0 ? b.Build(name) : null;
    }

    private void Place(KitFaces.Part part)
    {
        _parts.Add(part);
        _vertices += part.Mesh.VertexCount;
    }

    private ShapeKit Put(Mesh unit, Vector3 center, Vector3 size, Color color, Vector3 turn, bool box = false)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(turn)) * Matrix4x4.CreateTranslation(center);
        Place(new(unit, m, color, box));
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < DetailSize) _coarser = true;
        else
        {
            _coarseParts.Add(new(unit.Coarse ?? unit, m, color, box && unit.Coarse is null));
            _coarser |= unit.Coarse is not null;
            if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < TrimThickness) _rougher = true;
            else _roughParts.Add(new(unit.Coarse ?? unit, m, color, box && unit.Coarse is null));
        }
        return this;
    }
}
