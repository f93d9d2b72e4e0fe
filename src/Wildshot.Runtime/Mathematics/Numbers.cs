namespace Wildshot.Runtime;

/// <summary>
/// Small float helpers used all over the game: clamping, interpolation, stepping towards a value,
/// damped following, wrapping and tolerant comparison.
/// </summary>
public static class Numbers
{
    /// <summary>
    /// Limits <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>]. The lower
    /// bound is tested first, so when min &gt; max a value below min gives min and any other gives max.
    /// Unlike <see cref="Math.Clamp(float, float, float)"/> this never throws.
    /// </summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        if (value > max)
            return max;
        return value;
    }

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
            return min;
        if (value > max)
            return max;
        return value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Linear interpolation from a to b with the fraction clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation that extrapolates for fractions outside 0..1.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The fraction, clamped to 0..1, at which <paramref name="value"/> lies between a and b; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b)
            return 0f;
        return Clamp01((value - a) / (b - a));
    }

    /// <summary>Moves current towards target by at most <paramref name="maxDelta"/>, never past it. A negative step does nothing.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float difference = target - current;
        float step = MathF.Max(maxDelta, 0f);
        if (MathF.Abs(difference) <= step)
            return target;
        return current + MathF.Sign(difference) * step;
    }

    /// <summary>
    /// Follows <paramref name="target"/> like a critically damped spring that settles in roughly
    /// <paramref name="smoothTime"/> seconds. <paramref name="velocity"/> carries the spring's speed
    /// between calls and is updated; the result never overshoots the target. A frame time of 0
    /// leaves both the value and the velocity unchanged.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f)
            return current;

        // Shortest settle time the spring handles without blowing up.
        const float MinimumSmoothTime = 0.0001f;
        smoothTime = MathF.Max(MinimumSmoothTime, smoothTime);
        float omega = 2f / smoothTime;

        // A cheap, accurate stand-in for exp(-omega * deltaTime).
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float maxChange = maxSpeed * smoothTime;
        float offset = Clamp(current - target, -maxChange, maxChange);
        float limitedTarget = current - offset;

        float pull = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * pull) * decay;
        float result = limitedTarget + (offset + pull) * decay;

        // Stop at the target instead of swinging past it.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Wraps t into [0, length): a saw wave. Lengths of 0 or less give 0.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        float wrapped = t - MathF.Floor(t / length) * length;
        return wrapped >= length ? 0f : Clamp(wrapped, 0f, length);
    }

    /// <summary>Bounces t back and forth between 0 and length: a triangle wave.</summary>
    public static float PingPong(float t, float length)
    {
        float wrapped = Repeat(t, length * 2f);
        return length - MathF.Abs(wrapped - length);
    }

    /// <summary>True when a and b are equal within a millionth of their size (or a few float epsilons near 0).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
