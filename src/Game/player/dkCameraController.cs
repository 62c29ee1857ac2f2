namespace Zonefall.Game.Player;

/// <summary>A follow camera: looks at its target and eases toward a point beside it, a tenth of the way each physics step.</summary>
public class dkCameraController : Behaviour
{
    public Transform? target;
    public float Distance = 5f;
    public float Height = 5f;

    /// <summary>Runs every physics step: turns to the target, then moves a tenth of the way to the goal.</summary>
    protected override void FixedUpdate()
    {
        if (target is null) return;
        Vector3 aim = target.Position;
        Transform.LookAt(aim);
        Vector3 goal = aim + Transform.InverseTransformDirection(new Vector3(0f, Height, Distance));
        Transform.Position = Vector3.Lerp(Transform.Position, goal, 0.1f);
    }
}
