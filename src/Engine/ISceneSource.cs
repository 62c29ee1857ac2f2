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

    /// <summary>Makes the parsed scene's objects outside every scene, on the main loop, before the running scene goes.</summary>
    /// <remarks>A throw here fails the load and leaves the running scene as it is. A source that makes its objects in
    /// <see cref="Build"/> keeps this default and hands the parsed scene on.</remarks>
    object Prepare(World world, object parsed) => parsed;

    /// <summary>Puts the prepared scene's objects in <paramref name="scene"/> and wakes them, on the main loop.</summary>
    void Build(World world, Scene scene, object prepared);
}
