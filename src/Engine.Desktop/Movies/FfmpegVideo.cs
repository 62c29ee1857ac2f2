/*
 * Plays the decoder side of a movie: Open probes the file for its size and rate, starts ffmpeg
 * writing raw frames to its standard output, and hands both to a reader thread. A fixed set of
 * buffers circulates between that thread and the consumer: ReadLoop fills a free one and queues
 * it, TryTake passes it out, and Recycle returns it. When no buffer is free the reader waits,
 * which in turn holds ffmpeg back through the full pipe. Dispose stops the thread and the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Zonefall.Engine.Desktop;

/// <summary>Decodes a video file with the ffmpeg program into raw RGBA frames, read on a background thread.</summary>
public sealed class FfmpegVideo : IVideoFrames
{
    /// <summary>
    /// Bounds both memory and how far decoding runs ahead. At 1920x1080 a frame takes 8,294,400
    /// bytes, so six take about 50 MB.
    /// </summary>
    private const int Buffers = 6;

    private readonly Process _process;
    private readonly Thread _reader;
    private readonly ConcurrentQueue<byte[]> _ready = new();
    private readonly ConcurrentBag<byte[]> _free = new();
    /// <summary>
    /// Counts the buffers in _free, so the reader can sleep until one comes back instead of polling
    /// the bag.
    /// </summary>
    private readonly SemaphoreSlim _freeCount = new(Buffers, Buffers);
    private readonly CancellationTokenSource _stop = new();
    private readonly System.Text.StringBuilder _stderr = new();
    private volatile bool _ended;
    private volatile string? _error;

    private FfmpegVideo(VideoInfo info, Process process)
    {
        Info = info;
        _process = process;
        for (int i = 0; i < Buffers; i++) _free.Add(new byte[info.Width * info.Height * 4]);
        // Lines past the 2000-character cap are still read but dropped, so ffmpeg cannot block on
        // a full error pipe. The lock is needed because this handler runs on another thread than
        // ReadLoop, which reads the text.
        _process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (_stderr) if (_stderr.Length < 2000) _stderr.AppendLine(line); };
        _process.BeginErrorReadLine();
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "movie decoder" };
        _reader.Start();
    }

    public VideoInfo Info { get; }
    /// <summary>
    /// Can be true while decoded frames are still queued, so a consumer has to drain TryTake before
    /// treating the movie as over.
    /// </summary>
    public bool Ended => _ended;
    public string? Error => _error;

    /// <summary>Starts decoding; throws with a plain message when ffmpeg is missing or cannot read the file.</summary>
    public static FfmpegVideo Open(string path, string ffmpeg = "ffmpeg", string ffprobe = "ffprobe")
    {
        // Probing comes first because raw video carries no header: the frame size must be known to
        // cut the stream into frames.
        var info = Probe(path, ffprobe);
        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as its own argument, so a path with spaces needs no
        // quoting. The final "-" sends the frames to standard output.
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", path, "-f", "rawvideo", "-pix_fmt", "rgba", "-" }) psi.ArgumentList.Add(a);
        Process p;
        // A failed start becomes InvalidOperationException, which DesktopMoviePlayer.Begin catches
        // to skip the movie.
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"the ffmpeg program is not available ({e.Message})"); }
        return new FfmpegVideo(info, p);
    }

    /// <summary>Reads width, height and frame rate of the first video stream.</summary>
    public static VideoInfo Probe(string path, string ffprobe = "ffprobe", double timeoutSeconds = 5)
    {
        var psi = new ProcessStartInfo(ffprobe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate", "-of", "csv=p=0", path }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("ffprobe did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"the ffprobe program is not available ({e.Message})"); }
        using (p)
        {
            // read both pipes alongside the wait: a hung ffprobe must not hold the game with it
            var output = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                throw new InvalidOperationException($"ffprobe did not answer within {timeoutSeconds:0.#} s");
            }
            // The pipes can outlive the process if a child inherited them, hence a second limit.
            // The whole probe may therefore wait up to twice timeoutSeconds, 10 s by default.
            if (!Task.WaitAll([output, err], TimeSpan.FromSeconds(timeoutSeconds)))
                throw new InvalidOperationException("ffprobe left its output open");
            return ParseProbe(output.Result) ?? throw new InvalidOperationException($"no video stream could be read: {FirstLine(err.Result)}");
        }
    }

    /// <summary>Parses ffprobe's "width,height,num/den" line; null when it is not one.</summary>
    public static VideoInfo? ParseProbe(string text)
    {
        // The first line that passes all checks wins: "1920,1080,30000/1001" gives 1920, 1080 and
        // about 29.97.
        foreach (var raw in text.Split('\n'))
        {
            var parts = raw.Trim().Split(',');
            if (parts.Length < 3) continue;
            // The 8192 limit on both sides also keeps width * height * 4 within an int: at most
            // 268,435,456.
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) || w <= 0 || w > 8192) continue;
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) || h <= 0 || h > 8192) continue;
            var rate = parts[2].Split('/');
            if (!double.TryParse(rate[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)) continue;
            double den = 1;
            if (rate.Length > 1 && (!double.TryParse(rate[1], NumberStyles.Float, CultureInfo.InvariantCulture, out den) || den <= 0)) continue;
            double fps = num / den;
            // Written as a negated range so that NaN, which fails every comparison, is rejected
            // too.
            if (!(fps > 0 && fps <= 240)) continue;
            return new VideoInfo(w, h, fps);
        }
        return null;
    }

    /// <summary>
    /// Never blocks. On success the caller owns the buffer until it calls Recycle.
    /// </summary>
    public bool TryTake(out byte[] frame) => _ready.TryDequeue(out frame!);

    public void Recycle(byte[] frame)
    {
        if (frame.Length != Info.Width * Info.Height * 4) return;
        // Add before Release: the reader takes a buffer as soon as it gets a permit and quits if
        // the bag is empty.
        _free.Add(frame);
        _freeCount.Release();
    }

    private void ReadLoop()
    {
        var stdout = _process.StandardOutput.BaseStream;
        int frames = 0;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                _freeCount.Wait(_stop.Token);
                if (!_free.TryTake(out var buf)) break;
                int got = 0;
                // A pipe read may return only part of a frame, so reading repeats until the buffer
                // is full. A stream that ends midway leaves a partial frame, which is discarded.
                while (got < buf.Length)
                {
                    int n = stdout.Read(buf, got, buf.Length - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < buf.Length) break;
                _ready.Enqueue(buf);
                frames++;
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException e) { _error = e.Message; }
        catch (ObjectDisposedException) { }
        // Only a run without a single frame is reported this way; the wait gives ffmpeg up to 2 s
        // to exit and its message time to arrive.
        if (frames == 0 && _error is null && !_stop.IsCancellationRequested)
        {
            try { _process.WaitForExit(2000); } catch (InvalidOperationException) { }
            lock (_stderr) _error = $"ffmpeg gave no frames: {FirstLine(_stderr.ToString())}";
        }
        // Set last, so whoever sees Ended also sees the final Error and the last queued frame.
        _ended = true;
    }

    private static string FirstLine(string s)
    {
        s = s.Trim();
        int nl = s.IndexOf('\n');
        return nl < 0 ? (s.Length == 0 ? "no message" : s) : s[..nl];
    }

    public void Dispose()
    {
        // Cancelling wakes a reader waiting for a buffer, and killing ffmpeg ends a read blocked
        // on its pipe; only then can the join succeed promptly.
        _stop.Cancel();
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _reader.Join(2000);
        _process.Dispose();
        _stop.Dispose();
    }
}
