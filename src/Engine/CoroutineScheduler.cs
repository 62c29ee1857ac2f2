using System.Collections;

namespace Zonefall.Engine;

/// <summary>Runs timed sequences once per frame after the frame step.</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private bool _stepping;

    internal CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroying)
        {
            _world.Log.Warning($"Cannot start a timed sequence on {owner}: its object is inactive");
            c.IsDone = true;
            return c;
        }
        _running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.IsDone = true;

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
            if (c.WaitingFor is { IsDone: false }) continue;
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
        _running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Stops the sequences of an object that is being hidden or destroyed.</summary>
    internal void StopOwnedBy(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Owner.GameObject, go)) _running[i].IsDone = true;
        if (!_stepping) _running.RemoveAll(static c => c.IsDone);
    }

    private void Advance(Coroutine c)
    {
        c.WaitingFor = null;
        c.WaitingUntil = null;
        c.ResumeAtGameTime = c.ResumeAtRealTime = double.NegativeInfinity;
        bool more;
        try { more = c.Routine.MoveNext(); }
        catch (Exception e) { Fail(c, e); return; }
        if (!more || c.IsDone) { c.IsDone = true; return; }

        var time = _world.Time;
        c.ResumeFrame = time.FrameCount + 1;
        switch (c.Routine.Current)
        {
            case null: break;
            case WaitForSeconds w: c.ResumeAtGameTime = time.TimeAsDouble + w.Seconds; break;
            case WaitForSecondsRealtime r: c.ResumeAtRealTime = time.UnscaledTime + r.Seconds; break;
            case WaitUntil u: c.WaitingUntil = u.Condition; break;
            case Coroutine other: c.WaitingFor = other; break;
            case IEnumerator nested: c.WaitingFor = Start(c.Owner, nested); break;
            default: break; // any other value waits one frame
        }
    }

    private void Fail(Coroutine c, Exception e)
    {
        c.IsDone = true;
        _world.Log.Error($"Timed sequence of {c.Owner.GetType().Name} on {c.Owner.GameObject.Path} failed: {e}");
    }
}
