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
        if (ZoneCircles is null || ZoneCircles.Count == 0) yield break;
        if (CurStep is 0 or -1) CurrentSafeZone.CopyFrom(ZoneCircles[0].PositionAndRadius);
        IsShrinking = false;
        int next = Math.Clamp(CurStep + 1, 0, StepsToEnd - 1);
        float now = Time.time;
        _timer.CurrentTime = now;
        _timer.EndTime = now + timeToMove;
        NextSafeZone.CopyFrom(ZoneCircles[next].PositionAndRadius);
        Events.StartWaitingForShrinking!.Invoke(_timer);

        while (_timer.CurrentTime < _timer.EndTime)
        {
            _timer.CurrentTime = Time.time;
            Events.WaitingForShrinking!.Invoke(_timer);
            yield return null;
        }

        var target = ZoneCircles[next].PositionAndRadius;
        StartCoroutine(ChangeRadius(target.Position, target.Radius, ZoneCircles[CurStep].ShrinkingTime));
        IsShrinking = true;
    }

    /// <summary>The shrinking phase: the current circle slides and shrinks onto the given one over <paramref name="timeToChange"/> seconds.</summary>
    public IEnumerator ChangeRadius(Vector3 position, float radius, float timeToChange)
    {
        Vector3 startPosition = CurrentSafeZone.Position;
        float startRadius = CurrentSafeZone.Radius;
        float now = Time.time;
        _timer.CurrentTime = now;
        _timer.EndTime = now + timeToChange;
        Events.AreaStartShrinking!.Invoke(_timer);

        while (_timer.CurrentTime < _timer.EndTime)
        {
            _timer.CurrentTime = Time.time;
            float f = MathX.Clamp01(1f - (_timer.EndTime - _timer.CurrentTime) / timeToChange);
            CurrentSafeZone.Radius = MathX.LerpUnclamped(startRadius, radius, f);
            CurrentSafeZone.Position = Vector3.Lerp(startPosition, position, f);
            Events.AreaIsShrinking!.Invoke(_timer);
            yield return null;
        }

        CurStep++;
        if (CurStep == StepsToEnd - 1)
        {
            Events.EndOfLastStep!.Invoke(_timer);
            yield break;
        }
        StartCoroutine(WaitForNewSafeZone(ZoneCircles[CurStep].StartDelay));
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
