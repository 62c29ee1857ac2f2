/*
 * Drives footsteps, the slope lift, hand placement and the follow camera through a small world
 * stepped frame by frame, then checks what came out: recorded sounds, body velocity, bone
 * positions and the camera transform. The character tests start from Character, which returns an
 * unplaced player; components are added to it, World.Place puts it in the world, and animator
 * parameters then steer it. Walker wraps that sequence for the footstep tests and uses up the
 * first landing sound, so their counts start at zero. The camera test needs no character and
 * builds two bare objects.
 */
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Player;

public class RigTests
{
    /// <summary>
    /// A JSON fragment, not a whole document: it replaces the word PARAMS inside the controller's
    /// parameter array, where a comma already follows. It must therefore not end with a comma
    /// itself.
    /// </summary>
    private const string Params = """
        { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "V", "type": "float" },
        { "name": "Grounded", "type": "bool" }, { "name": "Crouch", "type": "bool" }
    """;

    // "Speed" sets the root speed in units per second; layer 4 holds the rifle states
    private const string Controller = """
    { "parameters": [ PARAMS, { "name": "rifle", "type": "bool" } ],
      "clips": { "still": { "length": 1, "loop": true } },
      "layers": [
        { "name": "Base", "states": [ { "name": "Move", "clip": "still", "rootVelocity": [ { "parameter": "Speed", "vector": [0, 0, 1] } ] } ] },
        { "name": "L1", "states": [ { "name": "Empty" } ] },
        { "name": "L2", "states": [ { "name": "Empty" } ] },
        { "name": "L3", "states": [ { "name": "Empty" } ] },
        { "name": "Shoot", "ikPass": true, "states": [
          { "name": "idle", "transitions": [ { "to": "rifle_aim", "conditions": [ ["rifle", "If"] ], "duration": 0 } ] },
          { "name": "rifle_aim", "transitions": [ { "to": "idle", "conditions": [ ["rifle", "IfNot"] ], "duration": 0 } ] } ] }
      ] }
    """;

    /// <summary>
    /// The returned object is still a template. Callers add their components first and then call
    /// World.Place, and they own the world and must dispose it.
    /// </summary>
    private static (World, GameObject, Animator) Character(bool withRig = true)
    {
        var world = GameWorld.Create();
        world.Tags.Add("Ground");
        var go = world.CreateTemplate("Player");
        go.Tag = "Player";
        // The "player layer" slope case puts its kerb on this same layer 8.
        go.Layer = 8;
        if (withRig) HumanoidSkeleton.Build(go.Transform);
        var anim = go.AddComponent<Animator>();
        anim.ApplyRootMotion = false;
        // The lookup passed here returns null for any name; the single clip, "still", is defined
        // inside the controller text.
        anim.Controller = AnimationAssets.ParseController(Controller.Replace("PARAMS", Params), "rig", "rig.json", _ => null, world.Log);
        return (world, go, anim);
    }

    /// <summary>
    /// The names step0 to step(n-1) are what Heard returns, so a test can tell which array index
    /// was played. Zero gives an empty array.
    /// </summary>
    private static AudioClip[] Clips(int n)
    {
        var clips = new AudioClip[n];
        for (int i = 0; i < n; i++) clips[i] = new AudioClip("step" + i, new float[64]);
        return clips;
    }

    /// <summary>
    /// Lists started clips in the order they were recorded, which the no-repeat checks depend on.
    /// Other event kinds are skipped. The world must have a recorder, or this throws.
    /// </summary>
    private static List<string> Heard(World world)
    {
        var names = new List<string>();
        foreach (var e in world.Audio.Recorder!) if (e.Kind == AudioEventKind.Start) names.Add(e.Clip);
        return names;
    }

    /// <summary>
    /// Owns its world, so a test holds it in a using. After construction the character is grounded,
    /// has landed once and has an empty sound record.
    /// </summary>
    private sealed class Walker : IDisposable
    {
        public readonly World World;
        public readonly GameObject Go;
        public readonly Animator Anim;
        public readonly Footsteps Steps;

