/*
 * Builds a small world in which one bot behaviour can be tested without loading the level. The
 * constructor makes the ground, bakes the nav mesh and places the player far away; a test then
 * asks for bots with Bot, moves the player and advances time with Frames. The animator controllers
 * are inline JSON holding just the parameters, states and tags the code under test reads. Bots
 * made by one rig share its warning object and audio clips. Disposing the rig disposes the world.
 */
using Zonefall.Game.Bots;
using Zonefall.Game.Player;
using Zonefall.Packages.IK;

namespace Zonefall.Game.Tests.Bots;

/// <summary>Flat ground with a baked mesh, a player named "Player" with a head bone and a shooting layer, and bots made to order.</summary>
internal sealed class BotRig : IDisposable
{
    /// <summary>
    /// The step that Frames uses; 60 of them make one second, so tests can turn times into frame
    /// counts.
    /// </summary>
    public const float Frame = 1f / 60f;

    // the bot's contract: layer 0 with the look-around and the dance, layer 1 the weapon, layer 2 the upper body
    public const string BotController = """
    {
      "parameters": [
        { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
        { "name": "Aim", "type": "bool" }, { "name": "Crouch", "type": "bool" }, { "name": "Reload", "type": "bool" },
        { "name": "Jump", "type": "bool" }, { "name": "Weapon", "type": "int" }, { "name": "look", "type": "int" },
        { "name": "die", "type": "int" }, { "name": "ChangeWeapon", "type": "trigger" }
      ],
      "clips": { "still": { "length": 1, "loop": true }, "once": { "length": 0.5 } },
      "layers": [
        { "name": "Base", "states": [
            { "name": "Locomotion", "clip": "still", "transitions": [ { "to": "Looking Around", "conditions": [ ["look", "Equals", 1] ], "duration": 0 } ] },
            { "name": "Looking Around", "clip": "once", "transitions": [ { "to": "Locomotion", "exitTime": 1, "duration": 0 } ] },
            { "name": "Dance", "clip": "still" } ] },
        { "name": "Weapon", "states": [ { "name": "Hold", "clip": "still" } ] },
        { "name": "Upper", "states": [
            { "name": "Lowered", "clip": "still", "transitions": [ { "to": "Shoot", "conditions": [ ["Aim", "If"] ], "duration": 0 } ] },
            { "name": "Shoot", "tag": "Shooting", "clip": "still", "transitions": [ { "to": "Lowered", "conditions": [ ["Aim", "IfNot"] ], "duration": 0 } ] } ] }
      ]
    }
    """;

    // the player's layer 4 plays "rifle_shot" while the bool "Fire" is set
    public const string PlayerController = """
    {
      "parameters": [ { "name": "Fire", "type": "bool" } ],
      "clips": { "still": { "length": 1, "loop": true } },
      "layers": [
        { "name": "L0", "states": [ { "name": "Idle", "clip": "still" } ] },
        { "name": "L1", "states": [ { "name": "Idle", "clip": "still" } ] },
        { "name": "L2", "states": [ { "name": "Idle", "clip": "still" } ] },
        { "name": "L3", "states": [ { "name": "Idle", "clip": "still" } ] },
        { "name": "Shoot", "states": [
            { "name": "Idle", "clip": "still", "transitions": [ { "to": "rifle_shot", "conditions": [ ["Fire", "If"] ], "duration": 0 } ] },
            { "name": "rifle_shot", "clip": "still", "transitions": [ { "to": "Idle", "conditions": [ ["Fire", "IfNot"] ], "duration": 0 } ] } ] }
      ]
    }
    """;

    public readonly World World;
    public readonly GameObject Player;
    public readonly PlayerHealthManager PlayerHealth;
    public readonly Animator PlayerAnim;
    public readonly GameObject Warning;
    /// <summary>
    /// Heard looks starts up by clip name, so these names must stay different from each other or
    /// the counts would mix.
    /// </summary>
    public readonly AudioClip Oye = Clip("oye"), Notify = Clip("notify"), Shot = Clip("shot"), Reload = Clip("reload"),
        Pain1 = Clip("pain1"), Pain2 = Clip("pain2"), Dying = Clip("dying");

    private readonly AnimatorController _botController, _playerController;

