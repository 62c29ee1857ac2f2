/*
 * Checks the rotation, vector and curve maths together with the transforms built on it. Rotations
 * are mostly compared by the angle between them or by what they do to a vector, because different
 * Euler angles can mean the same rotation. A second group feeds NaN, infinite and zero-length
 * input and expects a defined, finite result. Tests that use a Transform open a world first; the
 * pure maths tests need none.
 */
namespace Zonefall.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 15)]
    [InlineData(80, 270, 300)]
    [InlineData(300, 10, 170)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Converts to a quaternion, back to angles and to a quaternion again, then compares the
        // two quaternions. The angles themselves may come back different and still be right.
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void Straight_up_or_down_pitch_still_gives_back_the_same_rotation()
    {
        // At these pitches yaw and roll turn about the same line, so 40 and 25 cannot be recovered
        // separately. Only the combined rotation is compared, with a wider tolerance than in the
        // general test.
        foreach (float pitch in new[] { 90f, 270f })
        {
            var q = MathX.Euler(pitch, 40, 25);
            Assert.True(MathX.Angle(q, MathX.Euler(MathX.ToEuler(q))) < 0.1f);
        }
    }

    /// <summary>
    /// Rows with two angles tell the order apart. With pitch 90 and yaw 90, forward first drops to
    /// (0, -1, 0) and yaw leaves it there; yaw first would give (1, 0, 0). With yaw 90 and roll 90,
    /// right first rises to (0, 1, 0); yaw first would give (0, 0, -1).
    /// </summary>
    [Theory]
    // yaw turns forward to the right, positive pitch looks down, roll turns right to up
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // z, then x, then y: roll first, yaw last
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    public void Euler_rotations_apply_roll_then_pitch_then_yaw(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
        => Approx.Equal(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(x, y, z)));

    [Fact]
    public void Points_directions_and_vectors_convert_both_ways_through_a_parent_chain()
    {
        using var world = CoreFixture.NewWorld();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var t = child.Transform;

        // The child's offset (0, 0, 1) is doubled by the parent's scale, turned to (2, 0, 0) by
        // its yaw, then moved by 10 to x = 12.
        Approx.Equal(new Vector3(12, 0, 0), t.Position);
        // The point is 1.5 along the parent's forward axis once the child's offset is added;
        // doubled that is 3, which gives x = 13. The inverse below must undo the same steps.
        Approx.Equal(new Vector3(13, 0, 0), t.TransformPoint(new Vector3(0, 0, 0.5f)));
        Approx.Equal(new Vector3(0, 0, 0.5f), t.InverseTransformPoint(new Vector3(13, 0, 0)));
        // Directions are only rotated, so the length stays 1. TransformVector below also applies
        // the scale, giving 2, and neither adds the position.
        Approx.Equal(new Vector3(1, 0, 0), t.TransformDirection(new Vector3(0, 0, 1)));
        Approx.Equal(new Vector3(0, 0, -1), t.TransformDirection(new Vector3(1, 0, 0)));
        Approx.Equal(new Vector3(0, 0, 1), t.InverseTransformDirection(new Vector3(1, 0, 0)));
        Approx.Equal(new Vector3(2, 0, 0), t.TransformVector(new Vector3(0, 0, 1)));
        Approx.Equal(new Vector3(0, 0, 1), t.InverseTransformVector(new Vector3(2, 0, 0)));
        Approx.Equal(new Vector3(1, 0, 0), t.Forward);

        parent.Transform.Position = new Vector3(0, 0, 0); // moving the parent moves the child's cached pose
        Approx.Equal(new Vector3(2, 0, 0), t.Position);
    }

    [Fact]
    public void Look_at_turns_forward_onto_the_target()
    {
        using var world = CoreFixture.NewWorld();
        var t = new GameObject("eye").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The target is 10 units ahead on z, so forward must come out at unit length and not as
        // the raw offset. The second target lies 10 units to the left at the same height, which
        // leaves up unchanged.
        t.LookAt(new Vector3(1, 1, 11));
        Approx.Equal(new Vector3(0, 0, 1), t.Forward);
        t.LookAt(new Vector3(-9, 1, 1));
        Approx.Equal(new Vector3(-1, 0, 0), t.Forward);
        Approx.Equal(new Vector3(0, 1, 0), t.Up);
    }

    /// <summary>
    /// Outside the keys the nearest end value holds: time -1 gives 0 and time 2 gives 1, with no
    /// extrapolation along the slope.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_linear_curve_interpolates_between_its_keys_and_holds_outside_them(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Curve_tangents_shape_the_segment()
    {
        // Keys made from time and value alone have flat tangents. A cubic with flat ends follows
        // 3t² - 2t³, which is 0.5 at the middle but only 0.028 at t = 0.1, where a straight line
        // would give 0.1.
        var flat = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 4);
        Assert.True(flat.Evaluate(0.1f) < 0.1f); // zero slopes ease in
    }

    /// <summary>
    /// The default quaternion is (0, 0, 0, 0), which has no length and is not a rotation; the
    /// identity is (0, 0, 0, 1).
    /// </summary>
    private static readonly Quaternion Zero = default;
    private static readonly Quaternion Bad = new(float.NaN, 0, 0, 1);
    private static readonly Vector3 NaN3 = new(float.NaN, 0, 0);
    private static readonly Vector3 Huge = new(float.PositiveInfinity, 1, 0);

    // each of these once gave NaN for its input (or threw, as Math.Sign does on NaN); the defined result is in the name
    public static TheoryData<string, Func<Quaternion>> DegenerateRotations => new()
    {
        { "look along nothing: identity", () => MathX.LookRotation(Vector3.Zero) },
        { "look along NaN: identity", () => MathX.LookRotation(NaN3) },
        { "look along infinity: identity", () => MathX.LookRotation(Huge) },
        { "look with a NaN up: any upright", () => MathX.LookRotation(MathX.Forward, NaN3) },
        { "look straight up: any perpendicular right", () => MathX.LookRotation(MathX.Up, MathX.Up) },
        { "from nothing: identity", () => MathX.FromToRotation(Vector3.Zero, MathX.Up) },
        { "from NaN: identity", () => MathX.FromToRotation(NaN3, MathX.Up) },
        { "half turn: about a perpendicular", () => MathX.FromToRotation(MathX.Up, -MathX.Up) },
        { "slerp to zero length: the other end", () => MathX.Slerp(Quaternion.Identity, Zero, 0.5f) },
        { "slerp from NaN: the other end", () => MathX.Slerp(Bad, Quaternion.Identity, 0.5f) },
        { "slerp two bad ends: identity", () => MathX.Slerp(Bad, Zero, 0.5f) },
        { "slerp by NaN: the start", () => MathX.Slerp(Quaternion.Identity, MathX.Euler(0, 90, 0), float.NaN) },
        { "rotate toward NaN", () => MathX.RotateTowards(Quaternion.Identity, Bad, 10f) },
        { "euler of NaN angles read back", () => MathX.Euler(MathX.ToEuler(Bad)) },
        { "euler of a zero quaternion read back", () => MathX.Euler(MathX.ToEuler(Zero)) },
    };

    /// <summary>
    /// The rows hold functions, so the maths runs inside the test and a failure carries the row's
    /// name. Only a finite result of unit length is checked; the particular rotation promised in
    /// the name is not compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(DegenerateRotations))]
    public void Degenerate_input_gives_a_unit_rotation(string name, Func<Quaternion> make)
    {
        var q = make();
        Assert.True(FiniteScan.IsFinite(q) && MathF.Abs(q.Length() - 1f) < 1e-4f, $"{name}: {q}");
    }

    [Fact]
    public void Degenerate_scalars_and_vectors_are_defined()
    {
        Assert.Equal(0f, MathX.Clamp01(float.NaN));
        // NaN counts as 0 and is then clamped: 0 lies within -2 to 3 and stays, while a range of 1
        // to 3 lifts it to 1.
        Assert.Equal(0f, MathX.Clamp(float.NaN, -2f, 3f));
        Assert.Equal(1f, MathX.Clamp(float.NaN, 1f, 3f));
        // Dividing an infinite component by an infinite length would give NaN, so such vectors
        // normalise to zero.
        Assert.Equal(Vector3.Zero, MathX.SafeNormalize(Huge));
        Assert.Equal(Vector3.Zero, MathX.SafeNormalize(NaN3));
        Assert.Equal(0f, MathX.Angle(Bad, Quaternion.Identity));
        // A NaN start has no distance to measure, so the result goes straight to the target
        // instead of moving by the step of 1.
        Assert.Equal(5f, MathX.MoveTowards(float.NaN, 5f, 1f));
        Assert.False(float.IsNaN(MathX.SignedAngle(NaN3, MathX.Up, MathX.Forward)));
        Assert.Equal(Vector3.Zero, MathX.ToEuler(Bad));
    }

    [Fact]
    public void A_zero_length_rotation_leaves_a_transform_as_it_was()
    {
        using var world = TestWorld.Create();
        var t = new GameObject("t").Transform;
        t.LocalRotation = MathX.Euler(0, 30, 0);
        // The setter ignores a rotation of no length and keeps the 30 degree yaw. The world-space
        // setter below must do the same.
        t.LocalRotation = default;
        Assert.True(MathX.Angle(MathX.Euler(0, 30, 0), t.LocalRotation) < 0.01f);
        t.Rotation = default;
        Assert.True(MathX.Angle(MathX.Euler(0, 30, 0), t.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1, 1, 1)]
    [InlineData(3, -2, 7, 10, 20, 30, 1, 1, 1)]
    [InlineData(-1, 4, 0.5f, 80, 270, 300, 2, 0.5f, 3)]
    [InlineData(5, 0, -5, 300, 10, 170, -1, 2, 1)]
    [InlineData(0, 1, 0, 45, 45, 0, 0, 1, 1)]
    public void A_local_matrix_is_scale_then_rotation_then_translation(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var position = new Vector3(px, py, pz);
        var rotation = MathX.Euler(ex, ey, ez);
        var scale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
        // first: scale, then rotation, then translation.
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // Compared without tolerance, so a change to LocalMatrix that only rounds differently can
        // fail here. The rows include a mirrored axis and a zero scale.
        Assert.Equal(product, Transform.LocalMatrix(position, rotation, scale));
    }

    /// <summary>
    /// MathX.Yaw must equal the Y of ToEuler exactly, also at the poles and just below a full turn,
    /// where the two could otherwise wrap to different ends.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 15)]
    [InlineData(80, 270, 300)]
    [InlineData(90, 45, 10)]    // pitch at the pole: roll folds into yaw
    [InlineData(270, 120, 40)]
    [InlineData(0, 359.99995f, 0)]
    public void The_yaw_alone_is_the_euler_angles_yaw(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        Assert.Equal(MathX.ToEuler(q).Y, MathX.Yaw(q));
        // Scaling the quaternion by 3 checks that both functions treat input that is not of unit
        // length alike.
        Assert.Equal(MathX.ToEuler(q * 3f).Y, MathX.Yaw(q * 3f));
    }
}
