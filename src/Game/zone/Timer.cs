namespace Zonefall.Game.Zones;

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
