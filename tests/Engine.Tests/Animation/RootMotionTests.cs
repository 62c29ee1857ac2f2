/*
 * Checks how the rootVelocity of the current state turns into movement. Each term multiplies a
 * vector by a float parameter, the terms add up, and the sum is turned by the character's heading
 * before it reaches the Transform or, if there is one, the Rigidbody. Tests set parameters on the
 * kit's animator, step it, and compare positions and the reported Velocity. The last two tests
 * cover what ends the movement: a state with no velocity, and a disabled animator.
 */
namespace Zonefall.Engine.Tests.Animation;

public class RootMotionTests
{
    /// <summary>
    /// Velocity in Move is Speed * (0, 0, 3) + H * (2, 0, 0). Still has no rootVelocity, which
    /// makes it the standing state.
    /// </summary>
    private const string Locomotion = """
    {
      "parameters": [ { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "stop", "type": "bool" } ],
      "layers": [ { "states": [
        { "name": "Move", "rootVelocity": [ { "parameter": "Speed", "vector": [0, 0, 3] }, { "parameter": "H", "vector": [2, 0, 0] } ],
          "transitions": [ { "to": "Still", "conditions": [ ["stop"] ] } ] },
        { "name": "Still" } ] } ]
    }
    """;

    /// <summary>
    /// One second of running makes distance equal velocity. In the third row Speed -0.5 gives z =
    /// -1.5 and H -1 gives x = -2; in the fourth a yaw of 90 degrees turns the forward 3 onto +X.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 3f)]
    [InlineData(0f, 1f, 0f, 2f, 0f)]
    [InlineData(-0.5f, -1f, 0f, -2f, -1.5f)]
    [InlineData(1f, 0f, 90f, 3f, 0f)]
    public void Locomotion_moves_the_character_by_the_state_velocity_along_its_heading(float speed, float h, float yaw, float vx, float vz)
    {
        using var kit = new AnimationKit(Locomotion);
        kit.Character.Transform.Rotation = MathX.Euler(0, yaw, 0);
        kit.Animator.SetFloat("Speed", speed);
        kit.Animator.SetFloat("H", h);
        kit.Run(1f);
        var p = kit.Character.Transform.Position;
        Assert.Equal(vx, p.X, 2);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(vz, p.Z, 2);
        Assert.Equal(new Vector3(vx, 0, vz).Length(), kit.Animator.Velocity.Length(), 3);
    }

    [Fact]
    public void A_rigid_body_gets_the_horizontal_velocity_and_keeps_its_vertical_one()
    {
        using var kit = new AnimationKit(Locomotion);
        var body = kit.Character.AddComponent<Rigidbody>();
        // Gravity would change the vertical speed during the step, and the test needs the 2 to
        // come through unchanged.
        body.UseGravity = false;
        kit.Step();
        // The old horizontal speed must be replaced, not added to: with Speed 1 and H 0 the two
        // fives become 0 and 3.
        body.Velocity = new Vector3(5, 2, 5);
        kit.Animator.SetFloat("Speed", 1);
        kit.Step();
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(2f, body.Velocity.Y, 3);
        Assert.Equal(3f, body.Velocity.Z, 3);
    }

    [Fact]
    public void Without_root_motion_the_velocity_is_reported_but_nothing_moves()
    {
        using var kit = new AnimationKit(Locomotion);
        kit.Animator.ApplyRootMotion = false;
        kit.Animator.SetFloat("Speed", 1);
        kit.Run(0.5f);
        Assert.Equal(Vector3.Zero, kit.Character.Transform.Position);
        Assert.Equal(3f, kit.Animator.Velocity.Z, 3);
    }

    [Fact]
    public void A_state_without_a_velocity_stops_the_character()
    {
        using var kit = new AnimationKit(Locomotion);
        kit.Animator.SetFloat("Speed", 1);
        kit.Run(0.5f);
        kit.Animator.SetBool("stop", true);
        // This step lets the move to Still happen before the position is noted, so the half second
        // after it is spent wholly without velocity and the positions can be compared exactly.
        kit.Step();
        var at = kit.Character.Transform.Position;
        kit.Run(0.5f);
        Assert.Equal(at, kit.Character.Transform.Position);
        Assert.Equal(Vector3.Zero, kit.Animator.Velocity);
    }

    [Fact]
    public void Switching_the_animator_off_freezes_pose_time_and_motion_until_it_is_on_again()
    {
        using var kit = new AnimationKit("""
        { "parameters": [ { "name": "Speed", "type": "float", "default": 1 }, { "name": "go", "type": "trigger" } ],
          "clips": { "swing": { "length": 1, "loop": true, "rotations": { "Spine": [ [0, 0, 0, 0], [1, 90, 0, 0] ] } } },
          "layers": [ { "states": [
            { "name": "Walk", "clip": "swing", "rootVelocity": [ { "parameter": "Speed", "vector": [0, 0, 1] } ] },
            { "name": "Other" } ], "anyState": [ { "to": "Other", "conditions": [ ["go"] ] } ] } ] }
        """);
        kit.Run(0.3f);
        var spine = kit.Bone(HumanBodyBones.Spine).LocalRotation;
        var at = kit.Character.Transform.Position;
        float time = kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        kit.Animator.Enabled = false;
        // Set while the animator is off, the trigger must neither act during the next second nor
        // get lost: one step after switching on has to reach Other.
        kit.Animator.SetTrigger("go");
        kit.Run(1f);
        Assert.Equal(spine, kit.Bone(HumanBodyBones.Spine).LocalRotation);
        Assert.Equal(at, kit.Character.Transform.Position);
        Assert.Equal(time, kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        kit.Animator.Enabled = true;
        kit.Step();
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Other"));
    }
}
