namespace Zonefall.Content;

/// <summary>Every model the toolkit makes, by content path under "models/".</summary>
/// <remarks>
/// Rig models ("models/humanoid", "models/humanoid/legs", "models/outfit/jacket_3") load as <see cref="RigModel"/> and,
/// in their rest pose, as a <see cref="Mesh"/>; outfit meshes stand on the origin so a helmet or bag can lie on the
/// ground. Guns, pickups and props load as meshes; props also load as a <see cref="ColliderLayout"/>, and every other
/// mesh as a layout of one box around it.
/// </remarks>
public static class ModelCatalog
{
    public const string Root = "models/";

    /// <summary>All model paths, for the showroom and the tests.</summary>
    public static IEnumerable<string> All()
    {
        yield return Root + "floor";
        foreach (var p in RigPaths()) yield return p;
        foreach (var g in GunModels.Names) yield return Root + "guns/" + g;
        foreach (var p in PickupModels.Names()) yield return Root + "pickups/" + p;
        foreach (var p in PropModels.Names) yield return Root + "props/" + p;
    }

    public static IEnumerable<string> RigPaths()
    {
        yield return Root + "humanoid";
        foreach (var p in HumanoidModels.Pieces) yield return Root + "humanoid/" + p;
        foreach (var n in OutfitModels.Names()) yield return Root + "outfit/" + n;
    }

    public static RigModel? Rig(string path)
    {
        if (path == Root + "humanoid") return HumanoidModels.Build("");
        if (Under(path, "humanoid/") is { } piece) return HumanoidModels.Build(piece);
        if (Under(path, "outfit/") is { } name) return OutfitModels.Build(name);
        return null;
    }

    public static Mesh? Mesh(string path)
    {
        if (path == Root + "floor") return Floor();
        if (Under(path, "guns/") is { } gun) return GunModels.Build(gun);
        if (Under(path, "pickups/") is { } pickup) return PickupModels.Build(pickup);
        if (Under(path, "props/") is { } prop) return PropModels.BuildMesh(prop);
        if (Under(path, "outfit/") is not null) return Rig(path) is { } piece ? StandOnOrigin(piece.RestPose()) : null;
        return Rig(path)?.RestPose();
    }

    public static ColliderLayout? Colliders(string path)
    {
        if (Under(path, "props/") is { } prop) return PropModels.BuildColliders(prop);
        if (Mesh(path) is not { } mesh) return null;
        var b = mesh.Bounds;
        return new ColliderLayout(path, [(b.Center, b.Size)]);
    }

    // a paved square of 4 m tiles in two greys, 80 m across
    private static Mesh Floor()
    {
        var kit = new ShapeKit();
        Color a = Color.FromHex("#8c8f86"), b = Color.FromHex("#7d8077");
        for (int z = -10; z < 10; z++)
            for (int x = -10; x < 10; x++)
                kit.Box(new(x * 4 + 2, -0.05f, z * 4 + 2), new(4f, 0.1f, 4f), ((x + z) & 1) == 0 ? a : b);
        return kit.Build("floor");
    }

    private static string? Under(string path, string folder) =>
        path.StartsWith(Root + folder, StringComparison.Ordinal) && path.Length > Root.Length + folder.Length ? path[(Root.Length + folder.Length)..] : null;

    // moves a mesh so the middle of its footprint sits on the origin
    private static Mesh StandOnOrigin(Mesh m)
    {
        var b = m.Bounds;
        var shift = new System.Numerics.Vector3(-b.Center.X, -b.Min.Y, -b.Center.Z);
        var builder = new MeshBuilder();
        builder.AddMesh(m, System.Numerics.Matrix4x4.CreateTranslation(shift));
        return builder.Build(m.Name);
    }
}
