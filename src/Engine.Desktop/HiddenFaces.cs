using System.Numerics;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;

namespace Zonefall.Engine.Desktop;

/// <summary>Finds the faces of static geometry that rest against or inside an opaque static box, where no camera can
/// see them: box bottoms on the ground or on another box, faces flush with the ground, faces between touching boxes.</summary>
/// <remarks>A triangle is hidden when all its corners lie in one box (other than its own renderer) and a point just off
/// its front lies inside that box. Only whole triangles go; a face the box covers in part stays.</remarks>
internal sealed class HiddenFaces
{
    private readonly record struct Solid(MeshRenderer Owner, SolidBox Box);

    private readonly List<Solid> _solids = new();
    // the solids that reach the renderer whose triangles are being tested
    private readonly List<SolidBox> _near = new();

    public int SolidCount => _solids.Count;

    /// <summary>Narrows the tests that follow to the boxes that reach the renderer's box: a bake tests each triangle against a few boxes, not every box around the chunk.</summary>
    /// <returns>How many boxes may hide faces of it.</returns>
    public int Focus(MeshRenderer owner)
    {
        _near.Clear();
        var b = owner.WorldBounds;
        var grown = Bounds.FromMinMax(b.Min - new Vector3(SolidBox.Touch), b.Max + new Vector3(SolidBox.Touch));
        for (int i = 0; i < _solids.Count; i++)
            if (!ReferenceEquals(_solids[i].Owner, owner) && _solids[i].Box.Bounds.Intersects(grown)) _near.Add(_solids[i].Box);
        return _near.Count;
    }

    /// <summary>Collects the opaque boxes of every chunk that reach into <paramref name="chunk"/>.</summary>
    public void Gather(StaticChunk chunk, IReadOnlyList<StaticChunk> all)
    {
        _solids.Clear();
        var area = chunk.Bounds;
        if (chunk.Renderers.Count == 0) return;
        var grown = Bounds.FromMinMax(area.Min - new Vector3(SolidBox.Touch), area.Max + new Vector3(SolidBox.Touch));
        for (int c = 0; c < all.Count; c++)
        {
            if (!all[c].Bounds.Intersects(grown)) continue;
            var list = all[c].Renderers;
            for (int i = 0; i < list.Count; i++)
                if (AsSolid(list[i]) is { } s && s.Box.Bounds.Intersects(grown)) _solids.Add(s);
        }
    }

    /// <summary>True when the triangle (world corners, its front along <paramref name="normal"/>) of the renderer last
    /// given to <see cref="Focus"/> lies against or in a box of another renderer.</summary>
    public bool Hidden(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => SolidBox.AnyCovers(_near, a, b, c, normal);

    // an opaque box mesh under a transform without shear, as a box in the world
    private static Solid? AsSolid(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.Name != "Box" || (r.Material?.Transparent ?? false)) return null;
        return SolidBox.TryPlace(mesh.Bounds, r.Transform.LocalToWorldMatrix, out var box) ? new Solid(r, box) : null;
    }
}
