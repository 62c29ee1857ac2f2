/*
 * Checks the rotations the Animator writes to the bones when it fades, layers and blends clips.
 * The clips hold constant rotations, so an expected angle can be worked out by hand from the
 * weights. Tests step the world through AnimationKit and measure a bone's local rotation against
 * the identity. The second class does the same with weights that are tiny, NaN or cancel each
 * other, and also calls PoseSampler.TryAverage directly.
 */
namespace Zonefall.Engine.Tests.Animation;

public class PoseTests
{
    // the spine is pitched 0 in A and 60 in B; the upper layer (chest and arms only) raises the right arm
    private const string Poses = """
    {
      "parameters": [ { "name": "go", "type": "trigger" }, { "name": "pos", "type": "float" } ],
      "clips": {
        "a": { "length": 1, "loop": true, "rotations": { "Spine": [ [0, 0, 0, 0] ] } },
        "b": { "length": 1, "loop": true, "rotations": { "Spine": [ [0, 60, 0, 0] ] },
               "curves": { "pos": [ [0, 0], [1, 1] ] } },
        "arm": { "length": 1, "loop": true, "rotations": { "RightUpperArm": [ [0, -90, 0, 0] ], "Spine": [ [0, -30, 0, 0] ] } }
      },
      "layers": [
        { "name": "Base", "states": [ { "name": "A", "clip": "a" }, { "name": "B", "clip": "b" }, { "name": "Dance", "clip": "b" } ],
          "anyState": [ { "to": "B", "conditions": [ ["go"] ], "duration": 0.5 } ] },
        { "name": "Upper", "weight": 0, "mask": [ "RightUpperArm" ], "states": [ { "name": "Arm", "clip": "arm" } ] }
      ]
    }
    """;

    /// <summary>
    /// The angle has no sign: a pitch of -60 would read as 60 too.
    /// </summary>
    private static float SpinePitch(AnimationKit kit) => MathX.Angle(Quaternion.Identity, kit.Bone(HumanBodyBones.Spine).LocalRotation);

    [Fact]
    public void A_cross_fade_blends_the_pose_and_reports_both_states_until_it_ends()
    {
        using var kit = new AnimationKit(Poses);
        kit.Step();
        Assert.Equal(0f, SpinePitch(kit), 1);

        kit.Animator.SetTrigger("go");
        // 15 frames, halfway from 0 to 60 degrees, so about 30.
        kit.Run(0.25f);   // half of the 0.5-long fade
        Assert.True(kit.Animator.IsInTransition(0));
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(kit.Animator.GetNextAnimatorStateInfo(0).IsName("B"));
        // Ten degrees either way leave room for a frame's offset or an eased fade, but not for a
        // pose still at one end.
        Assert.InRange(SpinePitch(kit), 20f, 40f);

        // 0.6 in all, past the end of the fade at 0.5.
        kit.Run(0.35f);
        Assert.False(kit.Animator.IsInTransition(0));
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(60f, SpinePitch(kit), 1);
    }

