namespace Zonefall.Game.Zone;

/// <summary>A circle on the level: centre in world coordinates and radius in world units.</summary>
public class ZoneCircleBase
{
    public Vector3 Position;
    public float Radius;

    public ZoneCircleBase() { }

    public ZoneCircleBase(Vector3 position, float radius)
    {
        Position = position;
        Radius = radius;
    }

    /// <summary>Copies another circle's values field by field; the two records stay separate.</summary>
    public void CopyFrom(ZoneCircleBase other)
    {
        Position = other.Position;
        Radius = other.Radius;
    }
}

/// <summary>One step of the zone: its circle, the wait before it shrinks on and the time that shrink takes.</summary>
public class ZoneCircleInfo
{
    public ZoneCircleBase PositionAndRadius = new();

    /// <summary>Seconds of waiting once the current circle has reached this step.</summary>
    public float StartDelay;

    /// <summary>Seconds the shrink from this step's circle to the next one takes.</summary>
    public float ShrinkingTime;
}

/// <summary>The running phase's clock, in seconds of game time; EndTime - CurrentTime is the time left.</summary>
public class Timer
{
    public float CurrentTime;
    public float EndTime;

    public Timer(float curTime, float endTime)
    {
        CurrentTime = curTime;
        EndTime = endTime;
    }
}

/// <summary>An event of the zone; every call passes the zone's one timer record.</summary>
public class ZoneEvent : GameEvent<Timer> { }

/// <summary>The zone's five events, in the order they are declared.</summary>
public class ZoneEvents
{
    public ZoneEvent? AreaIsShrinking;
    public ZoneEvent? WaitingForShrinking;
    public ZoneEvent? AreaStartShrinking;
    public ZoneEvent? StartWaitingForShrinking;
    public ZoneEvent? EndOfLastStep;
}
