namespace Zonefall.Engine;

/// <summary>Reads scenes by build position and builds their objects; the scene-file loader implements it.</summary>
public interface ISceneSource
{
    /// <summary>Number of build positions (some may be empty).</summary>
    int Count { get; }

    /// <summary>Scene name at a build position, or null when the position holds none.</summary>
    string? NameOf(int buildIndex);

    /// <summary>Reads and checks the scene file; thread-safe, so background loads run it off the main loop.</summary>
    object Parse(int buildIndex, IProgress<float>? progress);

    /// <summary>Creates the parsed scene's objects in <paramref name="scene"/> and wakes them, on the main loop.</summary>
    void Build(World world, Scene scene, object parsed);
}
