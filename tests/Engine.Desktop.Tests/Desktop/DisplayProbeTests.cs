/*
 * Tests how DisplayProbe reads a display name and how it decides whether a display answers. Parse
 * gives a socket path, or a host with a port, or null; WhyNotAnswering gives null for a display
 * that answers and a reason otherwise. For the second, a background task plays the server on a
 * Unix socket in the temp folder. xunit makes a new instance for each case, so each has its own
 * socket path, which Dispose removes.
 */
using System.Net.Sockets;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

public sealed class DisplayProbeTests : IDisposable
{
    /// <summary>
    /// The name is kept short because a Unix socket path may only be about a hundred bytes long.
    /// </summary>
    private readonly string _socket = Path.Combine(Path.GetTempPath(), "zf-x-" + Guid.NewGuid().ToString("N")[..8]);
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// Deleting a file that does not exist does nothing, so cases that never bind the socket pass
    /// through here too.
    /// </summary>
    public void Dispose() => File.Delete(_socket);

    /// <summary>
    /// A TCP display listens on port 6000 plus its number, so localhost:10.0 gives 6010; the screen
    /// number after the dot plays no part. Socket names give no host and port 0.
    /// </summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0", null, 0)]
    [InlineData(":99.0", "/tmp/.X11-unix/X99", null, 0)]
    [InlineData("unix:3", "/tmp/.X11-unix/X3", null, 0)]
    [InlineData("localhost:10.0", null, "localhost", 6010)]
    [InlineData("tcp/example:1", null, "example", 6001)]
    [InlineData("/private/tmp/launch-x/org.xquartz:0", "/private/tmp/launch-x/org.xquartz", null, 0)]
    public void A_display_name_leads_to_its_socket_or_port(string display, string? path, string? host, int port)
    {
        Assert.Equal((path, host, port), DisplayProbe.Parse(display));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData(":")]
    [InlineData(":x")]
    public void A_display_name_that_names_nothing_is_refused_with_a_reason(string display)
    {
        Assert.Null(DisplayProbe.Parse(display));
        Assert.NotNull(DisplayProbe.WhyNotAnswering(display, Short));
    }

    public static TheoryData<string, bool> Servers => new()
    {
        { "replies", true }, { "never replies", false }, { "absent", false },
        // as a display server does while it resets after its last client left
        { "hangs up once, then replies", true },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void Only_a_display_that_replies_to_the_connection_setup_counts_as_answering(string server, bool answers)
    {
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        Task? serving = null;
        if (server != "absent")
        {
            listener.Bind(new UnixDomainSocketEndPoint(_socket));
            // Listening starts before the task does, so the probe can connect even if the task has
            // not reached Accept yet.
            listener.Listen(1);
            serving = Task.Run(() =>
            {
                // The second Accept below gets a client only if the probe tries again after being
                // cut off.
                if (server == "hangs up once, then replies") listener.Accept().Dispose();
                using var client = listener.Accept();
                var setup = new byte[12];
                client.Receive(setup);
                if (server != "never replies") client.Send([0, 10]); // "failed: no authorisation" is still an answer
                else Thread.Sleep(Short * 12);
            });
        }

        var started = DateTime.UtcNow;
        // A path before the colon makes the probe use this test's socket. The silent server holds
        // on for 3.6 s, and the limit checked below is 2.4 s.
        string? why = DisplayProbe.WhyNotAnswering(_socket + ":0", Short);

        Assert.Equal(answers, why is null);
        // well short of the silent server's hold, with room for a loaded machine
        Assert.True(DateTime.UtcNow - started < Short * 8, "the probe waited past its timeout");
        // Waiting lets the server finish before the socket file is deleted, and rethrows an error
        // from inside the task.
        serving?.Wait(TimeSpan.FromSeconds(10));
    }
}
