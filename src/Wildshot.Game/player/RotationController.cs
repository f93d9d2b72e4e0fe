using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>The axis a <see cref="RotationController"/> turns about.</summary>
public enum RotationAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// Turns a body about one of its axes: on its own at a steady rate, and against the horizontal stick
/// while the stick is pushed sideways. The angle is accumulated and never wrapped.
/// </summary>
public sealed class RotationController : Component
{
    /// <summary>Sideways stick beyond this turns the body against the stick.</summary>
    private const float StickDeadZone = 0.1f;

    /// <summary>The node that is turned; its own node, set each time the component is enabled.</summary>
    public Transform? Body;

    /// <summary>Degrees per second.</summary>
    public float Speed = 100f;

    /// <summary>Accumulated angle in degrees.</summary>
    public float Angle;

    public RotationAxis AxisToRotate = RotationAxis.X;

    protected override void OnEnable() => Body = Transform;

    protected override void OnFrame()
    {
        float h = Input.GetAxis("Horizontal");
        if (!float.IsFinite(h))
            h = 0;
        float dt = Time.DeltaTime;
        if (h > StickDeadZone || h < -StickDeadZone)
            Angle -= dt * h * Speed;
        else
            Angle += dt * Speed;

        if (Body is null)
            return;
        // World angles are read before writing; for an unrotated parent they are the local ones.
        var world = Body.EulerAngles;
        switch (AxisToRotate)
        {
            case RotationAxis.X:
                Body.LocalEulerAngles = new(Angle, world.Y, world.Z);
                break;
            case RotationAxis.Y:
                Body.LocalEulerAngles = new(0, Angle, 0);
                break;
            case RotationAxis.Z:
                Body.LocalEulerAngles = new(world.X, world.Y, Angle);
                break;
        }
    }
}
