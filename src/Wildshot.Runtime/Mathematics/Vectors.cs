using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>Interpolation, stepping and angle helpers for <see cref="Vector3"/>.</summary>
public static class Vectors
{
    // Below this length a vector has no usable direction.
    private const float DirectionEpsilon = 1e-6f;

    /// <summary>Linear interpolation from a to b with the fraction clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Numbers.Clamp01(t);

    /// <summary>Linear interpolation that extrapolates for fractions outside 0..1.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// The fraction, clamped to 0..1, of the point on segment a–b nearest to <paramref name="value"/>;
    /// 0 when a equals b.
    /// </summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        Vector3 span = b - a;
        float lengthSquared = span.LengthSquared();
        if (lengthSquared == 0f)
            return 0f;
        return Numbers.Clamp01(Vector3.Dot(value - a, span) / lengthSquared);
    }

    /// <summary>Moves current in a straight line towards target by at most <paramref name="maxDistance"/>, stopping at target.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 offset = target - current;
        float distance = offset.Length();
        float step = MathF.Max(maxDistance, 0f);
        if (distance <= step || distance == 0f)
            return target;
        return current + offset * (step / distance);
    }

    /// <summary>The unsigned angle between two directions in degrees, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        double cross = Vector3.Cross(from, to).Length();
        double dot = Vector3.Dot(from, to);
        if (cross == 0.0 && dot == 0.0)
            return 0f;
        return (float)(Math.Atan2(cross, dot) * (180.0 / Math.PI));
    }

    /// <summary>The angle from one direction to another in degrees, negative when the turn is clockwise about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>
    /// Turns the direction of current towards that of target by at most <paramref name="maxDegrees"/>
    /// and moves its length towards target's by at most <paramref name="maxLengthDelta"/>. A zero
    /// vector has no direction, so then the vector simply moves towards target.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees, float maxLengthDelta)
    {
        float currentLength = current.Length();
        float targetLength = target.Length();
        if (currentLength < DirectionEpsilon || targetLength < DirectionEpsilon)
            return MoveTowards(current, target, maxLengthDelta);

        Vector3 from = current / currentLength;
        Vector3 to = target / targetLength;
        float angle = Angle(from, to);
        float step = MathF.Max(maxDegrees, 0f);
        Vector3 direction;
        if (step >= angle)
        {
            direction = to;
        }
        else
        {
            Vector3 axis = Vector3.Cross(from, to);
            if (axis.LengthSquared() < DirectionEpsilon * DirectionEpsilon)
                axis = TurnAxis(from);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), step * Angles.DegreesToRadians);
            direction = Vector3.Normalize(Vector3.Transform(from, turn));
        }
        return direction * Numbers.MoveTowards(currentLength, targetLength, maxLengthDelta);
    }

    /// <summary>
    /// A unit axis at right angles to the unit vector <paramref name="direction"/> about which a turn
    /// keeps a level direction level: the part of world up across the direction, or +X when the
    /// direction is vertical. Used to pick the turn between opposite directions.
    /// </summary>
    public static Vector3 TurnAxis(Vector3 direction)
    {
        Vector3 axis = Vector3.UnitY - direction * Vector3.Dot(direction, Vector3.UnitY);
        if (axis.LengthSquared() < 1e-6f)
            return Vector3.UnitX;
        return Vector3.Normalize(axis);
    }
}
