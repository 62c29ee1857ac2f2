/*
 * Checks two inverse kinematics solvers on small hand-built bone chains: one turns spine bones so
 * that a muzzle points at a target, the other turns the spine and head to look at one. A test
 * makes a world, builds its nodes, sets a solver's fields and calls Update once, then measures the
 * angle that is left. The limits are in degrees, with a small tolerance because the solvers only
 * come close to the target. Other tests check the bend limits, the weight and what happens with a
 * missing bone.
 */
using Zonefall.Packages.IK;

namespace Zonefall.Packages.Tests.IK;

public sealed class IKSolverTests
{
    private static World NewWorld() => new(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false }.Capture() });

    private static Transform Node(string name, Transform? parent, Vector3 local)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null) t.SetParent(parent, false);
        // Set after the parent, so the position is measured in the parent's space.
        t.LocalPosition = local;
        return t;
    }

    // spine and chest of a standing figure, a gun held ahead of the chest
    private static (Transform spine, Transform chest, Transform muzzle) Chain()
    {
        // With no rotations the offsets simply add up: the chest is 1.3 high and the muzzle sits
        // at (0.2, 1.2, 0.7). Since the muzzle is away from the bones, turning them also moves it,
        // which shifts the direction to the target while the solver works.
        var root = Node("Root", null, Vector3.Zero);
        var spine = Node("Spine", root, new Vector3(0, 1.1f, 0));
        var chest = Node("Chest", spine, new Vector3(0, 0.2f, 0));
        var muzzle = Node("Muzzle", chest, new Vector3(0.2f, -0.1f, 0.7f));
        return (spine, chest, muzzle);
    }

    [Theory]
    [InlineData(8f, 1.5f, 5f)]   // to the right
    [InlineData(-6f, 0.5f, 6f)]  // left and lower
    [InlineData(0f, 4f, 8f)]     // above
    public void The_aim_solver_points_the_muzzle_at_the_target(float x, float y, float z)
    {
        using var world = NewWorld();
        var (spine, chest, muzzle) = Chain();
        // The muzzle is not one of the bones; it turns only because its parents do.
        var solver = new IKSolverAim { transform = muzzle, bones = [spine, chest], IKPosition = new Vector3(x, y, z) };
        float before = solver.AngleToTarget;
        solver.Update();
        Assert.True(solver.AngleToTarget < 2f, $"from {before} to {solver.AngleToTarget} degrees off");
    }

    // a rig as imported: the root scaled and turned, a bone between spine and chest, the gun under the arm and the hand
    [Theory]
    [InlineData(8f, 1.5f, 5f)]
    [InlineData(-3f, 3f, -6f)]
    public void The_solvers_reach_the_target_through_bones_they_do_not_bend(float x, float y, float z)
    {
        using var world = NewWorld();
        var root = Node("Root", null, new Vector3(2, 0, -1));
        // An equal scale on all axes stretches distances without skewing rotations. The spine, 1.0
        // up in local units, ends 1.3 above the root.
        root.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var spine = Node("Spine", root, new Vector3(0, 1.0f, 0));
        var between = Node("Spine1", spine, new Vector3(0, 0.1f, 0.02f));
        between.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        var chest = Node("Chest", between, new Vector3(0, 0.15f, 0));
        var arm = Node("Arm", chest, new Vector3(0.2f, 0.1f, 0));
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
        var hand = Node("Hand", arm, new Vector3(0.1f, -0.3f, 0.3f));
        var muzzle = Node("Muzzle", hand, new Vector3(0, 0, 0.6f));
        var neck = Node("Neck", chest, new Vector3(0, 0.2f, 0));
        var head = Node("Head", neck, new Vector3(0, 0.1f, 0));
        var target = new Vector3(x, y, z);

        // The second target lies behind the figure, so the bend limit and iteration count are
        // raised to give two bones enough reach.
        var aim = new IKSolverAim { transform = muzzle, bones = [spine, chest], IKPosition = target, maxBoneBend = 90f, maxIterations = 6 };
        float before = aim.AngleToTarget;
        aim.Update();
        Assert.True(aim.AngleToTarget < 2f, $"from {before} to {aim.AngleToTarget} degrees off");

        // Runs on the pose the aim solver has just left, not on a rested body. The null entry in
        // the spine must be skipped here, whereas the aim solver refuses to work with one.
        var look = new IKSolverLookAt { head = head, spine = [spine, null, chest, neck], clampWeight = 0, IKPosition = target };
        look.Update();
        Assert.True(MathX.Angle(head.Forward, target - head.Position) < 3f);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 35f)]    // a muzzle pointing at the ground, the target ahead: the fold the limit stops
    [InlineData(0f, 1f, 0f, 35f)]     // pointing at the sky
    [InlineData(1f, 0f, -1f, 20f)]    // pointing back over the shoulder, a tighter limit
    public void The_aim_solver_turns_no_bone_further_than_its_share(float ax, float ay, float az, float limit)
    {
        using var world = NewWorld();
        var (spine, chest, muzzle) = Chain();
        // The axis is the muzzle's own direction that should meet the target, so changing it makes
        // the gun seem to point elsewhere without altering the rig. Pointing down starts about 91
        // degrees off; two bones limited to 35 can win back about 70, so the limit has to bite.
        // The last row starts about 135 degrees off with only 40 to spend.
        var solver = new IKSolverAim { transform = muzzle, axis = Vector3.Normalize(new Vector3(ax, ay, az)), bones = [spine, chest],
                                       IKPosition = new Vector3(0, 1.4f, 10), maxBoneBend = limit };
        var spineBefore = spine.LocalRotation;
        var chestBefore = chest.LocalRotation;
        float before = solver.AngleToTarget;
        solver.Update();
        // The lower bound of 1 degree shows that each bone takes part; the extra half degree above
        // the limit allows for rounding.
        Assert.InRange(MathX.Angle(spineBefore, spine.LocalRotation), 1f, limit + 0.5f);
        Assert.InRange(MathX.Angle(chestBefore, chest.LocalRotation), 1f, limit + 0.5f);
        // still bent toward the target as far as the shares allow
        Assert.True(solver.AngleToTarget < before - limit, $"from {before:F0} to {solver.AngleToTarget:F0} degrees off");
    }

    [Fact]
    public void The_look_at_solver_bends_each_spine_bone_within_its_share_and_leaves_the_rest_to_the_head()
    {
        using var world = NewWorld();
        var (spine, chest, _) = Chain();
        var head = Node("Head", chest, new Vector3(0, 0.35f, 0));
        // The target is about 80 degrees to the right. Two bones held to 10 degrees each give at
        // most 20, so the head must supply some 60 itself. A body weight of 1 leaves the limit as
        // the thing that stops the spine.
        var solver = new IKSolverLookAt { head = head, spine = [spine, chest], clampWeight = 0, bodyWeight = 1, maxBodyBend = 10f,
                                          IKPosition = new Vector3(6, 1.8f, 1) };
        var spineBefore = spine.LocalRotation;
        var chestBefore = chest.LocalRotation;
        solver.Update();
        Assert.True(MathX.Angle(spineBefore, spine.LocalRotation) <= 10.5f);
        Assert.True(MathX.Angle(chestBefore, chest.LocalRotation) <= 10.5f);
        Assert.True(MathX.Angle(head.Forward, solver.IKPosition - head.Position) < 3f);
    }

    [Fact]
    public void The_aim_solver_blends_by_its_weight_and_needs_its_bones()
    {
        using var world = NewWorld();
        var (spine, chest, muzzle) = Chain();
        var target = new Vector3(6, 1, 4);
        var solver = new IKSolverAim { transform = muzzle, bones = [spine, chest], IKPosition = target, IKPositionWeight = 0 };
        var rest = chest.Rotation;
        solver.Update();
        // Exact equality: at weight 0 the pose must not be touched at all.
        Assert.Equal(rest, chest.Rotation);

        // Nothing has moved yet, so this is the full error of the unbent pose.
        float full = solver.AngleToTarget;
        solver.IKPositionWeight = 0.5f;
        solver.Update();
        // Half weight must land in between: at least 2 degrees better than before, yet still more
        // than 2 degrees off the target.
        Assert.InRange(solver.AngleToTarget, 2f, full - 2f);

        var missing = new IKSolverAim { transform = muzzle, bones = [spine, null], IKPosition = target };
        Assert.False(missing.IsValid);
        var before = spine.Rotation;
        missing.Update();
        // A missing bone makes the whole solver invalid, so the spine must not be bent alone. The
        // spine is compared with its pose just before this call because the earlier solver has
        // already turned it.
        Assert.Equal(before, spine.Rotation);
    }

    [Fact]
    public void The_look_at_solver_turns_the_head_to_the_target_and_leaves_a_target_behind_alone()
    {
        using var world = NewWorld();
        var (spine, chest, _) = Chain();
        var head = Node("Head", chest, new Vector3(0, 0.35f, 0));
        var solver = new IKSolverLookAt { head = head, spine = [spine, chest], clampWeight = 0, IKPosition = new Vector3(5, 1.8f, 5) };
        solver.Update();
        Assert.True(MathX.Angle(head.Forward, solver.IKPosition - head.Position) < 3f);

        // A second figure is built because the first has already been bent.
        var (spine2, chest2, _) = Chain();
        var head2 = Node("Head", chest2, new Vector3(0, 0.35f, 0));
        var rest = head2.Rotation;
        // Straight behind the head at its own height. The clamp weight keeps its default here,
        // unlike in the tests that want the target reached.
        var behind = new IKSolverLookAt { head = head2, spine = [spine2, chest2], IKPosition = head2.Position - new Vector3(0, 0, 5) };
        behind.Update();
        Assert.True(MathX.Angle(rest, head2.Rotation) < 1f);
    }
}
