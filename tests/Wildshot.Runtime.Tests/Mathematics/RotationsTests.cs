/*
 * Pins down the rotation conventions and checks the helpers that build, read back, blend and step
 * quaternions. Angles are in degrees and ordered pitch, yaw, roll; +Z is forward, +Y is up and +X
 * is right, with positive pitch looking up. Many expected values are themselves built with
 * FromEuler, so the first tests, which compare it with plain vectors and formulas, carry the later
 * ones. Rotations are mostly compared by the angle between them, because a quaternion and its
 * negation are the same rotation.
 */
using System.Numerics;

namespace Wildshot.Runtime.Tests.Mathematics;

public class RotationsTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// Yaw 90 takes forward to +X and pitch 90 takes it to +Y. Roll turns about the forward axis
    /// itself and so leaves it alone.
    /// </summary>
    [Theory]
    // pitch, yaw, roll, where forward ends up
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void Euler_angles_turn_forward_as_the_world_convention_says(float pitch, float yaw, float roll, float x, float y, float z)
    {
        Close.Equal(new Vector3(x, y, z), Rotations.Forward(Rotations.FromEuler(pitch, yaw, roll)));
    }

    [Fact]
    public void Positive_pitch_looks_up_and_positive_roll_lifts_the_right_side()
    {
        Vector3 looking = Rotations.Forward(Rotations.FromEuler(30f, 0f, 0f));
        Close.Equal(new Vector3(0f, MathF.Sin(MathF.PI / 6f), MathF.Cos(MathF.PI / 6f)), looking);

        Vector3 right = Rotations.Right(Rotations.FromEuler(0f, 0f, 30f));
        // The right side rises by sin 30° = 0.5, so 0.49 allows for rounding only.
        Assert.True(right.Y > 0.49f, $"right after roll: {right}");
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(-35f, 120f)]
    [InlineData(60f, -150f)]
    public void Forward_of_pitch_and_yaw_follows_the_documented_formula(float pitch, float yaw)
    {
        float p = pitch * Angles.DegreesToRadians, y = yaw * Angles.DegreesToRadians;
        var expected = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        // The roll of 17 is absent from the formula, which shows that roll does not affect
        // forward.
        Close.Equal(expected, Rotations.Forward(Rotations.FromEuler(pitch, yaw, 17f)));
    }

    [Fact]
    public void Euler_composes_roll_then_pitch_then_yaw()
    {
        Quaternion combined = Rotations.FromEuler(25f, 70f, 40f);
        Quaternion roll = Rotations.AngleAxis(40f, Vector3.UnitZ);
        // The axis is -X because a positive turn about +X would carry +Z down to -Y, and positive
        // pitch must look up.
        Quaternion pitch = Rotations.AngleAxis(25f, -Vector3.UnitX);
        Quaternion yaw = Rotations.AngleAxis(70f, Vector3.UnitY);
        var probe = new Vector3(0.3f, -0.5f, 0.8f);

        // The innermost call acts first: roll, then pitch, then yaw, each about a fixed world
        // axis.
        Vector3 stepByStep = Vector3.Transform(Vector3.Transform(Vector3.Transform(probe, roll), pitch), yaw);
        Close.Equal(stepByStep, Vector3.Transform(probe, combined));
        // Another order gives a visibly different result, so the check above has teeth.
        Vector3 yawFirst = Vector3.Transform(Vector3.Transform(Vector3.Transform(probe, yaw), pitch), roll);
        Assert.True(Vector3.Distance(yawFirst, stepByStep) > 0.1f);
    }

    [Fact]
    public void Level_right_is_forward_z_zero_minus_forward_x()
    {
        for (float yaw = -180f; yaw < 180f; yaw += 15f)
        {
            Quaternion rotation = Rotations.FromEuler(0f, yaw, 0f);
            Vector3 forward = Rotations.Forward(rotation);
            // At yaw 90 forward is (1, 0, 0), so right is (0, 0, -1).
            Close.Equal(new Vector3(forward.Z, 0f, -forward.X), Rotations.Right(rotation));
            Close.Equal(Vector3.UnitY, Rotations.Up(rotation));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(45f, 30f, 0f)]
    [InlineData(-89f, 179f, 12f)]
    [InlineData(89.5f, -170f, -100f)]
    [InlineData(10f, -45f, 180f)]
    [InlineData(-60f, 180f, 90f)]
    public void Euler_round_trips_for_pitch_inside_plus_minus_90(float pitch, float yaw, float roll)
    {
        Vector3 back = Rotations.ToEuler(Rotations.FromEuler(pitch, yaw, roll));

        Close.Equal(pitch, back.X, 2e-3f);
        // Yaw and roll are compared as turns, since a heading of 180 may come back as -180, which
        // is the same direction but 360 away as a number.
        Close.Equal(0f, Angles.DeltaAngle(yaw, back.Y), 2e-3f);
        Close.Equal(0f, Angles.DeltaAngle(roll, back.Z), 2e-3f);
        Assert.InRange(back.Y, -180f, 180f);
        Assert.InRange(back.Z, -180f, 180f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Euler_readout_straight_up_or_down_keeps_the_rotation(float pitch)
    {
        // Straight up or down, yaw and roll turn about the same vertical axis, so they cannot be
        // told apart. The readout puts everything into yaw and reports a roll of exactly 0: pitch
        // 90 gives yaw 40 + 25 = 65, and pitch -90 gives 40 - 25 = 15. The original yaw is thus
        // not expected back, only the same rotation.
        Quaternion rotation = Rotations.FromEuler(pitch, 40f, 25f);
        Vector3 angles = Rotations.ToEuler(rotation);

        Close.Equal(pitch, angles.X, 1e-2f);
        Assert.Equal(0f, angles.Z);
        Close.SameRotation(rotation, Rotations.FromEuler(angles), 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, 1f, 1f, 45f, 0f)]
    [InlineData(3f, 0f, 3f, 0f, 45f)]
    public void Look_rotation_faces_the_direction_with_world_up(float x, float y, float z, float pitch, float yaw)
    {
        // The direction need not have unit length: (3, 0, 3) is simply a yaw of 45.
        var direction = new Vector3(x, y, z);
        Quaternion rotation = Rotations.LookRotation(direction);

        Close.Equal(Vector3.Normalize(direction), Rotations.Forward(rotation));
        Close.SameRotation(Rotations.FromEuler(pitch, yaw, 0f), rotation);
        Assert.True(Rotations.Up(rotation).Y > 0f);
    }

    [Fact]
    public void Look_rotation_with_an_own_up_keeps_that_up()
    {
        // This up vector is already perpendicular to forward, so it can be kept exactly apart from
        // its length.
        Quaternion rotation = Rotations.LookRotation(Vector3.UnitZ, new Vector3(1f, 1f, 0f));

        Close.Equal(Vector3.UnitZ, Rotations.Forward(rotation));
        Close.Equal(Vector3.Normalize(new Vector3(1f, 1f, 0f)), Rotations.Up(rotation));
    }

    /// <summary>
    /// A forward of zero or NaN falls back to +Z. When only the up vector is unusable, being zero
    /// or parallel to forward, the requested forward must still be met.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> DegenerateLooks => new()
    {
        // forward, up, expected forward
        { Vector3.Zero, Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(float.NaN, 0f, 1f), Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(0f, 5f, 0f), Vector3.UnitY, Vector3.UnitY },
        { new Vector3(0f, -2f, 0f), Vector3.UnitY, -Vector3.UnitY },
        { Vector3.UnitX, Vector3.Zero, Vector3.UnitX },
        { -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(DegenerateLooks))]
    public void Look_rotation_of_degenerate_input_is_a_unit_rotation_without_NaN(Vector3 forward, Vector3 up, Vector3 expectedForward)
    {
        Quaternion rotation = Rotations.LookRotation(forward, up);

        // NaN or infinity in any component makes the sum non-finite, so one test covers all four.
        Assert.True(float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W), $"{rotation}");
        Close.Equal(1f, rotation.Length());
        Close.Equal(expectedForward, Rotations.Forward(rotation));
    }

    [Fact]
    public void Looking_straight_up_is_pitch_90_with_no_yaw()
    {
        // Forward is parallel to the default up here, which leaves the turn about the vertical
        // open; this fixes it to the one with yaw 0.
        Close.SameRotation(Rotations.FromEuler(90f, 0f, 0f), Rotations.LookRotation(Vector3.UnitY));
    }

    [Fact]
    public void Turning_a_level_direction_round_is_a_yaw()
    {
        // Opposite directions have no unique turning axis. Keeping +Y in place requires the
        // vertical one, so that a level object does not flip over.
        Quaternion turn = Rotations.FromToRotation(Vector3.UnitX, -Vector3.UnitX);

        Close.Equal(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, turn));
        Close.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, turn));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    public void Slerp_clamps_the_fraction(float t, float expectedYaw)
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = Rotations.FromEuler(0f, 90f, 0f);

        Close.SameRotation(Rotations.FromEuler(0f, expectedYaw, 0f), Rotations.Slerp(from, to, t));
        // A normalised straight blend does not turn at an even rate: at 0.25 it would reach about
        // 21.6 degrees instead of 22.5, hence the wider tolerance.
        Close.SameRotation(Rotations.FromEuler(0f, expectedYaw, 0f), Rotations.Lerp(from, to, t), 1.5f);
    }

    [Fact]
    public void Slerp_takes_the_short_way_round()
    {
        Quaternion from = Rotations.FromEuler(0f, 170f, 0f);
        // The headings 170 and -170 are 20 degrees apart through 180, so halfway is 180, not the 0
        // that averaging the yaws would give. The negated target is still the same rotation.
        Quaternion to = -Rotations.FromEuler(0f, -170f, 0f);

        Close.SameRotation(Rotations.FromEuler(0f, 180f, 0f), Rotations.Slerp(from, to, 0.5f));
    }

    [Fact]
    public void Slerp_unclamped_extrapolates()
    {
        Quaternion to = Rotations.FromEuler(0f, 40f, 0f);

        // 1.5 times a turn of 40 is 60.
        Close.SameRotation(Rotations.FromEuler(0f, 60f, 0f), Rotations.SlerpUnclamped(Quaternion.Identity, to, 1.5f));
    }

    [Fact]
    public void Rotate_towards_steps_by_the_limit_and_never_overshoots()
    {
        Quaternion target = Rotations.FromEuler(30f, -100f, 10f);
        Quaternion current = Quaternion.Identity;
        float start = Rotations.Angle(current, target);
        int steps = 0;
        // The comparison is exact, so the loop ends only if the last step returns the target
        // itself rather than something close to it.
        while (current != target)
        {
            Quaternion next = Rotations.RotateTowards(current, target, 7f);
            Assert.True(Rotations.Angle(current, next) <= 7.001f);
            // Each step must bring the rotation strictly closer, which rules out stalling as well
            // as overshooting.
            Assert.True(Rotations.Angle(next, target) < Rotations.Angle(current, target));
            current = next;
            // Keeps a stepping error from turning into an endless loop.
            Assert.True(++steps <= 100);
        }
        // Each step but the last must use the full 7 degrees, which makes the count the start
        // angle divided by 7, rounded up.
        Assert.Equal((int)MathF.Ceiling(start / 7f), steps);
        Assert.Equal(target, Rotations.RotateTowards(target, target, 5f));
        // A negative limit leaves the rotation where it is instead of turning it away from the
        // target.
        Assert.Equal(Quaternion.Identity, Rotations.RotateTowards(Quaternion.Identity, target, -5f));
    }

    /// <summary>
    /// The result has no sign, so a yaw of -170 reads 170. The 0.05 row guards small angles: the
    /// cosine of half of it is only about 1e-7 below 1, close to what a float can resolve, so an
    /// arccosine of that alone would be too coarse.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 90f)]
    [InlineData(0f, -170f, 0f, 170f)]
    [InlineData(0.05f, 0f, 0f, 0.05f)]
    public void Angle_between_rotations_is_the_turn_between_them_in_degrees(float pitch, float yaw, float roll, float expected)
    {
        Quaternion rotation = Rotations.FromEuler(pitch, yaw, roll);

        Close.Equal(expected, Rotations.Angle(Quaternion.Identity, rotation), 1e-3f);
        // Negating the quaternion must not change the angle, since it is the same rotation.
        Close.Equal(expected, Rotations.Angle(Quaternion.Identity, -rotation), 1e-3f);
    }
}
