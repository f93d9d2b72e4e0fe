/*
 * Checks the scalar helpers for clamping, interpolation, stepping, damping, wrapping and
 * comparison, mostly through tables that pair ordinary input with edge cases such as crossed
 * limits, equal ends and negative steps. The damping tests instead run a simulated frame loop,
 * passing the same velocity variable back in on every call.
 */
namespace Wildshot.Runtime.Tests.Mathematics;

public class NumbersTests
{
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    // Crossed limits: the lower bound is tested first, anything else gives the upper.
    [InlineData(3f, 5f, 2f, 5f)]
    [InlineData(7f, 5f, 2f, 2f)]
    public void Clamp_tests_the_lower_bound_first_and_never_throws(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Numbers.Clamp(value, min, max));
        // The table holds whole numbers only, so the casts lose nothing and the int overload must
        // agree with the float one.
        Assert.Equal((int)expected, Numbers.Clamp((int)value, (int)min, (int)max));
    }

    [Theory]
    [InlineData(-0.5f, 2f, -3f)]
    [InlineData(0f, 2f, 2f)]
    [InlineData(0.25f, 4.5f, 4.5f)]
    [InlineData(1f, 12f, 12f)]
    [InlineData(2f, 12f, 22f)]
    public void Lerp_clamps_the_fraction_and_the_unclamped_one_extrapolates(float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Numbers.Lerp(2f, 12f, t));
        Assert.Equal(unclamped, Numbers.LerpUnclamped(2f, 12f, t));
    }

    /// <summary>
    /// With descending ends, (4.5 - 12) / (2 - 12) = 0.75. Equal ends would divide by zero, and the
    /// expected answer there is 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 12f, 4.5f, 0.25f)]
    [InlineData(2f, 12f, -3f, 0f)]
    [InlineData(2f, 12f, 30f, 1f)]
    [InlineData(12f, 2f, 4.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Inverse_lerp_gives_the_clamped_fraction(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Numbers.InverseLerp(a, b, value));
    }

    /// <summary>
    /// A negative step must not push the value away from the target: the last row stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(9.5f, 10f, 1f, 10f)]
    [InlineData(0f, 10f, -3f, 0f)]
    public void Move_towards_steps_by_the_limit_and_stops_at_the_target(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Numbers.MoveTowards(current, target, maxDelta));
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(5f, -3f)]
    public void Smooth_damp_settles_on_the_target_without_overshooting(float start, float target)
    {
        float value = start;
        // The velocity is the spring's memory between calls. It starts at zero for a value at rest
        // and is reset before the second run.
        float velocity = 0f;
        for (int frame = 0; frame < 300; frame++)
        {
            value = Numbers.SmoothDamp(value, target, ref velocity, 0.3f, 1f / 60f);
            Assert.InRange(value, MathF.Min(start, target), MathF.Max(start, target));
        }
        Close.Equal(target, value, 1e-3f);

        float halfWay = start;
        velocity = 0f;
        // 18 frames of 1/60 s make 0.3 s, exactly one smooth time.
        for (int frame = 0; frame < 18; frame++)
            halfWay = Numbers.SmoothDamp(halfWay, target, ref velocity, 0.3f, 1f / 60f);
        // After the smooth time the spring has covered most of the way but not all of it.
        float covered = (halfWay - start) / (target - start);
        // Dividing by the signed distance makes the fraction positive for the falling case, 5 to
        // -3, as well.
        Assert.InRange(covered, 0.5f, 0.95f);
    }

    [Fact]
    public void Smooth_damp_respects_the_speed_limit_and_a_paused_frame()
    {
        float velocity = 0f;
        float value = Numbers.SmoothDamp(0f, 100f, ref velocity, 0.1f, 0.1f, maxSpeed: 5f);
        // A speed limit of 5 over 0.1 s allows a move of at most 0.5.
        Assert.True(value <= 0.5f + 1e-4f, $"moved {value}");

        // A time step of zero must leave both the value and the velocity untouched, so that motion
        // resumes as it was after a pause.
        float before = velocity;
        Assert.Equal(value, Numbers.SmoothDamp(value, 100f, ref velocity, 0.1f, 0f));
        Assert.Equal(before, velocity);
    }

    /// <summary>
    /// With length 3, repeating has period 3 and bouncing has period 6: 7 gives 1 for both, while 3
    /// itself repeats to 0 but bounces to the peak 3.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f, 1f)]
    [InlineData(-1f, 3f, 2f, 1f)]
    [InlineData(3f, 3f, 0f, 3f)]
    [InlineData(4.5f, 3f, 1.5f, 1.5f)]
    [InlineData(-4.5f, 3f, 1.5f, 1.5f)]
    public void Repeat_wraps_and_ping_pong_bounces(float t, float length, float repeated, float bounced)
    {
        Assert.Equal(repeated, Numbers.Repeat(t, length), 4);
        Assert.Equal(bounced, Numbers.PingPong(t, length), 4);
    }

    /// <summary>
    /// The allowed gap grows with the size of the numbers: 0.5 passes at a million, yet 0.0001
    /// fails at 1. Around zero a tiny gap still passes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(1f, 1.0001f, false)]
    [InlineData(0f, 1e-5f, false)]
    public void Approximately_allows_float_rounding_only(float a, float b, bool expected)
    {
        Assert.Equal(expected, Numbers.Approximately(a, b));
    }
}
