using Zonefall.Engine;
using Zonefall.Game.Match;
using Zonefall.Game.Profile;

// Pays args[1] coins again and again through the match controller, on the store in args[0].
// Prints "ready COIN RANK" once the match runs, then "paid COIN RANK" after each payment has returned.
if (args.Length != 2 || !int.TryParse(args[1], out int pay))
{
    Console.Error.WriteLine("usage: Zonefall.LevelUpPayer DIR COINS");
    return 2;
}
using var world = new World(new WorldOptions { ContentRoot = "", PrefsDirectory = args[0], Seed = 1, Log = new EngineLog { ToConsole = false } });
new GameObject("PlayerData").AddComponent<SavePlayerData>();
var controller = new GameObject("GameController").AddComponent<GameController>();
world.Step(0.02f);
var data = controller.playerData!;
Console.Out.WriteLine($"ready {data.coin} {data.rank}");
Console.Out.Flush();
while (true)
{
    controller.addCoin(pay);
    Console.Out.WriteLine($"paid {data.coin} {data.rank}");
    Console.Out.Flush();
}
