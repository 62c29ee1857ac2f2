namespace Zonefall.Engine.Animation;

/// <summary>A state being played on a layer: which one and its normalised time (growing past 1 as it loops).</summary>
internal struct PlayingState
{
    public int State;
    public float Time;
    public float Previous;
    public bool Fresh;          // entered since the last advance: events at its start time still fire

    public PlayingState(int state, float time) { State = state; Time = time; Previous = time; Fresh = true; }
}
