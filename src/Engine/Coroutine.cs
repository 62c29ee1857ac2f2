using System.Collections;

namespace Zonefall.Engine;

/// <summary>A handle on a timed sequence, owned by a behaviour's object.</summary>
/// <remarks>The scheduler reuses the record behind a finished sequence for the next one started, so starting a sequence
/// allocates nothing once the pool has its working size; a handle kept after its sequence ended stays done.</remarks>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly CoroutineRecord? _record;
    private readonly int _generation;

    internal Coroutine(CoroutineRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    public bool IsDone => Running is null;

    /// <summary>The record while this handle's sequence runs; null once it ended (and its record may run another).</summary>
    internal CoroutineRecord? Running => _record is { } r && r.Generation == _generation && !r.IsDone ? r : null;

    public bool Equals(Coroutine other) => ReferenceEquals(_record, other._record) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_record, _generation);
    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);
    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);
}

/// <summary>The scheduler's state of one running sequence; recycled when the sequence ends.</summary>
internal sealed class CoroutineRecord
{
    public Behaviour Owner = null!;
    public IEnumerator Routine = null!;
    public double ResumeAtGameTime = double.NegativeInfinity;
    public double ResumeAtRealTime = double.NegativeInfinity;
    public int ResumeFrame;
    public Coroutine WaitingFor;
    public bool Waits;
    public Func<bool>? WaitingUntil;
    public bool IsDone;
    // bumped each time the record is handed out again, so handles of earlier sequences read as done
    public int Generation;

    public void Begin(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        ResumeAtGameTime = ResumeAtRealTime = double.NegativeInfinity;
        ResumeFrame = 0;
        WaitingFor = default;
        Waits = false;
        WaitingUntil = null;
        IsDone = false;
    }

    public void Release()
    {
        Generation++;
        Owner = null!;
        Routine = null!;
        WaitingFor = default;
        Waits = false;
        WaitingUntil = null;
        IsDone = true;
    }
}
