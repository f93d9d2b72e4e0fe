/*
 * Checks the Vectors helpers for interpolation, stepped movement, angles and rotation against
 * values worked out by hand. A and B are fixed inputs, so the tests share no changing state and
 * can run in any order. Results go through Close where rounding is expected and through an exact
 * Assert.Equal where the helper must return a value untouched.
 */
using System.Numerics;

namespace Wildshot.Runtime.Tests.Mathematics;

public class VectorsTests
{
    private static readonly Vector3 A = new(1f, 2f, 3f);
    private static readonly Vector3 B = new(5f, 2f, -1f);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(4f, 1f)]
    public void Lerp_clamps_and_inverse_lerp_recovers_the_fraction(float t, float clamped)
    {
        Close.Equal(A + (B - A) * clamped, Vectors.Lerp(A, B, t));
        Close.Equal(A + (B - A) * t, Vectors.LerpUnclamped(A, B, t));
        // The inverse gets the unclamped point, so t = 4 feeds it a point beyond B and must still
        // come back as 1.
        Close.Equal(clamped, Vectors.InverseLerp(A, B, Vectors.LerpUnclamped(A, B, t)));
    }

    [Fact]
    public void Inverse_lerp_projects_points_off_the_segment()
    {
        // Dot product 2 over squared length 4 gives 0.5; the 7 and -3 are perpendicular to the
        // segment and drop out.
        Assert.Equal(0.5f, Vectors.InverseLerp(Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(1f, 7f, -3f)));
        // A zero-length segment must give 0, not the NaN of 0 / 0.
        Assert.Equal(0f, Vectors.InverseLerp(A, A, B));
    }

    [Fact]
    public void Move_towards_goes_in_a_straight_line_and_stops_at_the_target()
    {
        Vector3 step = Vectors.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), 2.5f);
        Close.Equal(new Vector3(1.5f, 2f, 0f), step);
        // 2.5 remains and 2.6 is allowed, so the exact target comes back.
        Assert.Equal(new Vector3(3f, 4f, 0f), Vectors.MoveTowards(step, new Vector3(3f, 4f, 0f), 2.6f));
        // A negative limit must not push the point away.
        Assert.Equal(A, Vectors.MoveTowards(A, B, -1f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 2f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_between_vectors_is_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Close.Equal(expected, Vectors.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-3f);
    }

    [Fact]
    public void Signed_angle_follows_the_axis()
    {
        // Yaw about +Y takes forward towards +X.
        Close.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY));
        Close.Equal(-90f, Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY));
    }

    [Fact]
    public void Rotate_towards_turns_by_the_limit_and_never_past_the_target()
    {
        // The angle and the length have separate limits: 30 of 90 degrees, and 2 + 0.5 = 2.5.
        Vector3 turned = Vectors.RotateTowards(Vector3.UnitZ * 2f, Vector3.UnitX * 4f, 30f, 0.5f);
        Close.Equal(30f, Vectors.Angle(Vector3.UnitZ, turned), 1e-3f);
        Close.Equal(2.5f, turned.Length());

        Vector3 arrived = Vectors.RotateTowards(turned, Vector3.UnitX * 4f, 90f, 10f);
        Close.Equal(Vector3.UnitX * 4f, arrived);

        // Opposite directions turn level, about world up.
        Vector3 around = Vectors.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, 90f, 0f);
        Close.Equal(0f, around.Y);
        Close.Equal(90f, Vectors.Angle(Vector3.UnitZ, around), 1e-3f);
    }
}
