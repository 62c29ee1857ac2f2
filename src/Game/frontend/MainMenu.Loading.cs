using System.Collections;

namespace Zonefall.Game.Frontend;

public partial class MainMenu
{
    /// <summary>The two gameplay levels by build position; the second may be absent from the build.</summary>
    public const int FirstLevel = 8, SecondLevel = 9;

    /// <summary>The play control: sound, banner away, then the level loads behind the bar.</summary>
    public void StartGame()
    {
        var source = GameObject.GetComponentInChildren<AudioSource>();
        if (source != null) source.Play();
        if (myAd != null) myAd.CloseBanner();
        StartCoroutine(StartLoading());
    }

    /// <summary>Loads one of the two levels, drawn at random, in the background while the bar shows its progress.</summary>
    public IEnumerator StartLoading()
    {
        int level = Rng.RangeInclusive(FirstLevel, SecondLevel);
        if (!HoldsScene(level))
        {
            // a build missing one level plays the other, and says so
            int other = level == FirstLevel ? SecondLevel : FirstLevel;
            Log.Warning($"Build position {level} holds no scene; the match loads position {other}");
            level = other;
        }
        var load = World.SceneManager.LoadSceneAsync(level);
        while (!load.IsDone)
        {
            if (LoadingBar != null) LoadingBar.Value = load.Progress;
            yield return null;
        }
        if (load.Failed) yield return BackFromFailedLoad(level);
    }

    /// <summary>Seconds the failed-load message stays up before the menu returns.</summary>
    public const float FailedLoadMessageSeconds = 3f;

    // the loading panel is the bar's parent; its "Title" says what went wrong until the menu comes back
    private IEnumerator BackFromFailedLoad(int level)
    {
        Log.Error($"The match at build position {level} could not be loaded (the reason is logged above); back to the menu");
        var panel = LoadingBar == null ? null : LoadingBar.Transform.Parent?.GameObject;
        var title = panel.OrNull()?.Transform.Find("Title")?.GameObject.GetComponentInChildren<Text>(true);
        string? before = title?.Content;
        title.OrNull()?.Content = "<b>THE MATCH COULD NOT BE LOADED</b>";
        yield return new WaitForSecondsRealtime(FailedLoadMessageSeconds);
        if (before is not null) title.OrNull()?.Content = before;
        if (panel != null) panel.SetActive(false);
        if (Main != null) Main.SetActive(true);
        if (myAd != null) myAd.ShowBanner();
        if (LoadingBar != null) LoadingBar.Value = 0f;
    }

    private bool HoldsScene(int position) => World.SceneManager.Source?.NameOf(position) is not null;
}
