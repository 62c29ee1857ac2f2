using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Player;

/// <summary>Lifts the character onto kerbs and steps just ahead of its feet, unless what lies there is tagged "Ground" or "Player".</summary>
public class SlopeController : Behaviour
{
    internal Rigidbody? rig;
    internal Animator? anim;
    public float r = 0.5f;
    public float Height = 0.3f;
    public float D = 0.3f;
    public float upPower = 10f;

    private static readonly int HFloat = Animator.StringToHash("H");
    private static readonly int VFloat = Animator.StringToHash("V");
    private static readonly int GroundedBool = Animator.StringToHash("Grounded");

    /// <summary>Runs when the component is created: finds the rigid body and the animator at or under its object.</summary>
    protected override void Awake()
    {
        rig = GetComponentInChildren<Rigidbody>();
        anim = GetComponentInChildren<Animator>();
    }

    /// <summary>Runs each frame: while grounded and moving, probes down just ahead and pushes the body up onto what it finds.</summary>
    protected override void Update()
    {
        if (anim is null || rig is null) return;
        float h = anim.GetFloat(HFloat) * r;
        float v = anim.GetFloat(VFloat) * r;
        if (MathF.Abs(h) + MathF.Abs(v) <= 0.1f || !anim.GetBool(GroundedBool)) return;
        Vector3 position = Transform.Position;
        Vector3 probe = position + Transform.TransformDirection(new Vector3(h, Height, v));
        // trigger volumes are not steps; only solid things lift the body
        if (!Physics.Raycast(probe, -MathX.Up, out var hit, D, BasicBehaviour.ProbeMask, QueryTriggerInteraction.Ignore)) return;
        var other = hit.Collider!.GameObject;
        if (other.CompareTag("Ground") || other.CompareTag("Player")) return;
        rig.Velocity = (hit.Point - position) * upPower;
    }
}
