namespace Zonefall.Game.Frontend;

/// <summary>The startup scene: plays the intro movie, then shows a holding panel and loads the menu.</summary>
public class StartupGame : Behaviour
{
    public GameObject? obj;

    /// <summary>Build position of the menu scene.</summary>
    public const int MenuScene = 1;

    /// <summary>Content path of the intro movie.</summary>
    public const string Movie = "movies/Startup.mp4";

    /// <summary>Runs once when the startup scene starts: the movie holds the game's frames until it ends, then the menu loads.</summary>
    protected override void Start() => World.Movies.Play(Movie, Color.Black, OnMovieEnded);

    private void OnMovieEnded()
    {
        // the scene may be gone already when a movie ends late (a load from elsewhere replaced it)
        if (this == null) return;
        if (obj != null) obj.SetActive(true);
        World.SceneManager.LoadScene(MenuScene);
        StartCoroutine(WatchMenuLoad());
    }

    // a load that works replaces this scene at the end of the frame, and this sequence with it
    private System.Collections.IEnumerator WatchMenuLoad()
    {
        yield return null;
        yield return null;
        Log.Error("The menu could not be loaded (the reason is logged above)");
        (obj.OrNull()?.Transform.Find("Hint")?.GameObject.GetComponentInChildren<Text>(true)).OrNull()?.Content = "The menu could not be loaded: see the log";
    }
}
