/*
 * Holds the settings of one run, which only Parse can fill because the setters are private. Parse
 * walks the arguments once from left to right, and a later repeat of an option replaces the
 * earlier value. It checks the form and range of values only; whether the paths can be used is
 * left to HostChecks.
 */
namespace Zonefall;

/// <summary>Command-line options of the program, for people who test and measure.</summary>
public sealed class HostOptions
{
    public bool Headless { get; private set; }
    public int Scene { get; private set; }
    /// <summary>
    /// Null means no limit, which differs from 0: a headless run with 0 takes no step at all.
    /// </summary>
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public string? PrefsDirectory { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ContentRoot { get; private set; }

    /// <summary>Most frames a second the window runs, whatever the game asks.</summary>
    public int? MaxFrameRate { get; private set; }
    /// <summary>
    /// Parse only records this and reads on, so a bad argument after --help still gives an error.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>The scripted player plays every level that loads, through the player's own inputs.</summary>
    public bool Autoplay { get; private set; }

    public const string Usage = """
        Usage: Zonefall [options]
          --headless          run without a window at a fixed frame time of 1/60 s
          --scene N           start at build position N (default 0)
          --frames N          quit after N frames
          --seed N            seed of the game's random numbers
          --prefs DIR         folder of the preference store
          --screenshot PATH   save the last frame as PNG before quitting (window only)
          --content DIR       content folder (default: found next to the program)
          --fps N             run the window at N frames a second at most
          --autoplay          let the scripted player play each level that loads
          --help              show this text
        """;

    /// <summary>Parses the arguments; a bad one gives an error message and no options.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the option's value by moving the loop's own index, so the value isn't read as
            // an option next. For "--scene 3 --headless" i goes from 0 to 1 here, and the loop
            // then resumes at 2. Past the last argument it gives null, which each caller turns
            // into its error.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--scene": if (!TryInt(Next(), out int s) || s < 0) { error = "--scene needs a build position (0 or more)"; return null; } o.Scene = s; break;
                case "--frames": if (!TryInt(Next(), out int f) || f < 0) { error = "--frames needs a count (0 or more)"; return null; } o.Frames = f; break;
                case "--seed": if (!TryInt(Next(), out int seed)) { error = "--seed needs a whole number"; return null; } o.Seed = seed; break;
                // Fail stores the message and returns null, which lets it sit after ?? in an
                // assignment; the check below the switch then ends the parse.
                case "--prefs": o.PrefsDirectory = NonEmpty(Next()) ?? Fail(ref error, "--prefs needs a folder"); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(Next()) ?? Fail(ref error, "--screenshot needs a file path"); break;
                case "--content": o.ContentRoot = NonEmpty(Next()) ?? Fail(ref error, "--content needs a folder"); break;
                case "--fps": if (!TryInt(Next(), out int fps) || fps < 1) { error = "--fps needs a frame rate (1 or more)"; return null; } o.MaxFrameRate = fps; break;
                default: error = $"unknown option {a}"; return null;
            }
            if (error is not null) return null;
        }
        return o;
    }

    /// <summary>
    /// Null, malformed text and numbers beyond int all give false, so a missing value needs no
    /// check of its own. A leading minus parses, which is why the callers test the range.
    /// </summary>
    private static bool TryInt(string? s, out int v) => int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out v);

    // an empty value would quietly mean the working folder (or, for --content, the search)
    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string? Fail(ref string? error, string message) { error = message; return null; }
}
