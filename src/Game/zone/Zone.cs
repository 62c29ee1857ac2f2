using System.Collections;
using Zonefall.Game.Match;

namespace Zonefall.Game.Zones;

/// <summary>The safe zone: a table of circles from a large first to a small last one, shrunk through in timed steps.</summary>
/// <remarks>All times are seconds of game time, so the zone freezes with the time scale at 0.</remarks>
public class Zone : Singleton<Zone>
{
    public int StepsToEnd = 6;
    public bool ResetupZoneCirclesOnStart = true;
    public bool StartupTheZoneOnStart = true;
    public ZoneCircle[] LastZoneCircle = [];
    public ZoneCircle[] FirstZoneCircle = [];
    public ZoneCircleBase CurrentSafeZone = new();
    public ZoneCircleBase NextSafeZone = new();
    public List<ZoneCircleInfo> ZoneCircles = new();
    public AnimationCurve ZoneCirclesSizeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public ZoneEvents Events = new();
    private Timer _timer = new(0f, 0f);
    private bool _isShrinking;
    public int CurStep;

    public bool IsShrinking
    {
        get => _isShrinking;
        set => _isShrinking = value;
    }

    /// <summary>The timer record every event passes.</summary>
    public Timer PhaseTimer => _timer;

    /// <summary>Runs once after every object of the scene exists, before the zone's first frame: builds the table and starts waiting.</summary>
    protected override void Start()
    {
        // both phases' objects exist before the match, so its first shrink in play makes none
        _waiting = new WaitingPhase(this);
        _shrinking = new ShrinkingPhase(this);
        CreateEvents();
        if (ResetupZoneCirclesOnStart) SetupCircles();
        if (StartupTheZoneOnStart && TableIsUsable()) StartWaitingForNewSafeZone();
    }

    /// <summary>Creates the events the scene left empty and a fresh timer.</summary>
    public void CreateEvents()
    {
        Events ??= new ZoneEvents();
        Events.AreaIsShrinking ??= new ZoneEvent();
        Events.WaitingForShrinking ??= new ZoneEvent();
        Events.AreaStartShrinking ??= new ZoneEvent();
        Events.StartWaitingForShrinking ??= new ZoneEvent();
        Events.EndOfLastStep ??= new ZoneEvent();
        _timer = new Timer(0f, 0f);
    }

    /// <summary>Builds the step table from one drawn first and one drawn last candidate and the size curve.</summary>
    public void SetupCircles()
    {
        ZoneCircles.Clear();
        ZoneCircle? first = Pick(FirstZoneCircle);
        ZoneCircle? last = Pick(LastZoneCircle);
        bool hasFirst = first != null, hasLast = last != null;
        Vector3 firstPos = hasFirst ? first!.Transform.Position : Vector3.Zero;
        Vector3 lastPos = hasLast ? last!.Transform.Position : Vector3.Zero;

        if (hasFirst) ZoneCircles.Add(Entry(firstPos, first!.Radius));

        if (hasFirst && hasLast)
        {
            float h = Transform.Position.Y;
            for (int i = 1; i <= StepsToEnd - 2; i++)
            {
                float t = 1f / StepsToEnd * i;
                float g = MathX.Clamp01(ZoneCirclesSizeCurve?.Evaluate(t) ?? t);
                var centre = Vector3.Lerp(new Vector3(firstPos.X, h, firstPos.Z), new Vector3(lastPos.X, h, lastPos.Z), g);
                ZoneCircles.Add(Entry(centre, MathX.LerpUnclamped(first!.Radius, last!.Radius, g)));
            }
        }
        else
        {
            Log.Error($"Zone on {GameObject.Path}: {(hasFirst ? "LastZoneCircle" : "FirstZoneCircle")} holds no live circle; the zone cannot shrink");
        }

        if (hasLast) ZoneCircles.Add(Entry(lastPos, last!.Radius));

        int n = ZoneCircles.Count;
        for (int i = 0; i < n; i++)
        {
            var entry = ZoneCircles[i];
            entry.ShrinkingTime = (entry.PositionAndRadius.Radius - ZoneCircles[Math.Min(i + 1, n - 1)].PositionAndRadius.Radius) * 1.5f;
            entry.StartDelay = 20f;
        }

        if (n > 0) CurrentSafeZone.CopyFrom(ZoneCircles[0].PositionAndRadius);
        if (n > 1) NextSafeZone.CopyFrom(ZoneCircles[1].PositionAndRadius);
    }

    /// <summary>Starts the first waiting phase with the delay of entry 0.</summary>
    public void StartWaitingForNewSafeZone()
    {
        if (ZoneCircles.Count == 0) return;
        StartCoroutine(WaitForNewSafeZone(ZoneCircles[0].StartDelay));
    }

    /// <summary>The waiting phase: the next circle is known, the current one holds still for <paramref name="timeToMove"/> seconds.</summary>
    public IEnumerator WaitForNewSafeZone(float timeToMove)
    {
        // each phase object is reused once its last run is over, so a match's phase changes allocate nothing
        // (a copy made by Instantiate holds the original's until its own Start)
        var phase = _waiting is { Running: false } idle && ReferenceEquals(idle.Zone, this) ? idle : _waiting = new WaitingPhase(this);
        phase.Begin(timeToMove);
        return phase;
    }

    /// <summary>The shrinking phase: the current circle slides and shrinks onto the given one over <paramref name="timeToChange"/> seconds.</summary>
    public IEnumerator ChangeRadius(Vector3 position, float radius, float timeToChange)
    {
        var phase = _shrinking is { Running: false } idle && ReferenceEquals(idle.Zone, this) ? idle : _shrinking = new ShrinkingPhase(this);
        phase.Begin(position, radius, timeToChange);
        return phase;
    }

