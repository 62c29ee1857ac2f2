/*
 * Checks taking cover behind a low wall, using the character rig with a cover behaviour added and
 * a wall placed ahead of it. The tests set the animator's crouch parameter directly and step the
 * world, then read the animator, the manager and the fake camera. Entering cover changes all
 * three, and leaving it must undo each change.
 */
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Packages.Tests.ThirdPerson;

public class CoverTests
{
    /// <summary>
    /// The box is 0.5 deep, so its centre goes 0.25 behind the wanted face. At 0.45 the face is
    /// 0.15 from the capsule of radius 0.3; at 1.5 the gap is 1.2. The wall spans x from -2 to 2.
    /// The caller must dispose the rig.
    /// </summary>
    private static (ManagerRig, CoverBehaviour) InFrontOfWall(float wallFace = 0.45f)
    {
        var rig = new ManagerRig(extra: go => go.AddComponent<CoverBehaviour>());
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0.6f, wallFace + 0.25f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 1.2f, 0.5f);
        return (rig, rig.Player.GetComponent<CoverBehaviour>()!);
    }

    [Fact]
    public void Crouched_before_a_wall_the_character_takes_cover_and_standing_up_leaves_it()
    {
        var (rig, cover) = InFrontOfWall();
        using var _ = rig;
        rig.Steps(3);
        Assert.False(rig.Anim.GetBool("Cover"));   // standing: no cover

        rig.Anim.SetBool("Crouch", true);
        rig.Steps(2);
        Assert.True(rig.Anim.GetBool("Cover"));
        Assert.True(rig.Manager.IsCurrentBehaviour(cover.GetBehaviourCode()));
        Assert.Equal(cover.coverCamOffset, rig.Cam.Cam);
        Assert.Equal(MathX.Forward, rig.Cam.ClampRef, Approx.Vectors(1e-3f));
        Assert.Equal(-cover.clampAngle, rig.Cam.ClampLeft);
        Assert.Equal(MathX.Forward, rig.Cam.Locked, Approx.Vectors(1e-3f));
        Assert.False(rig.Manager.CanSprint());

        rig.Anim.SetBool("Crouch", false);
        rig.Steps(2);
        Assert.False(rig.Anim.GetBool("Cover"));
        Assert.False(rig.Anim.GetBool("Corner"));
        Assert.True(rig.Manager.IsCurrentBehaviour(rig.Walker.GetBehaviourCode()));
        Assert.True(rig.Cam.OffsetsReset);
        // Zero is what the fake camera stores when the clamp is switched off without arguments and
        // when the direction is unlocked.
        Assert.Equal(Vector3.Zero, rig.Cam.ClampRef);
        Assert.Equal(Vector3.Zero, rig.Cam.Locked);
    }

    [Fact]
    public void Crouching_with_no_wall_in_reach_takes_no_cover()
    {
        var (rig, _) = InFrontOfWall(wallFace: 1.5f);
        using var __ = rig;
        rig.Anim.SetBool("Crouch", true);
        rig.Steps(5);
        Assert.False(rig.Anim.GetBool("Cover"));
    }

    [Fact]
    public void Sliding_along_the_wall_stops_at_its_end_with_Corner_true_and_going_back_clears_it()
    {
        var (rig, cover) = InFrontOfWall();
        using var _ = rig;
        rig.Anim.SetBool("Crouch", true);
        rig.Steps(2);
        rig.Script.SetAxis("Horizontal", 1f);
        // 3 s at the rig's sideways speed of up to 2 per second would carry the character far past
        // the wall's end at x = 2, so only the corner check can hold it.
        rig.Steps(150);
        Assert.True(rig.Anim.GetBool("Corner"));
        Assert.True(cover.AtCorner);
        float x = rig.Player.Transform.Position.X;
        Assert.InRange(x, 1.2f, 2.0f);   // held at the wall's end, not past it
        Assert.True(rig.Anim.GetBool("Cover"));
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, MathX.Forward) > 0.98f, "faces the wall");
        // The body faces the wall while the remembered direction points away from it.
        Assert.Equal(-MathX.Forward, rig.Manager.GetLastDirection(), Approx.Vectors(1e-3f));

        rig.Script.SetAxis("Horizontal", -1f);
        // 0.4 s allows at most about 0.8 of travel, so asking for 0.3 leaves room for the input to
        // build up.
        rig.Steps(20);
        Assert.False(rig.Anim.GetBool("Corner"));
        Assert.True(rig.Player.Transform.Position.X < x - 0.3f);
    }
}
