namespace Zonefall.Content.Meshes;

/// <summary>Gives its object's renderer a shared unit primitive, so level files can place plain shapes without model assets.</summary>
/// <remarks>
/// Every shape fits a 1 x 1 x 1 box centred on the origin except the zone shapes: <see cref="PrimitiveShape.WallBand"/>
/// (diameter 1, from y = 0 to y = 1) and <see cref="PrimitiveShape.Ring"/> (diameter 1, flat at y = 0).
/// Meshes are made once per shape in each world and shared by every renderer of that world.
/// </remarks>
public sealed class PrimitiveMesh : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;

    /// <summary>Height of a wall band as a fraction of its diameter, or width of a ring as a fraction of its radius.</summary>
    public float Band = 0.1f;

    private static readonly WorldLocal<Dictionary<(PrimitiveShape, float), Mesh>> Shared = new(() => new());

    /// <summary>Runs when the object is first shown, before its renderer joins the draw lists: puts the shape on the renderer.</summary>
    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshOf(World, Shape, Band);
    }

    /// <summary>The unit mesh of a shape shared within a world.</summary>
    public static Mesh MeshOf(World world, PrimitiveShape shape, float band = 0.1f)
    {
        if (shape is not (PrimitiveShape.WallBand or PrimitiveShape.Ring)) band = 0f;
        var shared = Shared.Get(world);
        if (shared.TryGetValue((shape, band), out var mesh)) return mesh;
        mesh = Make(shape, band);
        shared[(shape, band)] = mesh;
        return mesh;
    }

    private static Mesh Make(PrimitiveShape shape, float band) => shape switch
    {
        PrimitiveShape.Box => Primitives.Box(Vector3.One),
        PrimitiveShape.Cylinder => Primitives.Cylinder(0.5f, 1f, 12),
        PrimitiveShape.Cone => Primitives.Cone(0.5f, 1f, 10),
        PrimitiveShape.Sphere => Primitives.Sphere(0.5f, 10, 7),
        PrimitiveShape.Capsule => Primitives.Capsule(0.5f, 1f, 10, 3),
        PrimitiveShape.Pyramid => FlatShaded(Pyramid(), "Pyramid"),
        PrimitiveShape.Prism => FlatShaded(Prism(), "Prism"),
        PrimitiveShape.WallBand => Primitives.WallBand(0.5f, MathF.Max(band, 0.001f), 96),
        PrimitiveShape.Ring => Primitives.Ring(0.5f * (1f - Math.Clamp(band, 0.001f, 1f)), 0.5f, 96),
        _ => Primitives.Box(Vector3.One),
    };

    // a hip roof: square base filling the unit box, apex at the top centre
    private static Mesh Pyramid()
    {
        var b = new MeshBuilder();
        Vector3 apex = new(0, 0.5f, 0);
        Vector3[] c = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        for (int i = 0; i < 4; i++) b.AddTriangle(b.AddVertex(c[i], Vector3.UnitY), b.AddVertex(apex, Vector3.UnitY), b.AddVertex(c[(i + 1) % 4], Vector3.UnitY));
        b.AddQuad(c[0], c[3], c[2], c[1], -Vector3.UnitY);
        return b.Build("Pyramid");
    }

    // a gable roof: ridge along x at the top, eaves along the bottom edges at z = -0.5 and z = +0.5
    private static Mesh Prism()
    {
        var b = new MeshBuilder();
        Vector3 r0 = new(-0.5f, 0.5f, 0), r1 = new(0.5f, 0.5f, 0);
        Vector3 a0 = new(-0.5f, -0.5f, -0.5f), a1 = new(0.5f, -0.5f, -0.5f), b0 = new(-0.5f, -0.5f, 0.5f), b1 = new(0.5f, -0.5f, 0.5f);
        b.AddQuad(a0, r0, r1, a1, Vector3.UnitY);
        b.AddQuad(b1, r1, r0, b0, Vector3.UnitY);
        b.AddTriangle(b.AddVertex(a0, -Vector3.UnitX), b.AddVertex(b0, -Vector3.UnitX), b.AddVertex(r0, -Vector3.UnitX));
        b.AddTriangle(b.AddVertex(a1, Vector3.UnitX), b.AddVertex(r1, Vector3.UnitX), b.AddVertex(b1, Vector3.UnitX));
        b.AddQuad(a0, a1, b1, b0, -Vector3.UnitY);
        return b.Build("Prism");
    }

    /// <summary>The same triangles with one normal per face, wound outward from the centre.</summary>
    private static Mesh FlatShaded(Mesh m, string name)
    {
        var b = new MeshBuilder();
        var p = m.Positions;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], c1 = p[idx[t + 1]], c2 = p[idx[t + 2]];
            Vector3 n = Vector3.Cross(c1 - a, c2 - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // the unit shapes are convex about the origin: make every face look away from it
            if (Vector3.Dot(n, (a + c1 + c2) / 3f) < 0) { (c1, c2) = (c2, c1); n = -n; }
            b.AddTriangleRaw(b.AddVertex(a, n), b.AddVertex(c1, n), b.AddVertex(c2, n));
        }
        return b.Build(name);
    }
}
