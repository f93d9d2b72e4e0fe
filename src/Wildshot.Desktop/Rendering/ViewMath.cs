using System.Numerics;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Camera matrices in System.Numerics (row-vector) form. The world is left-handed (+Z forward) and
/// OpenGL right-handed (looking down -Z), so the view matrix mirrors Z; raylib wants the transposes.
/// </summary>
internal static class ViewMath
{
    /// <summary>World to OpenGL eye space for a camera at a pose (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An OpenGL perspective projection (clip depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Normalized device coordinates of a world point (x right, y up, z -1 near to 1 far).</summary>
    public static Vector3 Project(Vector3 world, Matrix4x4 viewProjection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// Distance from a point to the world box around a local box carried by a transform (0 inside it).
    /// </summary>
    public static float DistanceToBox(Vector3 point, Vector3 localMin, Vector3 localMax, in Matrix4x4 world)
    {
        Vector3 center = Vector3.Transform((localMin + localMax) * 0.5f, world);
        Vector3 e = (localMax - localMin) * 0.5f;
        var extents = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return Vector3.Max(Vector3.Abs(point - center) - extents, Vector3.Zero).Length();
    }

    /// <summary>
    /// A transform turned about its own up axis (its Y row, kept with its length) so that its +Z points at
    /// a point, each axis keeping its scale; unchanged when the point is on that axis.
    /// </summary>
    public static Matrix4x4 FacingAboutUp(in Matrix4x4 world, Vector3 point)
    {
        var up = new Vector3(world.M21, world.M22, world.M23);
        float upLength = up.Length();
        if (upLength < 1e-6f)
            return world;
        up /= upLength;
        Vector3 towards = point - world.Translation;
        towards -= Vector3.Dot(towards, up) * up;
        float length = towards.Length();
        if (length < 1e-4f)
            return world;
        Vector3 forward = towards / length;
        Vector3 right = Vector3.Cross(up, forward);
        float scaleX = new Vector3(world.M11, world.M12, world.M13).Length();
        float scaleZ = new Vector3(world.M31, world.M32, world.M33).Length();
        Matrix4x4 turned = world;
        (turned.M11, turned.M12, turned.M13) = (right.X * scaleX, right.Y * scaleX, right.Z * scaleX);
        (turned.M31, turned.M32, turned.M33) = (forward.X * scaleZ, forward.Y * scaleZ, forward.Z * scaleZ);
        return turned;
    }
}
