/*
 * Checks the angle helpers, which work in degrees, against tables of worked cases: wrapping,
 * shortest turn, stepping, blending and clamping. Wrapped results stay in one turn, but stepping
 * and blending continue from the current angle and may pass 360.
 */
namespace Wildshot.Runtime.Tests.Mathematics;

public class AnglesTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(180f, 180f, 180f)]
    [InlineData(-180f, 180f, 180f)]
    [InlineData(190f, -170f, 190f)]
    [InlineData(-10f, -10f, 350f)]
    [InlineData(360f, 0f, 0f)]
    [InlineData(725f, 5f, 5f)]
    [InlineData(-725f, -5f, 355f)]
    [InlineData(-1e-6f, -1e-6f, 0f)]
    public void Wrapping_keeps_the_direction_in_the_chosen_range(float degrees, float signed, float unsigned)
    {
        Close.Equal(signed, Angles.Wrap180(degrees), 1e-5f);
        Close.Equal(unsigned, Angles.Wrap360(degrees), 1e-5f);
        // The limit is the largest float below 360. Adding 360 to -1e-6 rounds to exactly 360, so
        // that row must come out as 0.
        Assert.InRange(Angles.Wrap360(degrees), 0f, 359.99997f);
    }

    /// <summary>
    /// From -90 to 540 is 630 degrees, which wraps to -90. An exact half turn from 0 to 180 comes
    /// out positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 540f, -90f)]
    public void Delta_angle_is_the_short_turn(float current, float target, float expected)
    {
        Close.Equal(expected, Angles.DeltaAngle(current, target));
    }

    [Fact]
    public void Angle_stepping_and_blending_go_the_short_way_round()
    {
        Assert.Equal(360f, Angles.MoveTowardsAngle(350f, 10f, 10f));
        // Only 20 degrees remain, so a step of 90 stops at 350 + 20 = 370, not at 10.
        Assert.Equal(370f, Angles.MoveTowardsAngle(350f, 10f, 90f));
        Assert.Equal(10f, Angles.MoveTowardsAngle(10f, 350f, 0f));
        Close.Equal(370f, Angles.LerpAngle(350f, 10f, 2f));
        Close.Equal(355f, Angles.LerpAngle(350f, 10f, 0.25f));
    }

    /// <summary>
    /// The look clamp drops whole turns but keeps the sign, so 350 stays 350 and is cut to 70. The
    /// signed clamp wraps first, so 350 becomes -10 and passes.
    /// </summary>
    [Theory]
    // angle, min, max, look clamp, signed clamp
    [InlineData(50f, -70f, 70f, 50f, 50f)]
    [InlineData(95f, -70f, 70f, 70f, 70f)]
    [InlineData(-95f, -70f, 70f, -70f, -70f)]
    [InlineData(350f, -70f, 70f, 70f, -10f)]
    [InlineData(290f, -70f, 70f, 70f, -70f)]
    [InlineData(370f, -70f, 70f, 10f, 10f)]
    [InlineData(-370f, -70f, 70f, -10f, -10f)]
    [InlineData(400f, -360f, 360f, 40f, 40f)]
    [InlineData(-359f, -360f, 360f, -359f, 1f)]
    public void Angle_clamps_limit_accumulators_and_read_back_angles(float angle, float min, float max, float look, float signed)
    {
        Close.Equal(look, Angles.Clamp(angle, min, max));
        Close.Equal(signed, Angles.ClampSigned(angle, min, max));
    }
}
