namespace Zonefall.Engine.Rendering;

/// <summary>The running world's quality levels, as the game calls them.</summary>
public static class QualitySettings
{
    private static QualityLevels Q => World.Current?.Rendering.Quality ?? throw new InvalidOperationException("no world is running");

    public static IReadOnlyList<string> Names => Q.Names;
    public static int GetQualityLevel() => Q.GetQualityLevel();
    public static void SetQualityLevel(int index) => Q.SetQualityLevel(index);
    public static QualityLevel Current => Q.Current;
}