        public Walker(float speed, bool crouch = false, int clips = 4)
        {
            (World, Go, Anim) = Character();
            Steps = Go.AddComponent<Footsteps>();
            Steps.stepClips = Clips(clips);
            World.Place(Go);
            Anim.SetFloat("Speed", speed);
            Anim.SetBool("Crouch", crouch);
            Anim.SetBool("Grounded", true);
            World.Step(0.02f);   // the landing of the first frame
            // Grounded turning true in the first step counts as a landing and can sound. Without
            // this clear, tests expecting zero or one sound would count it too.
            World.Audio.Recorder!.Clear();
        }

        /// <summary>Runs one frame with both feet at these heights above the origin.</summary>
        public void Frame(float left, float right)
        {
            var l = Anim.GetBoneTransform(HumanBodyBones.LeftFoot)!;
            var r = Anim.GetBoneTransform(HumanBodyBones.RightFoot)!;
            float y = Go.Transform.Position.Y;
            // Just the height is replaced; x and z keep the values of the current pose. Heights
            // are relative to the character's origin, so 0.05 means 0.05 above it wherever it
            // stands.
            l.Position = new Vector3(l.Position.X, y + left, l.Position.Z);
            r.Position = new Vector3(r.Position.X, y + right, r.Position.Z);
            // The feet must be in place before this call, since the step is what lets Footsteps
            // look at them.
            World.Step(0.02f);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_stride_sounds_one_step_when_the_raised_foot_comes_down_and_then_watches_the_other_foot()
    {
        // The left foot climbs to 0.3 and sinks to 0.25 without a sound, so a foot that has merely
        // started to fall is not enough. At 0.14 the step sounds. The right foot stays at 0.05
        // throughout.
        using var w = new Walker(speed: 3f);
        w.Frame(0.2f, 0.05f);
        w.Frame(0.3f, 0.05f);
        w.Frame(0.25f, 0.05f);
        Assert.Empty(Heard(w.World));
        w.Frame(0.14f, 0.05f);
        Assert.Single(Heard(w.World));
        Assert.Equal(Footsteps.Foot.RIGHT, w.Steps.step);
        // The measure taken during the stride is back at zero, so the next foot starts afresh.
        Assert.Equal(0f, w.Steps.maxDist);
    }

    [Fact]
    public void Standing_still_makes_no_footsteps_however_the_feet_move()
    {
        // A speed of 1.6 still counts as standing, while the stride test steps at 3.
        using var w = new Walker(speed: 1.6f);
        // The feet move in opposition: the left goes 0, 0.1, 0.2, 0.3 while the right goes 0.3,
        // 0.2, 0.1, 0, and then both jump back. Both feet repeatedly come down from 0.3, so the
        // low speed is what keeps them silent.
        for (int i = 0; i < 20; i++) w.Frame(i % 4 * 0.1f, (3 - i % 4) * 0.1f);
        Assert.Empty(Heard(w.World));
    }

    [Fact]
    public void Landing_after_a_fall_sounds_once()
    {
        // At speed 0 strides are silent, so the one sound heard must come from the change of
        // Grounded from false to true.
        using var w = new Walker(speed: 0f);
        w.Anim.SetBool("Grounded", false);
        w.Frame(0.5f, 0.5f);
        w.Frame(0.5f, 0.5f);
        w.Anim.SetBool("Grounded", true);
        w.Frame(0.05f, 0.05f);
        // A second grounded frame shows that the landing sounds on the change, not for as long as
        // the character is grounded.
        w.Frame(0.05f, 0.05f);
        Assert.Single(Heard(w.World));
    }

    /// <summary>
    /// The height 0.13 lies between the two limits: low enough for an upright step, too high for a
    /// crouched one. At 0.10 the crouched step sounds as well.
    /// </summary>
    [Theory]
    [InlineData(false, 0.13f, 1)]
    [InlineData(true, 0.13f, 0)]
    [InlineData(true, 0.10f, 1)]
    public void Crouching_steps_at_a_lower_foot_height(bool crouch, float footDown, int steps)
    {
        using var w = new Walker(speed: 3f, crouch: crouch);
        w.Frame(0.3f, 0.05f);
        w.Frame(0.2f, 0.05f);
        w.Frame(footDown, 0.05f);
        Assert.Equal(steps, Heard(w.World).Count);
    }

    [Fact]
    public void Footstep_clips_are_drawn_from_all_but_the_last_and_never_twice_in_a_row()
    {
        using var w = new Walker(speed: 0f, clips: 4);
        // Calls the player directly, so neither speed nor foot height matters. The single world
        // step afterwards comes before the record is read.
        for (int i = 0; i < 300; i++) w.Steps.PlayFootStep();
        w.World.Step(0.02f);
        var heard = Heard(w.World);
        Assert.Equal(300, heard.Count);
        // With four clips the draw covers indexes 0 to 2. As the previous clip is excluded too,
        // two candidates remain after the first draw, and 300 draws make it practically certain
        // that all three turn up.
        Assert.DoesNotContain("step3", heard);
        foreach (var name in new[] { "step0", "step1", "step2" }) Assert.Contains(name, heard);
        for (int i = 1; i < heard.Count; i++) Assert.NotEqual(heard[i - 1], heard[i]);
    }

    /// <summary>
    /// Too few clips for the usual draw: none gives silence, one repeats itself five times, and two
    /// must alternate, so here the last clip is used as well. All three cases log a message
    /// containing "clips".
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    public void Fewer_than_three_clips_still_step_without_hanging(int clips, int expected)
    {
        using var w = new Walker(speed: 0f, clips: clips);
        for (int i = 0; i < 5; i++) w.Steps.PlayFootStep();
        w.World.Step(0.02f);
        var heard = Heard(w.World);
        Assert.Equal(expected, heard.Count);
        if (clips == 2) for (int i = 1; i < heard.Count; i++) Assert.NotEqual(heard[i - 1], heard[i]);
        Assert.Contains(w.World.Logged(), e => e.Message.Contains("clips"));
    }

    // ---- slope lift ----

    public static TheoryData<string, string?, int, float, bool, bool> SlopeCases => new()
    {
        { "a kerb lifts the body", null, 0, 1f, true, true },
        { "ground is left alone", "Ground", 0, 1f, true, false },
        { "the player's own colliders are left alone", "Player", 0, 1f, true, false },
        { "ignore-raycast layer", null, 2, 1f, true, false },
        { "player layer", null, 8, 1f, true, false },
        { "airborne", null, 0, 1f, false, false },
        { "almost still", null, 0, 0.2f, true, false },
    };

    /// <summary>
    /// The first row is the one that lifts, and the others differ from it in a single input: tag,
    /// layer, grounded or forward. A failure therefore points at the condition named in the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlopeCases))]
    public void The_slope_lift_pushes_onto_kerbs_only(string why, string? tag, int layer, float forward, bool grounded, bool lifted)
    {
        var (world, go, anim) = Character(withRig: false);
        using var _ = world;
        var body = go.AddComponent<Rigidbody>();
        // Without gravity a resting body keeps zero velocity, so any speed seen here comes from
        // the lift, and the near-zero check for the other rows can hold.
        body.UseGravity = false;
        go.AddComponent<SlopeController>();
        world.Place(go);
        var kerb = new GameObject("kerb") { Layer = layer };
        if (tag is not null) kerb.Tag = tag;
        // Centred at 0.075 and 0.15 high, the kerb spans heights 0 to 0.15. Its depth of 0.8
        // around z 0.6 puts it from 0.2 to 1.0 in front of the player at the origin.
        kerb.Transform.Position = new Vector3(0, 0.075f, 0.6f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(3, 0.15f, 0.8f);
        anim.SetFloat("V", forward);
        anim.SetBool("Grounded", grounded);

        world.Step(0.02f);
        world.Step(0.02f);
        if (lifted)
        {
            // A lift must push both up and forward; a body that was merely blocked or nudged
            // upwards would fail one half of this.
            Assert.True(body.Velocity.Y > 1f && body.Velocity.Z > 3f, $"{why}: {body.Velocity}");
        }
        else Assert.True(body.Velocity.Length() < 1e-3f, $"{why}: {body.Velocity}");
    }

    // ---- hands ----

    [Fact]
    public void Hands_reach_the_grip_points_in_the_rifle_states_and_follow_the_animation_otherwise()
    {
        var (world, go, anim) = Character();
        using var _ = world;
        var hands = go.AddComponent<HandsManager>();
        world.Place(go);
        world.Step(0.02f);
        var leftHand = anim.GetBoneTransform(HumanBodyBones.LeftHand)!;
        // Taken after one step, so this is the hand as the animation poses it, the reference for
        // the two "follows the animation" checks.
        Vector3 rest = leftHand.Position;
        var grip = new GameObject("grip_l");
        // The offset is about 0.27 long, far above the 0.01 and 0.02 tolerances, so a hand at rest
        // cannot pass for one at the grip.
        grip.Transform.Position = rest + new Vector3(0.1f, 0.15f, 0.2f);   // in reach: the elbow bends
        hands.lf = grip.Transform;

        // The grip is already assigned, but layer 4 is still in idle, so the hand must not move.
        world.Step(0.02f);
        Assert.True(Vector3.Distance(leftHand.Position, rest) < 0.01f, "no grip outside the rifle states");

        anim.SetBool("rifle", true);
        world.Step(0.02f);
        world.Step(0.02f);
        // Layers count from zero: Base, L1, L2 and L3 take 0 to 3, which makes Shoot number 4. The
        // three empty layers exist to give it that index.
        Assert.True(anim.GetCurrentAnimatorStateInfo(4).IsName("rifle_aim"));
        Assert.True(Vector3.Distance(leftHand.Position, grip.Transform.Position) < 0.02f, $"hand at {leftHand.Position}, grip at {grip.Transform.Position}");

        // The rifle state stays active and the grip stays assigned, so the switched-off component
        // is the one thing that can send the hand back.
        hands.Enabled = false;
        world.Step(0.02f);
        Assert.True(Vector3.Distance(leftHand.Position, rest) < 0.01f, "a switched-off hands component sets nothing");
    }

    // ---- follow camera ----

    [Fact]
    public void The_follow_camera_looks_at_its_target_and_moves_a_tenth_of_the_way_each_physics_step()
    {
        using var world = GameWorld.Create();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3, 0, 4);
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(3, 10, -6);
        var follow = cam.AddComponent<dkCameraController>();
        follow.target = target.Transform;
        Vector3 start = cam.Transform.Position;

        world.Step(0.02f);
        // The direction is measured from the starting position, so the camera must turn towards
        // the target before it moves.
        Vector3 toTarget = Vector3.Normalize(target.Transform.Position - start);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.999f);
        // The offset passes through the camera's own rotation. Looking from (3, 10, -6) to (3, 0,
        // 4) tilts it 45 degrees down, which turns (0, 5, 5) into about (0, 7.07, 0). The goal is
        // then (3, 7.07, 4), and a tenth of the way there is about (3, 9.71, -5).
        Vector3 goal = target.Transform.Position + cam.Transform.InverseTransformDirection(new Vector3(0, 5, 5));
        Assert.Equal(Vector3.Lerp(start, goal, 0.1f), cam.Transform.Position, new VectorNear(1e-3f));

        world.Step(0.06f);   // three physics steps in one frame
        // If the goal held still, four steps would cover 1 - 0.9^4 = 0.34 of the way, 3.4 times
        // the first step, while two would cover 1.9 times. The bound of 2.5 tells three steps in
        // the long frame from one.
        Assert.True(Vector3.Distance(cam.Transform.Position, start) > 2.5f * Vector3.Distance(Vector3.Lerp(start, goal, 0.1f), start));
    }
}
