namespace Zonefall.Content;

/// <summary>Teaches a world to load the toolkit's procedural models ("models/...") and pictures ("pictures/..."), and to know its components.</summary>
public static class ContentToolkit
{
    public static void Register(World world)
    {
        world.ComponentTypes.RegisterAssemblyOf<RigPiece>();
        var assets = world.Assets;
        assets.RegisterLoader<Mesh>(ModelCatalog.Mesh);
        assets.RegisterLoader<RigModel>(ModelCatalog.Rig);
        assets.RegisterLoader<ColliderLayout>(ModelCatalog.Colliders);
        assets.RegisterLoader<Texture2D>(PictureCatalog.Build);
    }
}
