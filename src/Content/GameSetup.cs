using Zonefall.Engine;

namespace Zonefall.Content;

/// <summary>Registers the scene source and the asset loaders a world of this game needs.</summary>
public static class GameSetup
{
    public static void Register(World world)
    {
        SceneFileSource.Register(world);
        AudioAssets.Register(world);
        AnimationAssets.Register(world);
        ContentToolkit.Register(world);
    }
}
