namespace Zonefall.TestSupport;

/// <summary>Builds the worlds tests run in: headless, preferences in memory, a quiet log that keeps what it was told.</summary>
public static class TestWorld
{
    /// <summary>Pass as the content folder to use the game's own content/, found as the program finds it.</summary>
    public const string? GameContent = null;

    /// <param name="content">The content folder; "" for none, <see cref="GameContent"/> for the game's.</param>
    /// <param name="seed">The seed of the world's random numbers; without one it follows the clock.</param>
    /// <param name="log">A log of the test's own; by default a quiet one that captures every entry.</param>
    /// <param name="prefsDirectory">A folder for the preference store; by default it lives in memory.</param>
    public static World Create(string? content = "", int? seed = null, EngineLog? log = null, string? prefsDirectory = null) =>
        new(new WorldOptions
        {
            ContentRoot = content,
            Seed = seed,
            PrefsInMemory = prefsDirectory is null,
            PrefsDirectory = prefsDirectory,
            Log = log ?? QuietLog(),
        });

    /// <summary>A log that writes nowhere and keeps its entries for the test to read.</summary>
    public static EngineLog QuietLog() => new EngineLog { ToConsole = false }.Capture();
}
