using System.Collections;

namespace Zonefall.Engine;

/// <summary>Runs timed sequences once per frame after the frame step.</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<CoroutineRecord> _running = new(64);
    private readonly Stack<CoroutineRecord> _free = new(64);
    private bool _stepping;
    // sequences running their pass right now: a record is not recycled under one of them, even when its object is hidden
    private int _advancing;

    // records made up front, so the first sequences a match starts in play (a phase starting the next) take pooled ones
    private const int PooledAtStart = 32;

    internal CoroutineScheduler(World world)
    {
        _world = world;
        for (int i = 0; i < PooledAtStart; i++) _free.Push(new CoroutineRecord());
    }

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroying)
        {
            _world.Log.Warning($"Cannot start a timed sequence on {owner}: its object is inactive");
            return default;
        }
        var c = _free.Count > 0 ? _free.Pop() : new CoroutineRecord();
        c.Begin(owner, routine);
        var handle = new Coroutine(c);
        _running.Add(c);
        Advance(c);
        return handle;
    }

    internal void Stop(Coroutine handle)
    {
        if (handle.Running is { } c) c.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Owner, owner)) _running[i].IsDone = true;
    }

    /// <summary>Resumes every sequence whose wait is over; sequences of hidden or destroyed objects stop.</summary>
    internal void Step()
    {
        _stepping = true;
        int frame = _world.Time.FrameCount;
        double now = _world.Time.TimeAsDouble, real = _world.Time.UnscaledTime;
        int count = _running.Count; // sequences started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone) continue;
            var owner = c.Owner;
            if (owner.IsDestroyed || owner.IsDestroying || !owner.GameObject.ActiveInHierarchy) { c.IsDone = true; continue; }
            if (c.Waits && !c.WaitingFor.IsDone) continue;
            if (c.ResumeFrame > frame || c.ResumeAtGameTime > now || c.ResumeAtRealTime > real) continue;
            if (c.WaitingUntil is not null)
            {
                bool ready;
                try { ready = c.WaitingUntil(); }
                catch (Exception e) { Fail(c, e); continue; }
                if (!ready) continue;
            }
            Advance(c);
        }
        _stepping = false;
        RemoveDone();
    }

    /// <summary>Stops the sequences of an object that is being hidden or destroyed.</summary>
    internal void StopOwnedBy(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Owner.GameObject, go)) _running[i].IsDone = true;
        if (!_stepping && _advancing == 0) RemoveDone();
    }

    // ended records go back to the pool, keeping the running ones in start order
    private void RemoveDone()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.IsDone)
            {
                c.Release();
                _free.Push(c);
            }
            else _running[kept++] = c;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Advance(CoroutineRecord c)
    {
        c.WaitingFor = default;
        c.Waits = false;
        c.WaitingUntil = null;
        c.ResumeAtGameTime = c.ResumeAtRealTime = double.NegativeInfinity;
        bool more;
        _advancing++;
        try { more = c.Routine.MoveNext(); }
        catch (Exception e) { Fail(c, e); return; }
        finally { _advancing--; }
        if (!more || c.IsDone) { c.IsDone = true; return; }

        var time = _world.Time;
        c.ResumeFrame = time.FrameCount + 1;
        switch (c.Routine.Current)
        {
            case null: break;
            case WaitForSeconds w: c.ResumeAtGameTime = time.TimeAsDouble + w.Seconds; break;
            case WaitForSecondsRealtime r: c.ResumeAtRealTime = time.UnscaledTime + r.Seconds; break;
            case WaitUntil u: c.WaitingUntil = u.Condition; break;
            case Coroutine other: c.WaitingFor = other; c.Waits = true; break;
            case IEnumerator nested: c.WaitingFor = Start(c.Owner, nested); c.Waits = true; break;
            default: break; // any other value waits one frame
        }
    }

    private void Fail(CoroutineRecord c, Exception e)
    {
        c.IsDone = true;
        _world.Log.Error($"Timed sequence of {c.Owner.GetType().Name} on {c.Owner.GameObject.Path} failed: {e}");
    }
}
