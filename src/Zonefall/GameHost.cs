/*
 * Turns parsed options into one run of the game and an exit code. The public Run without a log
 * opens one and hands over to the other, which checks the paths, builds the world, loads the
 * starting scene and then steps it headless or passes it to the desktop window. A refused path
 * gives HostChecks.BadArgumentsExitCode, a missing content folder or a scene that doesn't load
 * gives 1, and a finished headless run gives 0.
 */
using Zonefall.Content;
using Zonefall.Engine;
using Zonefall.Game;
using Zonefall.Game.Autoplay;

namespace Zonefall;

/// <summary>Builds a world with the game's content and runs it headless or in a window.</summary>
public static class GameHost
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Makes a world wired with the scene files, the engine's loaders and the game.</summary>
    public static World CreateWorld(HostOptions options, EngineLog log)
    {
        var world = new World(new WorldOptions
        {
            ContentRoot = options.ContentRoot,
            Log = log,
            Seed = options.Seed,
            PrefsDirectory = options.PrefsDirectory,
            AudioBackend = options.Headless ? null : DesktopLauncher.CreateAudio(log),
        });
        GameSetup.Register(world);
        GameComponents.Register(world);
        return world;
    }

    public static int Run(HostOptions options)
    {
        using var log = new EngineLog();
        string logs = EngineLog.DefaultDirectory();
        if (logs.Length > 0) log.OpenFile(Path.Combine(logs, "zonefall.log"));
        else log.Warning("No home folder is known; the log goes to the console only");
        return Run(options, log, Console.Out);
    }

    /// <summary>Runs with a given log; headless runs print their "frames=N" line to <paramref name="output"/>.</summary>
    public static int Run(HostOptions options, EngineLog log, TextWriter output)
    {
        // Comes before CreateWorld, so a refused path costs no world, audio device or scene load.
        if (HostChecks.Problem(options) is { } problem)
        {
            log.Error(problem);
            return HostChecks.BadArgumentsExitCode;
        }
        if (options.Headless && options.ScreenshotPath is not null) log.Warning("--screenshot is ignored with --headless: nothing is drawn");
        using var world = CreateWorld(options, log);
        if (world.Assets.Root is null)
        {
            log.Error("The content folder was not found; pass --content DIR");
            return 1;
        }
        // Subscribed before the first load, since a handler added afterwards would miss the
        // starting scene.
        if (options.Autoplay) world.SceneManager.SceneLoaded += _ => AutoPlayer.JoinPlayer(world);
        if (world.SceneManager.LoadImmediately(options.Scene) is null) return 1;

        if (options.Headless) return RunHeadless(world, options, output);
        return DesktopLauncher.Run(world, options);
    }

    private static int RunHeadless(World world, HostOptions options, TextWriter output)
    {
        int frames = 0;
        // Without a frame limit only a quit request ends the loop; a limit of 0 takes no step and
        // prints "frames=0".
        while (!world.QuitRequested && (options.Frames is not { } max || frames < max))
        {
            world.Step(HeadlessFrameTime);
            frames++;
        }
        // Reaching the frame limit leaves the world running, so it is told to quit here, but not a
        // second time.
        if (!world.QuitRequested) world.Quit();
        output.WriteLine($"frames={frames}");
        return 0;
    }
}
