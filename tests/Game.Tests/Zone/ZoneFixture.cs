/*
 * Builds a zone between two marker circles and records each event it fires, for the phase, table
 * and visuals tests. The constructor only configures the zone, which reads its settings on the
 * first frame; a test may therefore still change them or add listeners before it advances the
 * world. Events gathers all five kinds in one list in firing order, and Named picks out one kind.
 */
using Zonefall.Game.Zones;
using ZoneModel = Zonefall.Game.Zones.Zone;
using ZoneTimer = Zonefall.Game.Zones.Timer;

namespace Zonefall.Game.Tests.Zones;

/// <summary>One event the zone fired: when, which, the time left it passed and the circle at that moment.</summary>
internal readonly record struct Fired(int Frame, string Name, float TimeLeft, float Radius, Vector3 Centre, bool Shrinking, int Step);

/// <summary>A zone with one first and one last candidate and a recorder on all five events.</summary>
internal sealed class ZoneFixture
{
    public readonly ZoneModel Zone;
    public readonly List<Fired> Events = new();

    public ZoneFixture(int steps = 6, float firstRadius = 400, float lastRadius = 20, Vector3? firstAt = null, Vector3? lastAt = null,
        AnimationCurve? curve = null, float zoneHeight = 0f, bool start = true)
    {
        // The default markers stand at heights 1 and 2 while the zone is at 0, so a test can tell
        // whose height a circle took.
        var first = Marker("first", firstAt ?? new Vector3(0, 1, 0), firstRadius);
        var last = Marker("last", lastAt ?? new Vector3(100, 2, 50), lastRadius);
        var go = new GameObject("Zone");
        go.Transform.Position = new Vector3(0, zoneHeight, 0);
        Zone = go.AddComponent<ZoneModel>();
        Zone.StepsToEnd = steps;
        Zone.FirstZoneCircle = [first];
        Zone.LastZoneCircle = [last];
        Zone.StartupTheZoneOnStart = start;
        if (curve is not null) Zone.ZoneCirclesSizeCurve = curve;
        Zone.Events = new ZoneEvents
        {
            AreaIsShrinking = Recording("AreaIsShrinking"),
            WaitingForShrinking = Recording("WaitingForShrinking"),
            AreaStartShrinking = Recording("AreaStartShrinking"),
            StartWaitingForShrinking = Recording("StartWaitingForShrinking"),
            EndOfLastStep = Recording("EndOfLastStep"),
        };
    }

    public static ZoneCircle Marker(string name, Vector3 at, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<ZoneCircle>();
        c.Radius = radius;
        return c;
    }

    private ZoneEvent Recording(string name)
    {
        var e = new ZoneEvent();
        // Values are copied at the moment of firing because the zone goes on changing its circle
        // and timer. TimeLeft can fall below zero when a frame overshoots the end.
        e.AddListener((ZoneTimer t) => Events.Add(new Fired(Time.FrameCount, name, t.EndTime - t.CurrentTime,
            Zone.CurrentSafeZone.Radius, Zone.CurrentSafeZone.Position, Zone.IsShrinking, Zone.CurStep)));
        return e;
    }

    /// <summary>
    /// Returns a new list in firing order, empty when the event never fired.
    /// </summary>
    public List<Fired> Named(string name) => Events.FindAll(e => e.Name == name);
}
