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
}
