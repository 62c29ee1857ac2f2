namespace Zonefall.Game.Frontend;

/// <summary>Shows or hides an optional scene object.</summary>
internal static class Shown
{
    public static void Set(GameObject? go, bool shown)
    {
        if (go != null) go!.SetActive(shown);
    }
}
