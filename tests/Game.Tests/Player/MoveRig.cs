/*
 * Builds the small physics scene the movement tests run in, without loading a level. The
 * constructor makes ground and camera, assembles the player as a template, places it and steps ten
 * frames so that it starts at rest. A test then adds boxes, drives the scripted input and steps
 * the world, reading results from the public fields and the small query helpers. The rig owns its
 * world and disposes it, so hold a rig with using.
 */
using Zonefall.Game.Player;
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Tests.Player;

/// <summary>A player on flat ground facing +z, with the manager, the movement, a camera behind and a small controller with three climbs.</summary>
internal sealed class MoveRig : IDisposable
{
    public const float Frame = 0.02f;

    // like the game's: locomotion moves the body, the jump state moves nothing; climbs last 0.5 s, drive "pos" from 0 past 1 and call climb at their start and finish at their end
    public const string Controller = """
    {
      "parameters": [
        { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
        { "name": "Grounded", "type": "bool" }, { "name": "Jump", "type": "bool" }, { "name": "Crouch", "type": "bool" },
        { "name": "Aim", "type": "bool" }, { "name": "Cover", "type": "bool" }, { "name": "Corner", "type": "bool" },
        { "name": "climber", "type": "int" }, { "name": "pos", "type": "float" }
      ],
      "clips": {
        "still": { "length": 1, "loop": true },
        "climb": { "length": 0.5, "curves": { "pos": [ [0, 0], [0.5, 1.05] ] },
                   "events": [ { "time": 0, "function": "climb", "int": 0 }, { "time": 1, "function": "finish", "int": 0 } ] }
      },
      "layers": [
        { "name": "Base",
          "states": [
            { "name": "Locomotion", "clip": "still",
              "rootVelocity": [ { "parameter": "Speed", "vector": [0, 0, 3] }, { "parameter": "H", "vector": [2, 0, 0] } ],
              "transitions": [ { "to": "Jump", "conditions": [ ["Jump", "If"] ], "duration": 0.1, "fixedDuration": true } ] },
            { "name": "Jump", "tag": "Jump", "clip": "still",
              "transitions": [ { "to": "Locomotion", "conditions": [ ["Jump", "IfNot"] ], "duration": 0.15, "fixedDuration": true } ] },
            { "name": "Climb1", "tag": "Climb", "clip": "climb", "transitions": [ { "to": "Locomotion", "exitTime": 1, "duration": 0 } ] },
            { "name": "Climb2", "tag": "Climb", "clip": "climb", "transitions": [ { "to": "Locomotion", "exitTime": 1, "duration": 0 } ] },
            { "name": "Climb3", "tag": "Climb", "clip": "climb", "transitions": [ { "to": "Locomotion", "exitTime": 1, "duration": 0 } ] }
          ],
          "anyState": [
            { "to": "Climb1", "conditions": [ ["climber", "Equals", 1] ], "duration": 0, "canTransitionToSelf": false },
            { "to": "Climb2", "conditions": [ ["climber", "Equals", 2] ], "duration": 0, "canTransitionToSelf": false },
            { "to": "Climb3", "conditions": [ ["climber", "Equals", 3] ], "duration": 0, "canTransitionToSelf": false }
          ] },
        { "name": "Upper1", "states": [ { "name": "Empty" } ] },
        { "name": "Upper2", "states": [ { "name": "Empty" } ] },
        { "name": "Upper3", "states": [ { "name": "Empty" } ] },
        { "name": "Upper4", "states": [ { "name": "Empty" } ] },
        { "name": "Upper5", "states": [ { "name": "Empty" } ] }
      ]
    }
    """;

    public readonly World World;
    public readonly GameObject Player;
    public readonly Rigidbody Body;
    public readonly CapsuleCollider Capsule;
    public readonly Animator Anim;
    public readonly BasicBehaviour Manager;
    public readonly MoveBehaviour Move;
    public readonly GameObject Camera;
    /// <summary>
    /// RefusalsHeard finds this clip by its name, so the two strings must stay equal. The samples
    /// are all zero; only the start of the clip matters.
    /// </summary>
    public readonly AudioClip Refusal = new("cant_jump", new float[441]);

