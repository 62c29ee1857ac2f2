/*
 * Puts SideWorker through its hand-over between two threads: Start gives it one action, Wait
 * blocks until that action is done and rethrows what it threw. A Start has to be answered by a
 * Wait before the next Start, and Dispose also waits for work still running.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

public class SideWorkerTests
{
    [Fact]
    public void Work_runs_on_another_thread_and_is_done_when_wait_returns_run_after_run()
    {
        using var worker = new SideWorker("test");
        int caller = Environment.CurrentManagedThreadId, ranOn = caller, runs = 0;
        // The sleep gives a Wait that returns too early time to show itself: runs would still lag
        // behind i. The captured locals need no lock, because the test reads them only after Wait.
        Action work = () => { ranOn = Environment.CurrentManagedThreadId; Thread.Sleep(5); runs++; };
        for (int i = 1; i <= 3; i++)
        {
            worker.Start(work);
            worker.Wait();
            Assert.Equal(i, runs);
        }
        Assert.NotEqual(caller, ranOn);
        // waiting with nothing started returns at once
        worker.Wait();
    }

    [Fact]
    public void What_the_work_throws_is_thrown_by_wait_once_and_the_worker_goes_on()
    {
        using var worker = new SideWorker("test");
        worker.Start(() => throw new InvalidDataException("bad part"));
        Assert.Equal("bad part", Assert.Throws<InvalidDataException>(worker.Wait).Message);
        worker.Wait();
        bool ran = false;
        worker.Start(() => ran = true);
        worker.Wait();
        Assert.True(ran);
    }

    [Fact]
    public void A_second_start_before_the_wait_is_refused_and_dispose_waits_for_the_running_work()
    {
        var worker = new SideWorker("test");
        using var gate = new ManualResetEventSlim();
        bool finished = false;
        // The gate keeps the first action running, so the second Start surely comes too soon.
        worker.Start(() => { gate.Wait(); finished = true; });
        Assert.Throws<InvalidOperationException>(() => worker.Start(() => { }));
        gate.Set();
        worker.Dispose();
        Assert.True(finished);
        Assert.Throws<ObjectDisposedException>(() => worker.Start(() => { }));
    }
}