    [Fact]
    public void CrossFade_by_name_finds_the_state_on_its_layer_and_a_repeat_call_does_not_restart_it()
    {
        using var kit = new AnimationKit(Poses);
        kit.Step();
        kit.Animator.CrossFade("Dance", 0.1f);
        kit.Step();
        Assert.True(kit.Animator.GetNextAnimatorStateInfo(0).IsName("Dance"));
        // The fade lasts 6 frames and only 5 have passed at the last look at the next state, so
        // "Dance" is still fading in both times. A restart by the second call would set its time
        // back below the noted value.
        kit.Step(3);
        float before = kit.Animator.GetNextAnimatorStateInfo(0).NormalizedTime;
        kit.Animator.CrossFade("Dance", 0.1f);
        kit.Step();
        Assert.True(kit.Animator.GetNextAnimatorStateInfo(0).NormalizedTime > before);
        kit.Run(0.2f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Dance"));

        // Asked for twice, to show that the warning is given once per name and not per call.
        kit.Animator.CrossFade("Nowhere", 0.1f);
        kit.Animator.CrossFade("Nowhere", 0.1f);
        kit.Step();
        Assert.Single(kit.Warnings(), w => w.Contains("\"Nowhere\" not found"));
    }

    [Fact]
    public void Play_jumps_at_once_to_a_normalised_time()
    {
        using var kit = new AnimationKit(Poses);
        kit.Animator.Play("B", 0, 0.5f);
        kit.Step();
        var info = kit.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        // One frame adds 1/60 of the 1-long clip to the start at 0.5, which gives about 0.517.
        Assert.InRange(info.NormalizedTime, 0.5f, 0.52f);
        Assert.False(kit.Animator.IsInTransition(0));
    }

    /// <summary>
    /// The arm clip turns the arm by 90 degrees, so weight 0.5 gives 45. It turns the spine as
    /// well, by 30, but the mask names only the right upper arm, so the spine has to stay at the 0
    /// of the base layer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 45f, 0f)]
    [InlineData(1f, 90f, 0f)]
    public void An_upper_layer_overrides_by_its_weight_only_the_bones_of_its_mask(float weight, float armDegrees, float spineDegrees)
    {
        using var kit = new AnimationKit(Poses);
        // Replaces the weight of 0 that the JSON gives this layer.
        kit.Animator.SetLayerWeight(1, weight);
        kit.Step();
        Assert.Equal(armDegrees, MathX.Angle(Quaternion.Identity, kit.Bone(HumanBodyBones.RightUpperArm).LocalRotation), 1);
        Assert.Equal(spineDegrees, SpinePitch(kit), 1);
    }

    /// <summary>
    /// Multiplies its 10 degrees onto whatever rotation it finds, so it would add up from frame to
    /// frame if nothing reset the chest.
    /// </summary>
    private sealed class Fidget : Component
    {
        public Transform? Chest;
        protected internal override void LateUpdate() => Chest!.LocalRotation *= MathX.Euler(10, 0, 0);
    }

    [Fact]
    public void Bones_the_clips_leave_alone_go_back_to_rest_each_frame_so_late_changes_never_pile_up()
    {
        using var kit = new AnimationKit(Poses);
        kit.Character.AddComponent<Fidget>().Chest = kit.Bone(HumanBodyBones.Chest);
        // No clip here has a chest track. Without the return to rest, 20 frames would add up to
        // 200 degrees instead of 10.
        kit.Step(20);
        Assert.Equal(10f, MathX.Angle(Quaternion.Identity, kit.Bone(HumanBodyBones.Chest).LocalRotation), 1);
    }

    [Fact]
    public void A_clip_curve_drives_its_float_parameter()
    {
        using var kit = new AnimationKit(Poses);
        kit.Animator.Play("B", 0, 0f);
        kit.Run(0.5f);
        // The curve rises from 0 to 1 over the clip's length of 1, so half a second gives 0.5; the
        // margin is three frames either way.
        Assert.InRange(kit.Animator.GetFloat("pos"), 0.45f, 0.55f);
    }

    /// <summary>
    /// The motions are listed with the higher threshold first, so the result must not depend on
    /// their order in the file.
    /// </summary>
    private const string Blend = """
    {
      "parameters": [ { "name": "Speed", "type": "float" } ],
      "clips": {
        "idle": { "length": 2, "loop": true, "rotations": { "LeftUpperLeg": [ [0, 0, 0, 0] ] } },
        "run":  { "length": 1, "loop": true, "rotations": { "LeftUpperLeg": [ [0, 40, 0, 0] ] } }
      },
      "layers": [ { "states": [ { "name": "Move", "blend": { "parameter": "Speed",
        "motions": [ { "clip": "run", "threshold": 1 }, { "clip": "idle", "threshold": 0 } ] } } ] } ]
    }
    """;

    /// <summary>
    /// At 0.5 both clips weigh half: the leg turns 0.5 * 40 = 20 degrees and the length is 0.5 * 2
    /// + 0.5 * 1 = 1.5. Speeds of -1 and 3 lie outside the thresholds and give the nearest clip
    /// unmixed.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 2f)]
    [InlineData(0f, 0f, 2f)]
    [InlineData(0.5f, 20f, 1.5f)]
    [InlineData(1f, 40f, 1f)]
    [InlineData(3f, 40f, 1f)]
    public void A_blend_mixes_its_clips_by_the_parameter_between_thresholds(float speed, float legDegrees, float length)
    {
        using var kit = new AnimationKit(Blend);
        kit.Animator.SetFloat("Speed", speed);
        kit.Step();
        Assert.Equal(legDegrees, MathX.Angle(Quaternion.Identity, kit.Bone(HumanBodyBones.LeftUpperLeg).LocalRotation), 1);
        Assert.Equal(length, kit.Animator.GetCurrentAnimatorStateInfo(0).Length, 3);
    }

    [Fact]
    public void Rotations_are_laid_over_the_rest_pose_of_the_rig()
    {
        // Built without an animator so that the spine can be turned first; the Animator added
        // afterwards has to take that turned spine as its rest pose.
        using var kit = new AnimationKit(Poses, withAnimator: false);
        var spine = kit.Character.Transform.Find("Hips/Spine")!;
        var rest = MathX.Euler(0, 30, 0);
        spine.LocalRotation = rest;
        var animator = kit.Character.AddComponent<Animator>();
        animator.Controller = kit.Controller(Poses);
        animator.Play("B", 0);
        kit.Step();
        // The order matters: the clip's pitch is applied within the frame of the rest rotation.
        // The product the other way round is a different rotation, as the two axes differ.
        var expected = rest * MathX.Euler(60, 0, 0);
        Assert.True(MathX.Angle(expected, spine.LocalRotation) < 0.5f);
    }
}

/// <summary>
/// Feeds blends whose weighted sums come close to nothing. Half turns of +180 and -180 are the same
/// rotation but have quaternions of opposite sign, so at speed 1, where "flipA" and "flipB" weigh
/// 0.5 each, simply adding them gives zero, which cannot be normalised. The layers' two blends
/// share "Speed" but end at different thresholds, 1 and 2.
/// </summary>
public class PoseDegenerateTests
{
    // the spine is only in "walk"; "still" has no track for it, as the game's idle leaves the spine alone
    private const string FadingBlend = """
    {
      "parameters": [ { "name": "Speed", "type": "float" } ],
      "clips": {
        "still": { "length": 1, "loop": true, "rotations": { "LeftUpperLeg": [ [0, 0, 0, 0] ] } },
        "walk":  { "length": 1, "loop": true, "rotations": { "Spine": [ [0, 0, 10, 0] ] } },
        "flipA": { "length": 1, "loop": true, "rotations": { "Chest": [ [0, 180, 0, 0] ] } },
        "flipB": { "length": 1, "loop": true, "rotations": { "Chest": [ [0, -180, 0, 0] ] } }
      },
      "layers": [ { "states": [ { "name": "Move", "blend": { "parameter": "Speed",
        "motions": [ { "clip": "still", "threshold": 0 }, { "clip": "walk", "threshold": 1 } ] } } ] },
                  { "name": "Flip", "weight": 1, "states": [ { "name": "Half", "blend": { "parameter": "Speed",
        "motions": [ { "clip": "flipA", "threshold": 0 }, { "clip": "flipB", "threshold": 2 } ] } } ] } ]
    }
    """;

