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
        PrimitiveShape.Pyramid => Primitives.Pyramid(),
        PrimitiveShape.Prism => Primitives.Prism(),
        PrimitiveShape.WallBand => Primitives.WallBand(0.5f, MathF.Max(band, 0.001f), 96),
        PrimitiveShape.Ring => Primitives.Ring(0.5f * (1f - Math.Clamp(band, 0.001f, 1f)), 0.5f, 96),
        _ => Primitives.Box(Vector3.One),
    };
}
