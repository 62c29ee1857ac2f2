using Zonefall.Game.Zones;

namespace Zonefall.Game.Match;

/// <summary>The way out of a match to the startup scene, shared by the pause menu and the end-of-match lobby button.</summary>
public static class MatchExit
{
    /// <summary>Build position of the startup scene, which leads back to the menu.</summary>
    public const int StartupScene = 0;

    public const string FailedMessage = "THE MENU COULD NOT BE LOADED: SEE THE LOG";

    /// <summary>Asks for the startup scene. The zone object the out-of-zone damage keeps across loads goes back into the match,
    /// so it leaves with it; a load that fails leaves the match whole, says so on screen and runs <paramref name="onFailed"/>.</summary>
    public static void ToStartup(Behaviour from, Action? onFailed = null)
    {
        var keeper = SimpleHealth.Instance;
        if (keeper != null && keeper.temp is { Length: > 0 } kept && kept[0] is { } zone && zone != null) from.World.KeepNoLonger(zone);
        var notice = from.GameObject.GetComponent<LoadFailureNotice>() ?? from.GameObject.AddComponent<LoadFailureNotice>();
        notice.Await(StartupScene, FailedMessage, onFailed);
        from.World.SceneManager.LoadScene(StartupScene);
    }
}