    // a damped speed dies away through values whose weighted rotation squared underflows; NaN speed is bad input
    [Theory]
    [InlineData(2.6e-23f)]
    [InlineData(1e-39f)]
    [InlineData(float.NaN)]
    [InlineData(1f)]
    public void Tiny_opposite_and_missing_weights_leave_every_bone_finite(float speed)
    {
        using var kit = new AnimationKit(FadingBlend);
        kit.Animator.SetFloat("Speed", speed);
        // Several frames, so a NaN kept from one to the next would be seen as well.
        kit.Step(3);
        foreach (HumanBodyBones bone in Enum.GetValues<HumanBodyBones>())
        {
            // LastBone marks the end of the enum and is no bone, and bones that this skeleton does
            // not have come back as null.
            if (bone == HumanBodyBones.LastBone || kit.Animator.GetBoneTransform(bone) is not { } t) continue;
            Assert.True(FiniteScan.IsFinite(t.LocalRotation), $"{bone} rotation {t.LocalRotation} at speed {speed}");
        }
        // the half turns either way are one rotation, and blending them is that rotation
        Assert.Equal(180f, MathX.Angle(Quaternion.Identity, kit.Bone(HumanBodyBones.Chest).LocalRotation), 1);
    }

    [Fact]
    public void Weighted_average_of_a_vanishing_or_empty_sum()
    {
        // The squares of these parts are too small for a float and become 0, so a length taken
        // directly would be 0. Yet the sum has a direction: divided by its weight it is about (0,
        // 0.007, 0, 1), and the result must have length 1.
        Assert.True(PoseSampler.TryAverage(new Quaternion(0, 1.8e-25f, 0, 2.6e-23f), 2.6e-23f, out var q));
        Assert.Equal(1f, q.Length(), 4);
        // A sum of zero has no direction whatever its weight, so the call reports false and still
        // hands out a usable rotation, the identity.
        Assert.False(PoseSampler.TryAverage(default, 1f, out q));
        Assert.Equal(Quaternion.Identity, q);
    }
}
