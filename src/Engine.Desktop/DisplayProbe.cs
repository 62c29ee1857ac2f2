using System.Globalization;
using System.Net.Sockets;

namespace Zonefall.Engine.Desktop;

/// <summary>Asks the X display named by DISPLAY whether it answers, before the window library is let near it.</summary>
/// <remarks>
/// The window library ends the process when its display does not answer, so the host sends the X connection
/// setup itself and waits a short time for any reply (a refusal for want of a cookie is still an answer).
/// </remarks>
public static class DisplayProbe
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Where a DISPLAY value leads: a local socket path, or a host and TCP port; null when it cannot be read.</summary>
    public static (string? SocketPath, string? Host, int Port)? Parse(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 60000) return null;
        // "/path/to/socket:0" names the socket itself
        if (host.StartsWith('/')) return (host, null, 0);
        if (host is "" or "unix") return ($"/tmp/.X11-unix/X{n}", null, 0);
        if (host.StartsWith("tcp/", StringComparison.Ordinal)) host = host[4..];
        return (null, host, 6000 + n);
    }

    /// <summary>Null when the display answers; otherwise why not, in words for the player.</summary>
    /// <remarks>A server that drops the connection unanswered is asked again within the timeout: a display server
    /// resets itself when its last client leaves, and one asked during that moment hangs up.</remarks>
    public static string? WhyNotAnswering(string display, TimeSpan timeout)
    {
        if (Parse(display) is not { } target) return $"DISPLAY \"{display}\" names no display";
        var started = System.Diagnostics.Stopwatch.StartNew();
        for (int attempt = 1; ; attempt++)
        {
            string? why = AskOnce(target, display, timeout, out bool hungUp);
            if (!hungUp || attempt >= MaxAttempts || started.Elapsed + RetryPause >= timeout) return why;
            Thread.Sleep(RetryPause);
        }
    }

    private const int MaxAttempts = 6;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

    private static string? AskOnce((string? SocketPath, string? Host, int Port) target, string display, TimeSpan timeout, out bool hungUp)
    {
        hungUp = false;
        try
        {
            using var socket = Connect(target, timeout);
            if (socket is null) return $"the display \"{display}\" did not answer within {timeout.TotalSeconds:0.#} s";
            // connection setup: little-endian, protocol 11.0, no authorisation
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            socket.ReceiveTimeout = (int)timeout.TotalMilliseconds;
            var reply = new byte[1];
            int got = socket.Receive(reply);
            hungUp = got == 0;
            return got == 1 && reply[0] <= 2 ? null : $"the display \"{display}\" gave no X reply";
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return $"the display \"{display}\" did not answer within {timeout.TotalSeconds:0.#} s";
        }
        catch (SocketException e)
        {
            hungUp = e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown;
            return $"the display \"{display}\" cannot be reached ({e.Message})";
        }
    }

    private static Socket? Connect((string? SocketPath, string? Host, int Port) target, TimeSpan timeout)
    {
        Socket socket;
        Task connecting;
        if (target.SocketPath is { } path)
        {
            // the X server listens on the path, and on Linux also on the abstract name of the same text
            string name = File.Exists(path) || !OperatingSystem.IsLinux() ? path : "\0" + path;
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            connecting = socket.ConnectAsync(new UnixDomainSocketEndPoint(name));
        }
        else
        {
            socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            connecting = socket.ConnectAsync(target.Host!, target.Port);
        }
        try
        {
            if (!connecting.Wait(timeout)) { socket.Dispose(); return null; }
        }
        catch (AggregateException e) when (e.InnerException is SocketException se)
        {
            socket.Dispose();
            throw se;
        }
        return socket;
    }
}
