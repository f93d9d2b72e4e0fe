namespace Wildshot.Runtime;

/// <summary>
/// Helpers for angles in degrees: wrapping into a signed or an unsigned turn, the shortest difference
/// between two headings, stepping and interpolating along it, and the two clamps used by look controls.
/// </summary>
public static class Angles
{
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>The same direction as <paramref name="degrees"/>, expressed in (−180, 180].</summary>
    public static float Wrap180(float degrees) => ToSigned(Wrap180((double)degrees));

    /// <summary>The same direction as <paramref name="degrees"/>, expressed in [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        double wrapped = degrees % 360.0;
        if (wrapped < 0.0)
            wrapped += 360.0;
        float result = (float)wrapped;
        // A tiny negative input rounds up to a full turn; that is 0.
        return result >= 360f ? 0f : result;
    }

    /// <summary>The signed shortest turn, in (−180, 180], that takes heading current to heading target.</summary>
    public static float DeltaAngle(float current, float target) => ToSigned(Wrap180((double)target - current));

    /// <summary>
    /// Turns current towards target the short way round by at most <paramref name="maxDelta"/> degrees.
    /// On arrival the result is current plus the remaining turn, so it stays continuous with current
    /// rather than jumping to target's own representation.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        return current + Numbers.MoveTowards(0f, delta, maxDelta);
    }

    /// <summary>Interpolates from a to b the short way round, the fraction clamped to 0..1.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Numbers.Clamp01(t);

    /// <summary>
    /// The clamp of a look accumulator: an angle that has run past a full turn either way is brought
    /// back by one turn (a &lt; −360 gains 360, a &gt; 360 loses 360), then it is limited to
    /// [min, max]. Meant for running totals such as a look pitch or yaw; 350 stays 350, so with limits
    /// of ±70 it becomes 70. Use <see cref="ClampSigned"/> for angles read back from a rotation.
    /// </summary>
    public static float Clamp(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Numbers.Clamp(angle, min, max);
    }

    /// <summary>
    /// Reads the angle as signed first (350 is −10, 190 is −170) and then limits it to [min, max].
    /// Meant for angles that come in 0..360 form, such as the pitch of a rotation read back as Euler angles.
    /// </summary>
    public static float ClampSigned(float angle, float min, float max) => Numbers.Clamp(Wrap180(angle), min, max);

    internal static double Wrap180(double degrees)
    {
        double wrapped = degrees % 360.0;
        if (wrapped > 180.0)
            wrapped -= 360.0;
        else if (wrapped <= -180.0)
            wrapped += 360.0;
        return wrapped;
    }

    // Rounding to float can turn a value just above −180 into −180, which belongs to +180.
    private static float ToSigned(double wrapped)
    {
        float result = (float)wrapped;
        return result <= -180f ? 180f : result;
    }
}
