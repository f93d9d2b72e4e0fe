using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Rotation helpers on <see cref="Quaternion"/>, in the world's axes: +X right, +Y up, +Z forward.
/// <para>
/// Euler angles are degrees packed as (x pitch, y yaw, z roll) and compose roll first, then pitch,
/// then yaw: <c>FromEuler(p, y, r) = Yaw(y) * Pitch(p) * Roll(r)</c>. Yaw turns about +Y, so yaw 90
/// takes forward (0, 0, 1) to right (1, 0, 0). Pitch turns about −X, so positive pitch looks up.
/// Roll turns about +Z, so positive roll lifts the right side. The forward direction of a rotation
/// with pitch p and yaw y is therefore (sin y · cos p, sin p, cos y · cos p), and a level forward f
/// has right (f.z, 0, −f.x).
/// </para>
/// <para>
/// <see cref="ToEuler"/> gives pitch in [−90, 90] and yaw and roll in (−180, 180]; it inverts
/// <see cref="FromEuler(float, float, float)"/> for pitch strictly between −90 and 90. Looking
/// straight up or down, yaw and roll turn about the same axis; the readout then puts all of that
/// turn in yaw and reports roll 0.
/// </para>
/// </summary>
public static class Rotations
{
    // Below this length a vector has no usable direction.
    private const float DirectionEpsilon = 1e-6f;

    // Horizontal part of forward below which the readout treats the pose as straight up or down.
    private const double GimbalEpsilon = 1e-4;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The rotation that rolls, then pitches, then yaws by the given degrees.</summary>
    public static Quaternion FromEuler(float pitch, float yaw, float roll)
    {
        Quaternion yawTurn = AngleAxis(yaw, Vector3.UnitY);
        Quaternion pitchTurn = AngleAxis(pitch, -Vector3.UnitX);
        Quaternion rollTurn = AngleAxis(roll, Vector3.UnitZ);
        return Quaternion.Normalize(yawTurn * pitchTurn * rollTurn);
    }

    /// <summary>The Euler angles (x pitch, y yaw, z roll) in degrees of a rotation; see the class summary for ranges.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Columns of the rotation matrix: where right, up and forward end up.
        double forwardX = 2 * (x * z + y * w), forwardY = 2 * (y * z - x * w), forwardZ = 1 - 2 * (x * x + y * y);
        double rightX = 1 - 2 * (y * y + z * z), rightY = 2 * (x * y + z * w), rightZ = 2 * (x * z - y * w);
        double upY = 1 - 2 * (x * x + z * z);

        double horizontal = Math.Sqrt(forwardX * forwardX + forwardZ * forwardZ);
        double pitch = Math.Atan2(forwardY, horizontal);
        double yaw, roll;
        if (horizontal > GimbalEpsilon)
        {
            yaw = Math.Atan2(forwardX, forwardZ);
            roll = Math.Atan2(rightY, upY);
        }
        else
        {
            // Straight up or down the right vector stays level and carries yaw and roll together.
            yaw = Math.Atan2(-rightZ, rightX);
            roll = 0.0;
        }

        const double ToDegrees = 180.0 / Math.PI;
        return new Vector3(
            (float)(pitch * ToDegrees),
            Angles.Wrap180((float)(yaw * ToDegrees)),
            Angles.Wrap180((float)(roll * ToDegrees)));
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (any length but zero).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float length = axis.Length();
        if (!(length > DirectionEpsilon))
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * Angles.DegreesToRadians);
    }

    /// <summary>Where the rotation points: (0, 0, 1) rotated.</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>The rotation's up: (0, 1, 0) rotated.</summary>
    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The rotation's right: (1, 0, 0) rotated.</summary>
    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>The rotation that faces <paramref name="forward"/> with its up as close to world up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up lies in the plane of
    /// forward and <paramref name="up"/>, on up's side. Degenerate input never gives NaN: a zero or
    /// non-finite forward gives the identity, a zero up counts as world up, and a forward along up
    /// gives the shortest turn from (0, 0, 1) to forward (so straight up is pitch 90, yaw 0).
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float forwardLength = forward.Length();
        if (!(forwardLength > DirectionEpsilon) || !float.IsFinite(forwardLength))
            return Quaternion.Identity;
        Vector3 facing = forward / forwardLength;

        float upLength = up.Length();
        Vector3 upward = upLength > DirectionEpsilon && float.IsFinite(upLength) ? up / upLength : Vector3.UnitY;

        Vector3 right = Vector3.Cross(upward, facing);
        float rightLength = right.Length();
        if (!(rightLength > DirectionEpsilon))
            return FromToRotation(Vector3.UnitZ, facing);
        right /= rightLength;
        Vector3 trueUp = Vector3.Cross(facing, right);

        // Rows are the images of +X, +Y and +Z (row-vector matrices).
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            facing.X, facing.Y, facing.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// The shortest turn that takes direction <paramref name="from"/> to direction <paramref name="to"/>.
    /// Opposite directions turn about <see cref="Vectors.TurnAxis"/> of from (a level direction turns
    /// round in yaw); a zero vector gives the identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        if (!(fromLength > DirectionEpsilon) || !(toLength > DirectionEpsilon))
            return Quaternion.Identity;
        Vector3 a = from / fromLength;
        Vector3 b = to / toLength;
        float dot = Vector3.Dot(a, b);
        if (dot < -1f + 1e-6f)
        {
            Vector3 axis = Vectors.TurnAxis(a);
            return new Quaternion(axis, 0f);
        }
        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Spherical interpolation the short way round, the fraction clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Numbers.Clamp01(t));

    /// <summary>Spherical interpolation the short way round; fractions outside 0..1 extrapolate.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
            b = -b;
        double angle = RelativeHalfAngle(a, b);
        if (angle < 1e-6)
            return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        double sine = Math.Sin(angle);
        float weightA = (float)(Math.Sin((1 - t) * angle) / sine);
        float weightB = (float)(Math.Sin(t * angle) / sine);
        return Quaternion.Normalize(a * weightA + b * weightB);
    }

    /// <summary>Normalised linear interpolation the short way round, the fraction clamped to 0..1; cheaper than <see cref="Slerp"/>.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(a, b, Numbers.Clamp01(t)));

    /// <summary>The angle in degrees, 0..180, of the turn that takes rotation a to rotation b.</summary>
    public static float Angle(Quaternion a, Quaternion b) => (float)(2.0 * RelativeHalfAngle(a, b) * (180.0 / Math.PI));

    /// <summary>Turns from towards to by at most <paramref name="maxDegrees"/>, never past it. A negative step does nothing.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        float step = MathF.Max(maxDegrees, 0f);
        if (angle <= step)
            return to;
        return SlerpUnclamped(from, to, step / angle);
    }

    // Half the angle of the turn from a to b, in radians, 0..pi/2, taken the short way round.
    private static double RelativeHalfAngle(Quaternion a, Quaternion b)
    {
        Quaternion relative = Quaternion.Conjugate(a) * b;
        double vector = Math.Sqrt((double)relative.X * relative.X + (double)relative.Y * relative.Y + (double)relative.Z * relative.Z);
        return Math.Atan2(vector, Math.Abs((double)relative.W));
    }
}
