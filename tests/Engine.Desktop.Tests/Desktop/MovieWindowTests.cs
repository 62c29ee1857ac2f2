/*
 * Plays clips made by ffmpeg in an open window and checks that the game stands still meanwhile.
 * Each test makes its clip in a temporary content folder, opens a host on a world over that
 * folder, starts the movie and steps the host by hand. FramesRun tells game frames from steps
 * spent on the movie. The fact attribute skips the tests where there is no display or no ffmpeg.
 */
using System.Diagnostics;
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

/// <summary>Needs a display and the ffmpeg program.</summary>
public sealed class MovieWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit reads Skip from the attribute, so setting it here reports the test as skipped, with
    /// the reason, before any of its code runs.
    /// </summary>
    public MovieWindowFactAttribute()
    {
        if (DesktopHost.MissingDisplay() is { } why) Skip = why;
        else if (!OnPath("ffmpeg") || !OnPath("ffprobe")) Skip = "ffmpeg is not installed";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}

/// <summary>
/// xunit doesn't run tests of one collection in parallel, so the window tests in it take turns.
/// </summary>
[Collection(WindowCollection.Name)]
public class MovieWindowTests
{
    // a test picture of the given length under the content folder's movies/
    private static void MakeClip(string root, string name, string seconds)
    {
        // The length is passed as text because it goes straight into ffmpeg's filter, where "0.5"
        // needs a dot in any culture. At 10 fps that makes five frames.
        Directory.CreateDirectory(Path.Combine(root, "movies"));
        string file = Path.Combine(root, "movies", name + ".mp4");
        var ff = Process.Start("ffmpeg", ["-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size=160x90:rate=10:duration={seconds}", "-pix_fmt", "yuv420p", file])!;
        ff.WaitForExit();
        // A failed encode should show up here, not later as a movie the player couldn't open.
        Assert.Equal(0, ff.ExitCode);
    }

    [MovieWindowFact]
    public void The_game_waits_while_a_movie_plays_and_goes_on_after_it()
    {
        string root = Directory.CreateTempSubdirectory("zonefall-movie").FullName;
        try
        {
            MakeClip(root, "clip", "0.5");

            var log = new EngineLog { ToConsole = false }.Capture();
            using var world = TestWorld.Create(root, log: log);
            // Declared after world, so it is disposed first and the window closes while its world
            // still exists.
            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 320, Height = 180, VSync = false })!;
            bool finished = false;
            world.Movies.Play("movies/clip.mp4", () => finished = true);
            Assert.True(world.Movies.IsPlaying);
            // The ten second limit keeps a movie that never ends from hanging the test; the next
            // assertion then fails and prints the log.
            var clock = Stopwatch.StartNew();
            while (world.Movies.IsPlaying && clock.Elapsed.TotalSeconds < 10) host.StepFrame();
            Assert.True(finished, string.Join("; ", log.Captured!.Select(e => e.Message)));
            // The loop stepped the host many times, yet none of those steps counted as a game
            // frame.
            Assert.Equal(0, host.FramesRun);
            // paced by its own clock: half a second of movie takes about half a second
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 5);
            host.StepFrame();
            Assert.Equal(1, host.FramesRun);
            // A movie that is given up calls back too, so finished alone doesn't prove that it was
            // played.
            Assert.DoesNotContain(log.Captured!, e => e.Message.Contains("skipped"));
        }
        finally { Directory.Delete(root, true); }
    }

    [MovieWindowFact]
    public void A_movie_the_player_skips_ends_at_once_and_the_game_goes_on()
    {
        string root = Directory.CreateTempSubdirectory("zonefall-movie").FullName;
        try
        {
            // Twenty seconds is far more than three steps take, so only the skip can end this
            // movie.
            MakeClip(root, "long", "20");

            var log = new EngineLog { ToConsole = false }.Capture();
            using var world = TestWorld.Create(root, log: log);
            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 320, Height = 180, VSync = false })!;
            bool finished = false;
            world.Movies.Play("movies/long.mp4", () => finished = true);
            for (int i = 0; i < 3; i++) host.StepFrame();
            Assert.True(world.Movies.IsPlaying);

            ((DesktopMoviePlayer)world.Movies.Player!).SkipByPlayer();

            Assert.True(finished);
            Assert.False(world.Movies.IsPlaying);
            host.StepFrame();
            // The three steps during the movie didn't count, so the step after the skip is game
            // frame 1.
            Assert.Equal(1, host.FramesRun);
            Assert.Contains(log.Captured!, e => e.Level == LogLevel.Info && e.Message.Contains("skipped by the player"));
        }
        finally { Directory.Delete(root, true); }
    }
}