    public MoveRig()
    {
        World = GameWorld.Create();
        World.Tags.Add("Ground");
        var ground = new GameObject("ground") { Tag = "Ground" };
        // A box 1 high centred at -0.5 has its top at y = 0, so a box height in a test is also its
        // height above the player's feet.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        Camera = new GameObject("cam");
        Camera.Transform.Position = new Vector3(0, 2, -3);

        // Components are added and filled in on the template, and Place comes only after camera,
        // controller and refusal clip are set. Keep new set-up above that call.
        Player = World.CreateTemplate("Player");
        Player.Tag = "Player";
        // A box on this layer is not climbed, which the movement tests check along with layer 2.
        Player.Layer = 8;
        Body = Player.AddComponent<Rigidbody>();
        Body.FreezeRotation = true;
        Body.Mass = 70f;
        Capsule = Player.AddComponent<CapsuleCollider>();
        Capsule.Radius = 0.3f;
        Capsule.Height = 1.8f;
        // Half the height, so the capsule's foot is at the object's origin and the player's y
        // reads as height above the ground.
        Capsule.Center = new Vector3(0, 0.9f, 0);
        Anim = Player.AddComponent<Animator>();
        // The lambda answers null whatever it is asked. Both clips the states name are defined in
        // the controller text itself, so a new state needs its clip added there too.
        Anim.Controller = AnimationAssets.ParseController(Controller, "mover", "mover.json", _ => null, World.Log);
        Player.AddComponent<AudioSource>().PlayOnAwake = false;
        Manager = Player.AddComponent<BasicBehaviour>();
        Manager.playerCamera = Camera.Transform;
        Move = Player.AddComponent<MoveBehaviour>();
        Move.CantJump = Refusal;
        World.Place(Player);
        // name the inputs once so reading them does not warn
        foreach (var b in new[] { "Jump", "Cover", "Sprint", "Aim" }) Script.ReleaseButton(b);
        foreach (var a in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" }) Script.SetAxis(a, 0f);
        Steps(10);   // settle on the ground
    }

    public ScriptedInput Script => World.Input.Scripted;

    /// <summary>A static box whose near face is <paramref name="ahead"/> in front of the player's origin.</summary>
    public GameObject Box(float height, float ahead = 0.4f, float depth = 0.6f, float width = 2f, float bottom = 0f, int layer = 0, string name = "box")
    {
        var box = new GameObject(name) { Layer = layer };
        // With height 0.8 and the defaults the centre is at y 0.4, z 0.7, so the box reaches from
        // 0 to 0.8 upwards and from 0.4 to 1.0 ahead. These are world coordinates and match "in
        // front of the player" only while it stands at the origin, so add boxes before moving it.
        box.Transform.Position = new Vector3(0, bottom + height / 2f, ahead + depth / 2f);
        box.AddComponent<BoxCollider>().Size = new Vector3(width, height, depth);
        return box;
    }

    /// <summary>
    /// The frame length can be changed per call, which lets a test compare the same movement at
    /// different frame rates.
    /// </summary>
    public void Steps(int count, float frame = Frame)
    {
        for (int i = 0; i < count; i++) World.Step(frame);
    }

    /// <summary>
    /// Steps one frame after the tap, so on return the movement has handled the button and its
    /// decision can be read at once.
    /// </summary>
    public void TapJump()
    {
        Script.TapButton("Jump");
        Steps(1);
    }

    /// <summary>
    /// The height band asked of the animator, 1 to 3, or 0 for none. It goes back to 0 once the
    /// climb state runs, so read it straight after the tap.
    /// </summary>
    public int Climber => Anim.GetInteger("climber");

    /// <summary>
    /// Goes through all the recorder holds, so a second call counts the earlier refusals again. The
    /// recorder must exist, or the loop throws.
    /// </summary>
    public int RefusalsHeard()
    {
        int n = 0;
        foreach (var e in World.Audio.Recorder!) if (e.Kind == AudioEventKind.Start && e.Clip == "cant_jump") n++;
        return n;
    }

    public void Dispose() => World.Dispose();
}
