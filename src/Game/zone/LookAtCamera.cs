namespace Zonefall.Game.Zones;

/// <summary>Turns its object once to face a camera as the camera stands at the start.</summary>
public class LookAtCamera : Behaviour
{
    public GameObject? Camera;

    /// <summary>Runs once before the first frame: forward opposite the camera's forward, world up.</summary>
    protected override void Start()
    {
        if (Camera == null) return;
        Transform.Rotation = MathX.LookRotation(-Camera.Transform.Forward, MathX.Up);
    }
}
