/*
 * Tests movie playback in layers: when a frame is shown, how the probe's text is read, how the
 * player gives up on a movie, and what happens when a tool hangs. The pacing tests feed FakeFrames
 * to a MoviePacer and pass the time in as a number, so their results don't depend on the machine's
 * speed. The player tests run a world over a temporary folder and look at the callback and the
 * captured log. Only the hung probe test waits on a process it started.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

/// <summary>A decoder whose frames arrive when the test says so; each frame's first byte is its index.</summary>
internal sealed class FakeFrames(double fps) : IVideoFrames
{
    /// <summary>
    /// Frames decoded but not yet taken, oldest first, so the pacer gets them in index order.
    /// </summary>
    private readonly Queue<byte[]> _ready = new();
    private int _made;

    public VideoInfo Info { get; } = new(2, 2, fps);
    public bool Ended { get; set; }
    public string? Error { get; set; }
    public int Recycled { get; private set; }

    public void Decode(int count)
    {
        // The index sits in a single byte, so it names a frame only up to 255; the tests here
        // decode 30 at most.
        for (int i = 0; i < count; i++) _ready.Enqueue([(byte)_made++, 0, 0, 0]);
    }

    /// <summary>
    /// On an empty queue this gives false and leaves frame null in spite of its type, so the result
    /// has to be looked at before the frame.
    /// </summary>
    public bool TryTake(out byte[] frame) => _ready.TryDequeue(out frame!);
    /// <summary>
    /// Only counts. The array isn't handed out again, so its first byte stays readable after the
    /// pacer has given it back.
    /// </summary>
    public void Recycle(byte[] frame) => Recycled++;
    public void Dispose() { }
}

public class MoviePacingTests
{
    [Fact]
    public void Frames_follow_the_clock_from_the_first_frame_and_the_last_one_stays_its_length()
    {
        var video = new FakeFrames(10);
        video.Decode(3);
        // Ended is already true while three frames wait in the queue, so the pacer has to play
        // those out before it may finish.
        video.Ended = true;
        var pacer = new MoviePacer(10);
        byte[]? shown = null;

        // the decoder started late: the clock starts with the first frame, at t = 5
        Assert.True(pacer.Advance(5.0, video, ref shown));
        Assert.Equal(0, shown![0]);
        // Only 0.09 s after the first frame, short of the 0.1 s a frame lasts at 10 fps; false
        // means the picture didn't change.
        Assert.False(pacer.Advance(5.09, video, ref shown));
        Assert.True(pacer.Advance(5.1, video, ref shown));
        Assert.Equal(1, shown![0]);
        Assert.True(pacer.Advance(5.2, video, ref shown));
        Assert.Equal(2, shown![0]);
        // Frame 2 came up at 5.2 and is due to stay until 5.3, so the movie isn't over yet
        // although no frame is left to take.
        Assert.False(pacer.Advance(5.29, video, ref shown));
        Assert.False(pacer.Finished);
        pacer.Advance(5.3, video, ref shown);
        Assert.True(pacer.Finished);
        Assert.Equal(0, pacer.Dropped);
        // Frames 0 and 1 went back when the next one replaced them; frame 2 is still held in
        // shown.
        Assert.Equal(2, video.Recycled);
    }

    [Fact]
    public void A_slow_screen_skips_the_frames_it_missed()
    {
        var video = new FakeFrames(30);
        video.Decode(30);
        var pacer = new MoviePacer(30);
        byte[]? shown = null;
        pacer.Advance(0, video, ref shown);
        // 0.5 s at 30 fps makes frame 15 due. Frames 1 to 14 are taken and passed over unseen,
        // which gives the 14 dropped.
        pacer.Advance(0.5, video, ref shown);
        Assert.Equal(15, pacer.ShownIndex);
        Assert.Equal(15, shown![0]);
        Assert.Equal(14, pacer.Dropped);
    }

    [Fact]
    public void A_stalled_decoder_holds_the_picture_then_catches_up_without_stretching_time()
    {
        var video = new FakeFrames(10);
        video.Decode(1);
        var pacer = new MoviePacer(10);
        byte[]? shown = null;
        pacer.Advance(0, video, ref shown);
        // Frame 3 is due at 0.35 but only frame 0 was decoded, so the old picture stays and the
        // movie counts as still running.
        Assert.False(pacer.Advance(0.35, video, ref shown));
        Assert.Equal(0, shown![0]);
        Assert.False(pacer.Finished);
        video.Decode(5);
        // The queue now holds frames 1 to 5. The clock kept running through the stall, so frame 4
        // is due at 0.4 and frame 5 has to wait.
        pacer.Advance(0.4, video, ref shown);
        Assert.Equal(4, pacer.ShownIndex);
    }

    [Fact]
    public void A_decoder_that_ends_without_frames_finishes_at_once()
    {
        // With no first frame the clock never starts, so the end must come from Ended and the
        // empty queue, not from elapsed time.
        var video = new FakeFrames(25) { Ended = true, Error = "broken file" };
        var pacer = new MoviePacer(25);
        byte[]? shown = null;
        Assert.False(pacer.Advance(1, video, ref shown));
        Assert.True(pacer.Finished);
        Assert.Null(shown);
    }

    /// <summary>
    /// The rate may be a fraction or a plain number, and blank lines around the data are passed
    /// over. 30000/1001 is 29.97003, which equals 29.97 at the two decimals compared.
    /// </summary>
    [Theory]
    [InlineData("640,360,30/1\n", 640, 360, 30.0)]
    [InlineData("1280,720,30000/1001", 1280, 720, 29.97)]
    [InlineData("\n320,240,25\n", 320, 240, 25.0)]
    public void The_probe_line_gives_size_and_rate(string text, int w, int h, double fps)
    {
        var info = FfmpegVideo.ParseProbe(text);
        Assert.NotNull(info);
        Assert.Equal(w, info!.Value.Width);
        Assert.Equal(h, info.Value.Height);
        Assert.Equal(fps, info.Value.FrameRate, 2);
    }

    /// <summary>
    /// Null is the answer for empty text, fields that aren't numbers, a rate divided by zero, a
    /// width of zero and a width of 99999.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("N/A,N/A,0/0")]
    [InlineData("640,360,30/0")]
    [InlineData("0,360,30/1")]
    [InlineData("99999,360,30/1")]
    public void A_probe_line_that_makes_no_sense_gives_nothing(string text) => Assert.Null(FfmpegVideo.ParseProbe(text));
}

public class MoviePlayerTests
{
    /// <summary>
    /// Hands out the log along with the world, since the tests count the warnings captured in it.
    /// </summary>
    private static World NewWorld(string root, out EngineLog log)
    {
        log = new EngineLog { ToConsole = false }.Capture();
        return TestWorld.Create(root, log: log);
    }

    [Fact]
    public void A_missing_movie_file_logs_one_warning_and_the_game_goes_on()
    {
        string root = Directory.CreateTempSubdirectory("zonefall-movie").FullName;
        try
        {
            using var world = NewWorld(root, out var log);
            // No movie file is created, so the player should give up before it reaches this
            // opener, which throws if called.
            world.Movies.Player = new DesktopMoviePlayer(world, _ => throw new InvalidOperationException("must not be opened"));
            bool done = false;
            world.Movies.Play("movies/Startup.mp4", () => done = true);
            // The callback has run by the time Play returns, so whatever waits for the end of the
            // movie isn't left hanging.
            Assert.True(done);
            Assert.False(world.Movies.IsPlaying);
            Assert.Single(log.Captured!, e => e.Level == LogLevel.Warning && e.Message.Contains("Startup.mp4"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Without_the_decoder_program_the_movie_is_skipped_with_one_warning()
    {
        string root = Directory.CreateTempSubdirectory("zonefall-movie").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "movies"));
            // Three bytes are no movie, but they make the file exist, so the player gets past the
            // missing file and fails on the tool paths instead.
            File.WriteAllBytes(Path.Combine(root, "movies", "Startup.mp4"), [0, 1, 2]);
            using var world = NewWorld(root, out var log);
            world.Movies.Player = new DesktopMoviePlayer(world, path => FfmpegVideo.Open(path, "/nonexistent/ffmpeg", "/nonexistent/ffprobe"));
            bool done = false;
            world.Movies.Play("movies/Startup.mp4", () => done = true);
            Assert.True(done);
            var warning = Assert.Single(log.Captured!, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Movie"));
            Assert.Contains("not available", warning.Message);
        }
        finally { Directory.Delete(root, true); }
    }
}

public sealed class MovieToolTimeoutTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each has a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zf-tools-" + Guid.NewGuid().ToString("N"));

    public MovieToolTimeoutTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_hung_probe_is_given_up_after_its_timeout()
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in tool is a shell script
        string tool = Path.Combine(_dir, "hung-probe");
        File.WriteAllText(tool, "#!/bin/sh\nsleep 60\n");
        // Without the execute bit the script couldn't be started, and the probe would fail for
        // another reason than its timeout.
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var started = DateTime.UtcNow;

        // movie.mp4 doesn't exist, which is no matter here: the script ignores its arguments and
        // just sleeps.
        var e = Assert.Throws<InvalidOperationException>(() => FfmpegVideo.Probe(Path.Combine(_dir, "movie.mp4"), tool, timeoutSeconds: 0.5));

        Assert.Contains("did not answer", e.Message);
        // far short of the stand-in's 60 s, with room for a loaded machine
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Frames 0 and 1 are taken at 0 and 0.1 in all three rows. The later time then decides: 1.0 is
    /// within the 5 s timeout, while 10.0 is far past it and hung unless the decoder has ended.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1.0, false)] // frames on time
    [InlineData(2, false, 10.0, true)] // the decoder stopped without ending
    [InlineData(2, true, 10.0, false)] // a movie that ended is not hung
    public void A_decoder_that_stops_giving_due_frames_counts_as_hung_after_the_timeout(int decoded, bool ended, double at, bool stalled)
    {
        var video = new FakeFrames(10);
        video.Decode(decoded);
        var pacer = new MoviePacer(10);
        byte[]? shown = null;
        pacer.Advance(0, video, ref shown);
        pacer.Advance(0.1, video, ref shown);
        video.Ended = ended;
        // Only the row at 1.0 gets more frames, 2 to 21, so frame 10 is there when it falls due.
        if (at < 5) video.Decode(20);

        pacer.Advance(at, video, ref shown);

        Assert.Equal(stalled, pacer.Stalled(at, timeout: 5));
    }
}
