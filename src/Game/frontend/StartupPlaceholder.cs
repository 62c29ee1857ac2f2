namespace Zonefall.Game.Frontend;

/// <summary>Stands in for the startup scene until the front end exists: plays the intro movie, then goes on to a level.</summary>
public sealed class StartupPlaceholder : Behaviour
{
    /// <summary>Build position loaded once the movie has ended.</summary>
    public int levelScene = 8;

    /// <summary>Content path of the intro movie; empty skips it.</summary>
    public string movie = "movies/Startup.mp4";

    /// <summary>Runs before the first frame: starts the movie, whose end loads the level.</summary>
    protected override void Start()
    {
        if (string.IsNullOrEmpty(movie)) LoadLevel();
        else World.Movies.Play(movie, LoadLevel);
    }

    private void LoadLevel()
    {
        var scenes = World.SceneManager;
        if (scenes.Source?.NameOf(levelScene) is not null) scenes.LoadScene(levelScene);
        else World.Log.Info($"Startup placeholder: no scene at build position {levelScene} yet; staying in the startup scene");
    }
}
