namespace Zonefall.Game.Frontend;

/// <summary>Stands in for the startup scene until the front end exists: goes straight on to a level if one is built.</summary>
public sealed class StartupPlaceholder : Behaviour
{
    /// <summary>Build position loaded at the first frame.</summary>
    public int levelScene = 8;

    /// <summary>Runs before the first frame: loads the level when its scene file exists, else stays put.</summary>
    protected override void Start()
    {
        var scenes = World.SceneManager;
        if (scenes.Source?.NameOf(levelScene) is not null) scenes.LoadScene(levelScene);
        else World.Log.Info($"Startup placeholder: no scene at build position {levelScene} yet; staying in the startup scene");
    }
}
