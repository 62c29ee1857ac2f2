/*
 * Supplies the character that the behaviour tests share: a body with an animator, a manager, two
 * behaviours that count their calls and a camera that only records what it is told. The rig builds
 * the player as a template, lets the test add to it, places it in the world and then runs a few
 * steps, so a test receives a character that has started and stands ready. Tests then steer it
 * through the scripted input and advance time with Steps. Disposing the rig disposes its world.
 */
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Packages.Tests.ThirdPerson;

/// <summary>Records the manager's calls; makes itself the default behaviour when asked.</summary>
public class Recorder : GenericBehaviour
{
    public bool BecomeDefault;
    public int Fixed, Late, Overridden;
    public bool Sprintable = true;

    /// <summary>
    /// Reads both flags once, so they must be set before the player starts. Only one recorder on a
    /// character should ask to be the default.
    /// </summary>
    protected override void Start()
    {
        if (BecomeDefault) behaviourManager.RegisterDefaultBehaviour(behaviourCode);
        canSprint = Sprintable;
    }

    public override void LocalFixedUpdate() => Fixed++;
    public override void LocalLateUpdate() => Late++;
    public override void OnOverride() => Overridden++;
}

public class Walker : Recorder { }

public class Aimer : Recorder { }

/// <summary>Fakes the game's orbit camera, remembering what the package asked of it.</summary>
public class FakeOrbitCam : Component, IOrbitCamera
{
    public float Fov = 60f;
    public Vector3 Pivot, Cam;
    public bool OffsetsReset;
    public Vector3 ClampRef, Locked;
    public float ClampLeft, ClampRight;

    public float GetH => 0f;
    /// <summary>
    /// Clears the reset flag, so the flag tells which of the two offset calls came last.
    /// </summary>
    public void SetTargetOffsets(Vector3 newPivotOffset, Vector3 newCamOffset) { Pivot = newPivotOffset; Cam = newCamOffset; OffsetsReset = false; }
    public void ResetTargetOffsets() { OffsetsReset = true; Pivot = Cam = Vector3.Zero; }
    public void ResetYCamOffset() { }
    public void SetYCamOffset(float y) { }
    public void SetXCamOffset(float x) { }
    public void SetFOV(float customFOV) => Fov = customFOV;
    public void ResetFOV() => Fov = 60f;
    public void SetMaxVerticalAngle(float angle) { }
    public void ResetMaxVerticalAngle() { }
    public void LockOnDirection(Vector3 direction) => Locked = direction;
    public void UnlockOnDirection() => Locked = Vector3.Zero;
    /// <summary>
    /// A call without arguments sets everything to zero, which tests read as the clamp being off.
    /// </summary>
    public void ToggleClampHorizontal(float LeftAngle = 0, float RightAngle = 0, Vector3 fwd = default) { ClampLeft = LeftAngle; ClampRight = RightAngle; ClampRef = fwd; }
}

/// <summary>A character on the ground with the manager, two recording behaviours and a faked orbit camera.</summary>
internal sealed class ManagerRig : IDisposable
{
    /// <summary>
    /// The clip itself moves nothing; motion comes from the parameters, each scaling its own
    /// vector. Speed 1 and H 1 together give (2, 0, 3) per second. The parameters include those
    /// that the manager and the cover behaviour are tested through.
    /// </summary>
    public const string Controller = """
    { "parameters": [ { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
                      { "name": "Grounded", "type": "bool" }, { "name": "Crouch", "type": "bool" },
                      { "name": "Cover", "type": "bool" }, { "name": "Corner", "type": "bool" } ],
      "clips": { "still": { "length": 1, "loop": true } },
      "layers": [ { "name": "Base", "states": [ { "name": "Move", "clip": "still",
        "rootVelocity": [ { "parameter": "Speed", "vector": [0, 0, 3] }, { "parameter": "H", "vector": [2, 0, 0] } ] } ] } ] }
    """;

    public readonly World World;
    public readonly GameObject Player;
    public readonly Rigidbody Body;
    public readonly Animator Anim;
    public readonly BasicBehaviour Manager;
    public readonly Walker Walker;
    public readonly Aimer Aimer;
    public readonly FakeOrbitCam Cam;

    public ManagerRig(bool withGround = true, Action<GameObject>? extra = null)
    {
        World = TestWorld.Create();
        if (withGround)
        {
            var ground = new GameObject("ground");
            // Half the box's height below zero, so its top surface lies at height 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        }
        var camera = new GameObject("camera");
        Cam = camera.AddComponent<FakeOrbitCam>();

        // Kept as a template until Place, so every component and field is ready before any Start
        // runs.
        Player = World.CreateTemplate("Player");
        // The manager's ground test ignores this layer, so the player's own capsule is not taken
        // for ground.
        Player.Layer = 8;
        Body = Player.AddComponent<Rigidbody>();
        Body.FreezeRotation = true;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half of the 1.8 height, which puts the feet at the player's origin.
        capsule.Center = new Vector3(0, 0.9f, 0);
        Anim = Player.AddComponent<Animator>();
        Anim.Controller = AnimationAssets.ParseController(Controller, "test", "test.json", _ => null, World.Log);
        Manager = Player.AddComponent<BasicBehaviour>();
        Manager.playerCamera = camera.Transform;
        Walker = Player.AddComponent<Walker>();
        Walker.BecomeDefault = true;
        Aimer = Player.AddComponent<Aimer>();
        // Runs before the player is placed, so components and flags added by a test are seen by
        // Start like the rest.
        extra?.Invoke(Player);
        World.Place(Player);
        // Buttons and axes get a known neutral state before the first step reads them.
        foreach (var b in new[] { "Sprint" }) Script.ReleaseButton(b);
        foreach (var a in new[] { "Horizontal", "Vertical" }) Script.SetAxis(a, 0f);
        // 0.1 s for Start to run and the default behaviour to take over. The Walker's counters are
        // therefore above 0 when a test begins.
        Steps(5);
    }

    public ScriptedInput Script => World.Input.Scripted;

    public void Steps(int count)
    {
        // A fixed 0.02 s per step, so 50 steps make one second.
        for (int i = 0; i < count; i++) World.Step(0.02f);
    }

    public void Dispose() => World.Dispose();
}
