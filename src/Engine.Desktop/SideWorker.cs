using System.Runtime.ExceptionServices;

namespace Zonefall.Engine.Desktop;

/// <summary>Runs one piece of work at a time on its own thread while the caller goes on; a run allocates nothing.</summary>
internal sealed class SideWorker : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _start = new(0), _done = new(0);
    private Action? _work;
    private Exception? _error;
    private volatile bool _quit;
    private bool _running, _disposed;

    public SideWorker(string name)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="work"/> (a delegate made once, not per run); <see cref="Wait"/> before starting the next.</summary>
    public void Start(Action work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_running) throw new InvalidOperationException("the side worker is still running its last work");
        _work = work;
        _error = null;
        _running = true;
        _start.Release();
    }

    /// <summary>Waits for the work started last; what it threw is thrown here.</summary>
    public void Wait()
    {
        if (!_running) return;
        _done.Wait();
        _running = false;
        if (_error is { } e)
        {
            _error = null;
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_quit) return;
            try { _work!(); }
            catch (Exception e) { _error = e; }
            _done.Release();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_running)
        {
            _done.Wait();
            _running = false;
        }
        _disposed = true;
        _quit = true;
        _start.Release();
        _thread.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
