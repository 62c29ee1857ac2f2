/*
 * Checks how an Animator ties the bone names in a controller to the transforms of a character.
 * Each test builds its own AnimationKit, which supplies the character and the stepping, and reads
 * bones back through GetBoneTransform once the animator is bound. The tests go from plain lookup,
 * through an avatar that redirects a bone to another path, to a copied character that must drive
 * its own bones.
 */
namespace Zonefall.Engine.Tests.Animation;

public class RigTests
{
    /// <summary>
    /// The spine turns from 0 to 90 degrees over a one-second loop, so its angle tells the clip
    /// time: 0.5 s reads as about 45 degrees.
    /// </summary>
    private const string Swing = """
    { "parameters": [ { "name": "Speed", "type": "float" } ],
      "clips": { "swing": { "length": 1, "loop": true, "rotations": { "Spine": [ [0, 0, 0, 0], [1, 90, 0, 0] ] } } },
      "layers": [ { "states": [ { "name": "Walk", "clip": "swing" } ] } ] }
    """;

    [Fact]
    public void Bones_are_found_by_enum_and_by_name_and_missing_ones_are_null()
    {
        using var kit = new AnimationKit(Swing);
        Assert.Equal("LeftToes", kit.Animator.GetBoneTransform(HumanBodyBones.LeftToes)!.GameObject.Name);
        Assert.Same(kit.Animator.GetBoneTransform(HumanBodyBones.Head), kit.Animator.FindBone("Head"));
        Assert.Equal("Hero", kit.Animator.GetBoneTransform(HumanBodyBones.Hips)!.Parent!.GameObject.Name);
        EngineObject.Destroy(kit.Animator.GetBoneTransform(HumanBodyBones.LeftToes)!.GameObject);
        kit.Step();
        kit.Animator.Rebind();
        Assert.Null(kit.Animator.GetBoneTransform(HumanBodyBones.LeftToes));
        // Nothing is asserted after this step: it passes as long as animating with a missing bone
        // does not throw.
        kit.Step();
    }

    [Fact]
    public void An_avatar_maps_bones_to_other_names()
    {
        using var kit = new AnimationKit("""
        { "avatar": { "Head": "Hips/Spine/Chest/Neck/Skull" },
          "clips": { "nod": { "length": 1, "rotations": { "Head": [ [0, 30, 0, 0] ] } } },
          "layers": [ { "states": [ { "name": "Nod", "clip": "nod" } ] } ] }
        """, withAnimator: false);
        // The rename comes before the animator is added, so the avatar path ending in Skull has a
        // transform to match.
        kit.Character.Transform.Find("Hips/Spine/Chest/Neck/Head")!.GameObject.Name = "Skull";
        var anim = kit.Character.AddComponent<Animator>();
        anim.Controller = kit.Controller("""
        { "avatar": { "Head": "Hips/Spine/Chest/Neck/Skull" },
          "clips": { "nod": { "length": 1, "rotations": { "Head": [ [0, 30, 0, 0] ] } } },
          "layers": [ { "states": [ { "name": "Nod", "clip": "nod" } ] } ] }
        """);
        kit.Step();
        Assert.Equal("Skull", anim.GetBoneTransform(HumanBodyBones.Head)!.GameObject.Name);
        Assert.Equal(30f, MathX.Angle(Quaternion.Identity, anim.GetBoneTransform(HumanBodyBones.Head)!.LocalRotation), 1);
    }

    [Fact]
    public void A_copy_of_an_animated_character_animates_its_own_bones_from_the_true_rest_pose()
    {
        using var kit = new AnimationKit(Swing);
        kit.Run(0.5f);   // the original's spine is now bent about 45 degrees
        var copy = EngineObject.Instantiate(kit.Character);
        var anim = copy.GetComponent<Animator>()!;
        Assert.NotSame(kit.Animator, anim);
        kit.Step();
        var copySpine = anim.GetBoneTransform(HumanBodyBones.Spine)!;
        Assert.True(copySpine.IsChildOf(copy.Transform));
        // the copy starts its clip over from the rest pose, not from the bent one
        Assert.InRange(MathX.Angle(Quaternion.Identity, copySpine.LocalRotation), 0f, 3f);
        // At 90 degrees a second this range means a clip time of about 0.44 to 0.56 s, so copying
        // did not restart the original.
        Assert.InRange(MathX.Angle(Quaternion.Identity, kit.Bone(HumanBodyBones.Spine).LocalRotation), 40f, 50f);
    }
}
