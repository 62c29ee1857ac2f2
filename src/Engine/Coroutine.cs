using System.Collections;

namespace Zonefall.Engine;

/// <summary>A running timed sequence, owned by a behaviour's object.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; Routine = routine; }

    internal readonly Behaviour Owner;
    internal readonly IEnumerator Routine;
    internal double ResumeAtGameTime = double.NegativeInfinity;
    internal double ResumeAtRealTime = double.NegativeInfinity;
    internal int ResumeFrame;
    internal Coroutine? WaitingFor;
    internal Func<bool>? WaitingUntil;

    public bool IsDone { get; internal set; }
}