    /// <summary>
    /// The order matters: the world comes first because the objects made below belong to it, and
    /// the ground must stand before the bake, which builds the mesh from it. A test with its own
    /// terrain passes a callback, and then the default ground is not made.
    /// </summary>
    public BotRig(Action<World>? ground = null)
    {
        World = GameWorld.Create();
        _botController = AnimationAssets.ParseController(BotController, "bot", "bot.json", _ => null, World.Log);
        _playerController = AnimationAssets.ParseController(PlayerController, "player", "player.json", _ => null, World.Log);
        // The box is 1 high and centred at -0.5, so its top is at y = 0 and positions with y = 0
        // stand on it.
        if (ground is null) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(300, 1, 300));
        else ground(World);
        // The radius matches the agents made in Bot. A jump distance of 3 lets the bake link gaps
        // such as the 2-unit one in the jump tests.
        World.Navigation.Bake(new NavMeshBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f, CellSize = 0.5f, JumpDistance = 3f });

        Warning = new GameObject("Warning");
        Warning.SetActive(false);

        // The player is built as a template and placed only at the end, so its components are
        // complete when it enters the world.
        Player = World.CreateTemplate("Player");
        Player.Tag = "Player";
        Player.Layer = 8;
        // 200 units is well beyond the waking distance of 70, so a bot near the origin stays
        // dormant until the test moves the player.
        Player.Transform.Position = new Vector3(0, 0, 200);
        var body = Player.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the player stays exactly where a test puts it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        PlayerAnim = Player.AddComponent<Animator>();
        PlayerAnim.Controller = _playerController;
        Skeleton(Player.Transform);
        PlayerHealth = Player.AddComponent<PlayerHealthManager>();
        World.Place(Player);
    }

    /// <summary>
    /// The samples are all zero, so the clip is silent; it serves only to be counted.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, new float[4410]);

    /// <summary>
    /// The mesh is not baked again here, so a box added after construction can block sight but does
    /// not change the agents' paths.
    /// </summary>
    public GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var box = new GameObject(name);
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>A bot at <paramref name="position"/> facing +z, wired as the level's bot template is; the agent stands still unless given a speed.</summary>
    public AIController Bot(Vector3 position, float agentSpeed = 0f, string name = "Bot", Action<AIController>? configure = null)
    {
        // Placing is left to the end, as with the player, so that the controller finds its whole
        // body and wiring in place.
        var go = World.CreateTemplate(name);
        go.Tag = "Enemy";
        go.Layer = 10;
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        // At the default speed of 0 the bot keeps its position, which holds the distances in the
        // perception tests exact.
        agent.Speed = agentSpeed;
        agent.Radius = 0.4f;
        agent.StoppingDistance = 0.5f;
        go.AddComponent<Animator>().Controller = _botController;
        // The skeleton must exist before the rifle, which is parented to the hand it returns.
        var bones = Skeleton(go.Transform);

        var weapon = new GameObject("Rifle") { Layer = 2 };
        weapon.Transform.SetParent(bones.hand, false);
        weapon.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
        weapon.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.2f, 0.9f);
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(weapon.Transform, false);
        // The rifle's box is 0.9 long and reaches 0.45 ahead of its centre, so at 0.6 the muzzle
        // lies 0.15 in front of it, outside its own collider.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(muzzle.Transform, false);
        flash.AddComponent<ParticleEmitter>();
        var ik = new GameObject("Aim IK");
        ik.Transform.SetParent(go.Transform, false);
        // The muzzle is what gets aimed, not the hand or the rifle's centre.
        ik.AddComponent<AimIK>().aimTransform = muzzle.Transform;

        var effects = new GameObject("Effects");
        effects.Transform.SetParent(go.Transform, false);
        // Effects start inactive, the same state the level test demands of the real bots.
        GameObject Effect(string name)
        {
            var e = new GameObject(name);
            e.Transform.SetParent(effects.Transform, false);
            e.SetActive(false);
            return e;
        }
        var tracer = Effect("Tracer");
        // The lifetimes are cut to 0.05 and 0.1 seconds, about 3 and 6 frames, so effects are gone
        // soon after a shot.
        tracer.AddComponent<TracerLine>().TimeToLive = 0.05f;
        var sparks = Effect("Sparks");
        sparks.AddComponent<ParticleEmitter>();
        sparks.AddComponent<ImpactEffect>().Life = 0.1f;
        var blood = Effect("Blood");
        blood.AddComponent<ImpactEffect>().Life = 0.1f;

        var ai = go.AddComponent<AIController>();
        ai.shot = tracer;
        ai.sparks = sparks;
        ai.blood = blood;
        ai.muzzle = muzzle.Transform;
        ai.OwnWeapon = weapon;
        ai.OyeClip1 = Oye;
        ai.notefy = Notify;
        ai.shootClip = Shot;
        ai.reloadClip = Reload;
        ai.painClip1 = Pain1;
        ai.painClip2 = Pain2;
        ai.DyingClip = Dying;
        ai.EnemyWaringMsg = Warning;
        // Runs after the default wiring, so a test can override any of it, and before placing, so
        // the bot starts with the changed values.
        configure?.Invoke(ai);
        World.Place(go);
        return ai;
    }

    /// <summary>
    /// Bones are found through HumanBodyBones, so their names and nesting matter. Offsets are local
    /// and add up: the head is at 1.0 + 0.1 + 0.2 + 0.25 + 0.1 = 1.65 above the root, and the hand
    /// at x = 0.2 and height 0.94.
    /// </summary>
    private static (Transform head, Transform hand) Skeleton(Transform root)
    {
        Transform Bone(string name, Transform parent, Vector3 at)
        {
            var b = new GameObject(name);
            // With false the bone keeps local coordinates, so the offset set next is measured from
            // its parent.
            b.Transform.SetParent(parent, false);
            b.Transform.LocalPosition = at;
            return b.Transform;
        }
        var hips = Bone("Hips", root, new Vector3(0, 1.0f, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.2f, 0));
        var neck = Bone("Neck", chest, new Vector3(0, 0.25f, 0));
        var head = Bone("Head", neck, new Vector3(0, 0.1f, 0));
        var shoulder = Bone("RightShoulder", chest, new Vector3(0.08f, 0.18f, 0));
        var upper = Bone("RightUpperArm", shoulder, new Vector3(0.12f, 0, 0));
        var lower = Bone("RightLowerArm", upper, new Vector3(0, -0.28f, 0));
        var hand = Bone("RightHand", lower, new Vector3(0, -0.26f, 0));
        return (head, hand);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Frame);
    }

    /// <summary>How often the clip has started so far.</summary>
    public int Heard(AudioClip clip) => World.Audio.Recorder!.Starts(clip.Name).Count;

    public void Dispose() => World.Dispose();
}
