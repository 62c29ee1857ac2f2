/*
 * Checks how the Animator bends the right arm to a hand goal and turns the head to a look-at
 * point. The Grip component hands over its fields as goals whenever the world's step calls
 * OnAnimatorIK. A test therefore sets Grip's fields first, steps the world, and only then reads
 * the bones. Goals and bone positions are compared in world space.
 */
namespace Zonefall.Engine.Tests.Animation;

public class IKTests
{
    /// <summary>
    /// "hang" holds the right upper arm at zero rotation, the same as the built skeleton, so what
    /// moves the arm is the goal alone. The state on "Hands" names no clip; that layer is there for
    /// its ikPass.
    /// </summary>
    private const string WithIK = """
    {
      "parameters": [],
      "clips": { "hang": { "length": 1, "loop": true, "rotations": { "RightUpperArm": [ [0, 0, 0, 0] ] } } },
      "layers": [
        { "name": "Base", "states": [ { "name": "Idle", "clip": "hang" } ] },
        { "name": "Hands", "weight": 1, "ikPass": true, "states": [ { "name": "rifle_aim" } ] }
      ]
    }
    """;

    /// <summary>Sets hand goals during the IK pass, as a hands-on-weapon component does.</summary>
    private sealed class Grip : Component
    {
        public Vector3 Target, Hint;
        public Quaternion Rotation = Quaternion.Identity;
        public float Weight = 1, HintWeight;
        /// <summary>
        /// Notes the layer index of each call, to show which layers ran the IK pass.
        /// </summary>
        public readonly List<int> Layers = new();
        public Animator? Anim;

        /// <summary>
        /// Works because AnimationKit has already added the Animator before Make adds this
        /// component.
        /// </summary>
        protected internal override void Awake() => Anim = GetComponent<Animator>();