    private WaitingPhase? _waiting;
    private ShrinkingPhase? _shrinking;

    /// <summary>A phase run as a timed sequence: one pass a frame until it ends; running from its start to its end.</summary>
    private abstract class Phase(Zone zone) : IEnumerator
    {
        public readonly Zone Zone = zone;
        private bool _begun;

        /// <summary>True from the start until the last pass; a run stopped midway keeps it, and is never reused.</summary>
        public bool Running { get; private set; }

        public object? Current => null;

        protected void Restart()
        {
            _begun = false;
            Running = true;
        }

        public bool MoveNext()
        {
            if (!Running) return false;
            bool more = _begun ? Next() : First();
            _begun = true;
            if (!more) Running = false;
            return more;
        }

        // the first pass; false ends the phase
        protected abstract bool First();

        // each later pass, a frame after the one before; false ends the phase
        protected abstract bool Next();

        public void Reset() => throw new NotSupportedException();
    }

    private sealed class WaitingPhase(Zone zone) : Phase(zone)
    {
        private float _timeToMove;
        private int _next;

        public void Begin(float timeToMove)
        {
            _timeToMove = timeToMove;
            Restart();
        }

        protected override bool First()
        {
            var z = Zone;
            if (z.ZoneCircles is null || z.ZoneCircles.Count == 0) return false;
            if (z.CurStep is 0 or -1) z.CurrentSafeZone.CopyFrom(z.ZoneCircles[0].PositionAndRadius);
            z.IsShrinking = false;
            _next = Math.Clamp(z.CurStep + 1, 0, z.StepsToEnd - 1);
            float now = Time.time;
            z._timer.CurrentTime = now;
            z._timer.EndTime = now + _timeToMove;
            z.NextSafeZone.CopyFrom(z.ZoneCircles[_next].PositionAndRadius);
            z.Events.StartWaitingForShrinking!.Invoke(z._timer);
            return Next();
        }

        protected override bool Next()
        {
            var z = Zone;
            if (z._timer.CurrentTime < z._timer.EndTime)
            {
                z._timer.CurrentTime = Time.time;
                z.Events.WaitingForShrinking!.Invoke(z._timer);
                return true;
            }
            var target = z.ZoneCircles[_next].PositionAndRadius;
            z.StartCoroutine(z.ChangeRadius(target.Position, target.Radius, z.ZoneCircles[z.CurStep].ShrinkingTime));
            z.IsShrinking = true;
            return false;
        }
    }

    private sealed class ShrinkingPhase(Zone zone) : Phase(zone)
    {
        private Vector3 _position, _startPosition;
        private float _radius, _startRadius, _timeToChange;

        public void Begin(Vector3 position, float radius, float timeToChange)
        {
            _position = position;
            _radius = radius;
            _timeToChange = timeToChange;
            Restart();
        }

        protected override bool First()
        {
            var z = Zone;
            _startPosition = z.CurrentSafeZone.Position;
            _startRadius = z.CurrentSafeZone.Radius;
            float now = Time.time;
            z._timer.CurrentTime = now;
            z._timer.EndTime = now + _timeToChange;
            z.Events.AreaStartShrinking!.Invoke(z._timer);
            return Next();
        }

        protected override bool Next()
        {
            var z = Zone;
            var timer = z._timer;
            if (timer.CurrentTime < timer.EndTime)
            {
                timer.CurrentTime = Time.time;
                float f = MathX.Clamp01(1f - (timer.EndTime - timer.CurrentTime) / _timeToChange);
                z.CurrentSafeZone.Radius = MathX.LerpUnclamped(_startRadius, _radius, f);
                z.CurrentSafeZone.Position = Vector3.Lerp(_startPosition, _position, f);
                z.Events.AreaIsShrinking!.Invoke(timer);
                return true;
            }
            z.CurStep++;
            if (z.CurStep == z.StepsToEnd - 1)
            {
                z.Events.EndOfLastStep!.Invoke(timer);
                return false;
            }
            z.StartCoroutine(z.WaitForNewSafeZone(z.ZoneCircles[z.CurStep].StartDelay));
            return false;
        }
    }

    /// <summary>True when every index the phases use lies in the table; otherwise says why and leaves the zone idle.</summary>
    private bool TableIsUsable()
    {
        int have = ZoneCircles?.Count ?? 0;
        if (StepsToEnd < 2)
            Log.Error($"Zone on {GameObject.Path}: StepsToEnd {StepsToEnd} leaves nothing to shrink to (at least 2); the zone stays still");
        else if (have >= StepsToEnd) return true;
        else Log.Error($"Zone on {GameObject.Path}: the step table holds {have} circles but StepsToEnd {StepsToEnd} needs {StepsToEnd}; the zone stays still");
        if (have > 0) { CurrentSafeZone.CopyFrom(ZoneCircles![0].PositionAndRadius); NextSafeZone.CopyFrom(CurrentSafeZone); }
        else { CurrentSafeZone.Radius = float.PositiveInfinity; NextSafeZone.Radius = float.PositiveInfinity; }
        return false;
    }

    private static ZoneCircle? Pick(ZoneCircle[]? candidates)
    {
        if (candidates is null || candidates.Length == 0) return null;
        var picked = candidates[Rng.RangeExclusive(0, candidates.Length)];
        return picked == null ? null : picked;
    }

    private static ZoneCircleInfo Entry(Vector3 position, float radius) => new() { PositionAndRadius = new ZoneCircleBase(position, radius) };
}
