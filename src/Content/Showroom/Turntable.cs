namespace Zonefall.Content.Showroom;

/// <summary>Turns its object round the vertical axis, to show a piece from every side.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 30f;

    /// <summary>Runs every frame: turns by the frame's share.</summary>
    protected override void Update() => Transform.Rotate(0, DegreesPerSecond * World.Time.DeltaTime, 0, Space.World);
}