        /// <summary>
        /// Writes goal, hint and weights anew on each call, so a changed field takes effect in the
        /// next step. Position and rotation share Weight; the hint has its own weight, which is 0
        /// unless a test raises it, so the elbow is normally left to the solver.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            Anim!.SetIKHintPosition(AvatarIKHint.RightElbow, Hint);
            Anim.SetIKHintPositionWeight(AvatarIKHint.RightElbow, HintWeight);
            Anim.SetIKPosition(AvatarIKGoal.RightHand, Target);
            Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
            Anim.SetIKRotation(AvatarIKGoal.RightHand, Rotation);
            Anim.SetIKRotationWeight(AvatarIKGoal.RightHand, Weight);
        }
    }

    private static (AnimationKit, Grip) Make()
    {
        var kit = new AnimationKit(WithIK);
        var grip = kit.Character.AddComponent<Grip>();
        return (kit, grip);
    }

    [Theory]
    [InlineData(0.45f, 1.3f, 0.35f)]   // in front of the chest
    [InlineData(0.1f, 1.55f, 0.3f)]    // near the face
    [InlineData(0.45f, 1.1f, 0.1f)]    // low at the side
    public void The_hand_reaches_a_goal_within_reach_and_takes_its_rotation(float x, float y, float z)
    {
        var (kit, grip) = Make();
        using var _ = kit;
        grip.Target = new Vector3(x, y, z);
        grip.Rotation = MathX.Euler(0, 90, 0);
        kit.Step();
        var hand = kit.Bone(HumanBodyBones.RightHand);
        Assert.True(Vector3.Distance(hand.Position, grip.Target) < 0.01f, $"hand at {hand.Position}, goal {grip.Target}");
        Assert.True(MathX.Angle(hand.Rotation, grip.Rotation) < 0.5f);
        // the bones keep their lengths
        Assert.Equal(0.26f, Vector3.Distance(kit.Bone(HumanBodyBones.RightLowerArm).Position, hand.Position), 3);
        // Only the second layer has ikPass, so index 1 may appear and 0 may not. Distinct leaves
        // open how often the pass runs.
        Assert.Equal([1], grip.Layers.Distinct());
    }

    [Fact]
    public void The_elbow_bends_toward_its_hint()
    {
        var (kit, grip) = Make();
        using var _ = kit;
        // Close enough that the arm must stay bent; a stretched arm would have its elbow on the
        // line and no side to test.
        grip.Target = new Vector3(0.2f, 1.3f, 0.3f);
        grip.HintWeight = 1;
        foreach (float side in new[] { -1f, 1f })
        {
            // One unit below the goal's height, then one above, at y 0.3 and 2.3.
            grip.Hint = new Vector3(0.2f, 1.3f + side, 0.1f);
            kit.Step();
            var elbow = kit.Bone(HumanBodyBones.RightLowerArm).Position;
            var shoulder = kit.Bone(HumanBodyBones.RightUpperArm).Position;
            // The middle of the straight line from shoulder to goal. An elbow exactly level with
            // it gives sign 0, which matches neither side and fails.
            var mid = (shoulder + grip.Target) / 2;
            Assert.True(MathF.Sign(elbow.Y - mid.Y) == side, $"elbow {elbow} should be on the {(side > 0 ? "upper" : "lower")} side of {mid}");
            Assert.True(Vector3.Distance(kit.Bone(HumanBodyBones.RightHand).Position, grip.Target) < 0.01f);
        }
    }

    [Fact]
    public void Out_of_reach_the_arm_points_straight_at_the_goal()
    {
        var (kit, grip) = Make();
        using var _ = kit;
        // More than two units away, against an arm of 0.54.
        grip.Target = new Vector3(2f, 1.4f, 2f);
        kit.Step();
        var shoulder = kit.Bone(HumanBodyBones.RightUpperArm).Position;
        var hand = kit.Bone(HumanBodyBones.RightHand).Position;
        Assert.True(MathX.Angle(hand - shoulder, grip.Target - shoulder) < 1f);
        // Both bones in a line: the forearm's 0.26 and the upper arm's 0.28. Two decimals allow a
        // solver that stops a hair short of fully straight.
        Assert.Equal(0.54f, Vector3.Distance(shoulder, hand), 2);
    }

    [Fact]
    public void Goals_last_one_frame_so_without_new_ones_the_hand_follows_the_animation()
    {
        var (kit, grip) = Make();
        using var _ = kit;
        // Read before the first step, so this is the skeleton as built; it can serve as the
        // animated pose because the clip turns the arm by zero.
        var rest = kit.Bone(HumanBodyBones.RightHand).Position;
        grip.Target = new Vector3(0.45f, 1.3f, 0.35f);
        kit.Step();
        Assert.NotEqual(rest, kit.Bone(HumanBodyBones.RightHand).Position);

        // Grip still writes its goal, but with weight 0 it has no pull. The hand must be back
        // within 0.0001, so nothing of the previous frame's bend may remain in the bones.
        grip.Weight = 0;
        kit.Step();
        Assert.True(Vector3.Distance(rest, kit.Bone(HumanBodyBones.RightHand).Position) < 1e-4f);
    }

    [Fact]
    public void Look_at_turns_the_head_toward_the_point()
    {
        var (kit, grip) = Make();
        using var _ = kit;
        grip.Weight = 0;
        var head = kit.Bone(HumanBodyBones.Head);
        // Level with the head and as far to the side as ahead, so the head has to turn by 45
        // degrees.
        var point = head.Position + new Vector3(3, 0, 3);
        kit.Step();
        // Set between two steps and not from OnAnimatorIK, so the values have to last until the
        // next step uses them.
        kit.Animator.SetLookAtPosition(point);
        kit.Animator.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
        kit.Step();
        var facing = Vector3.Transform(MathX.Forward, head.Rotation);
        Assert.True(MathX.Angle(facing, point - head.Position) < 1f);
    }

    /// <summary>
    /// Each row gives the solver input from which no direction or length can be worked out, or none
    /// that it can reach. A hint lying on the goal, for example, says nothing about the side to
    /// bend to, and a default quaternion has length 0 and cannot be normalised. The name is shown
    /// on failure.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Quaternion, float> Degenerate => new()
    {
        // name, target, hint, hint weight, rotation, weight
        { "a NaN goal", new Vector3(float.NaN, 1, 0), Vector3.Zero, 0f, Quaternion.Identity, 1f },
        { "an infinite goal", new Vector3(0, float.PositiveInfinity, 0), Vector3.Zero, 0f, Quaternion.Identity, 1f },
        { "a goal on the shoulder", new Vector3(float.NaN), Vector3.Zero, 0f, Quaternion.Identity, 1f },
        { "a NaN elbow hint", new Vector3(0.45f, 1.3f, 0.35f), new Vector3(float.NaN, 0, 0), 1f, Quaternion.Identity, 1f },
        { "a hint on the target line", new Vector3(0.45f, 1.3f, 0.35f), new Vector3(0.45f, 1.3f, 0.35f), 1f, Quaternion.Identity, 1f },
        { "a NaN hint weight", new Vector3(0.45f, 1.3f, 0.35f), new Vector3(1, 1, -1), float.NaN, Quaternion.Identity, 1f },
        { "a zero-length hand rotation", new Vector3(0.45f, 1.3f, 0.35f), Vector3.Zero, 0f, default, 1f },
        { "a NaN hand rotation", new Vector3(0.45f, 1.3f, 0.35f), Vector3.Zero, 0f, new Quaternion(float.NaN, 0, 0, 1), 1f },
        { "a NaN weight", new Vector3(0.45f, 1.3f, 0.35f), Vector3.Zero, 0f, Quaternion.Identity, float.NaN },
        { "an unreachable goal behind the back", new Vector3(0, 1.3f, -20f), new Vector3(1, 1, 1), 1f, Quaternion.Identity, 1f },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_goals_hints_and_weights_leave_the_arm_finite_and_whole(string name, Vector3 target, Vector3 hint, float hintWeight, Quaternion rotation, float weight)
    {
        var (kit, grip) = Make();
        using var _ = kit;
        // A step with Grip's starting values comes first, so the bone lengths below are taken from
        // a running arm before the bad input arrives.
        kit.Step();
        var shoulder = kit.Bone(HumanBodyBones.RightUpperArm);
        var elbow = kit.Bone(HumanBodyBones.RightLowerArm);
        var hand = kit.Bone(HumanBodyBones.RightHand);
        float upper = Vector3.Distance(shoulder.Position, elbow.Position), lower = Vector3.Distance(elbow.Position, hand.Position);
        // The shoulder's position is known only once the character exists, so this row is picked
        // out by name; renaming it in the data means renaming it here.
        grip.Target = name == "a goal on the shoulder" ? shoulder.Position : target;
        grip.Hint = hint;
        grip.HintWeight = hintWeight;
        grip.Rotation = rotation;
        grip.Weight = weight;
        // Two steps, because a NaN left in a bone or in solver state by the first would spread in
        // the second.
        kit.Step(2);
        foreach (var t in new[] { shoulder, elbow, hand })
            Assert.True(FiniteScan.IsFinite(t.Position) && FiniteScan.IsFinite(t.Rotation), $"{name}: {t.GameObject.Name} at {t.Position}, {t.Rotation}");
        // Finite is not enough: a solver could stretch or shrink the arm to meet a goal, so both
        // lengths must match the earlier ones to three decimals.
        Assert.Equal(upper, Vector3.Distance(shoulder.Position, elbow.Position), 3);
        Assert.Equal(lower, Vector3.Distance(elbow.Position, hand.Position), 3);
    }
}
