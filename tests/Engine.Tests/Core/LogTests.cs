/*
 * Checks how EngineLog folds repeated messages and limits its file size. Each test opens a log on
 * a private temp folder, writes under a fake clock, and disposes the log before reading the file,
 * because closing also writes the last repeat count. Time moves only when a test sets _now, so 25
 * seconds of play take no real waiting.
 */
namespace Zonefall.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and parallel runs cannot collide. OpenFile has to create the folder, since nothing here
    /// does.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zonefall-log-" + Guid.NewGuid().ToString("N"));
    private double _now;

    /// <summary>
    /// The default cap of 1 &lt;&lt; 20 bytes (1,048,576) is far above what the folding tests
    /// write, so rotation cannot disturb their line counts.
    /// </summary>
    private EngineLog Open(long maxBytes = 1 << 20, bool capture = true)
    {
        var log = new EngineLog { ToConsole = false, Clock = () => _now, MaxFileBytes = maxBytes };
        if (capture) log.Capture();
        log.OpenFile(Path.Combine(_dir, "zonefall.log"));
        return log;
    }

    private string[] Lines(string name = "zonefall.log") => File.ReadAllLines(Path.Combine(_dir, name));

    public void Dispose()
    {
        // A test that never opened a file leaves no folder, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // a line formatted into a reused buffer, as the game writes some lines in play, counts the same as a string
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_error_repeated_every_frame_is_written_once_then_as_a_count_every_ten_seconds(bool fromBuffer)
    {
        var buffer = new char[128];
        using (var log = Open(capture: !fromBuffer))
        {
            // 25 s at 60 frames a second, and another error now and then between
            for (int frame = 0; frame < 1500; frame++)
            {
                // Frame 600 lands on 10 s and frame 1200 on 20 s. Frame 0 is written in full,
                // frames 1 to 600 and 601 to 1200 give two counts of 600, and frames 1201 to 1499
                // leave 299 for closing.
                _now = frame / 60.0;
                const string error = "Rigidbody on Rifle: cannot compute its inertia\n   at some frame";
                if (!fromBuffer) log.Error(error);
                else
                {
                    // The same array is overwritten by the other message below, so the log cannot
                    // recognise repeats by holding on to the caller's buffer; it has to compare or
                    // keep the text itself.
                    error.CopyTo(buffer);
                    log.Write(LogLevel.Error, buffer.AsSpan(0, error.Length));
                }
                // Lets frames 0, 400, 800 and 1200 through, which makes four other messages. They
                // come between repeats and must not restart the count.
                if (frame % 400 != 0) continue;
                if (!fromBuffer) log.Warning($"other {frame}");
                else
                {
                    buffer.AsSpan().TryWrite($"other {frame}", out int n);
                    log.Write(LogLevel.Warning, buffer.AsSpan(0, n));
                }
            }
            if (!fromBuffer) Assert.Equal(1500 + 4, log.Captured!.Count);   // the capture keeps everything
        }
        var lines = Lines();
        var inertia = lines.Where(l => l.Contains("inertia", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, inertia.Count);
        Assert.EndsWith("[error] Rigidbody on Rifle: cannot compute its inertia", inertia[0]);
        Assert.EndsWith("cannot compute its inertia \u2026 repeated 600 times in the last 10 s", inertia[1]);
        Assert.EndsWith("cannot compute its inertia \u2026 repeated 600 times in the last 10 s", inertia[2]);
        // what is left over when the log closes is counted too
        Assert.EndsWith("cannot compute its inertia \u2026 repeated 299 times in the last 5 s", inertia[3]);
        Assert.Equal(4, lines.Count(l => l.Contains("other", StringComparison.Ordinal)));
        // The second line of the message is written only with the first full entry; count lines
        // repeat just its first line.
        Assert.Single(lines, l => l.Contains("at some frame", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_text_at_another_level_is_another_message_and_a_quiet_message_starts_over()
    {
        using (var log = Open())
        {
            log.Warning("again");
            log.Error("again");
            // 30 s is well past the ten-second window, and nothing was held back meanwhile, so the
            // warning is written in full again with no count line.
            _now = 30;
            log.Warning("again");
        }
        var lines = Lines();
        Assert.Equal(3, lines.Length);
        Assert.Equal(2, lines.Count(l => l.EndsWith("[warn] again", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.EndsWith("[error] again", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_is_capped_and_rotated_to_one_previous_file()
    {
        using (var log = Open(maxBytes: 4096))
        {
            // The number makes each text different, so folding cannot shrink the output. At
            // roughly 40 characters a line this is about 80 KB, enough to pass the 4096-byte cap
            // many times.
            for (int i = 0; i < 2000; i++) log.Info($"line {i} of a broken level that logs a lot");
        }
        var current = new FileInfo(Path.Combine(_dir, "zonefall.log"));
        var previous = new FileInfo(Path.Combine(_dir, "zonefall.log.1"));
        Assert.True(previous.Exists);
        Assert.InRange(current.Length, 1, 4096);
        Assert.InRange(previous.Length, 1, 4096);
        // However often the log rotates, the older file is replaced, so two files remain and the
        // newest line is in the current one.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
        Assert.Contains("line 1999 ", File.ReadAllText(current.FullName));
    }
}
