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
        if (source != null) source!.Play();
        if (myAd != null) myAd!.CloseBanner();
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
            if (LoadingBar != null) LoadingBar!.Value = load.Progress;
            yield return null;
        }
    }

    private bool HoldsScene(int position) => World.SceneManager.Source?.NameOf(position) is not null;
}
