using Zonefall.Game.Match;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game;

/// <summary>The assemblies whose components the game's scene files name: the game's own and the packages it builds on.</summary>
public static class GameComponents
{
    public static void Register(World world)
    {
        world.ComponentTypes.RegisterAssemblyOf<GameController>();
        world.ComponentTypes.RegisterAssemblyOf<BasicBehaviour>();
    }
}
