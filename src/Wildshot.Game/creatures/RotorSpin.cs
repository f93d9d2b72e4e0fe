using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Spins a rotor (or any part) about one of its local axes at a constant rate, holding fixed angles on the other two.</summary>
public sealed class RotorSpin : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>The node turned; its own node, set on start.</summary>
    public Transform? Body;

    /// <summary>Degrees per second.</summary>
    public float Speed = 10000;

    /// <summary>Fixed local angles in degrees of the axes that do not spin.</summary>
    public float XAngle;
    public float YAngle;
    public float ZAngle;

    /// <summary>Spin angle so far in degrees, kept within one turn (the pose is the same).</summary>
    public float Angle;

    public Axis SpinAxis = Axis.X;

    protected override void OnStart()
    {
        Body = Transform;
    }

    protected override void OnFrame()
    {
        Angle = (Angle + Time.DeltaTime * Speed) % 360f;
        if (Body is null)
            return;
        switch (SpinAxis)
        {
            case Axis.X:
                Body.LocalRotation = Rotations.FromEuler(Angle, YAngle, ZAngle);
                break;
            case Axis.Y:
                Body.LocalRotation = Rotations.FromEuler(XAngle, Angle, ZAngle);
                break;
            case Axis.Z:
                Body.LocalRotation = Rotations.FromEuler(XAngle, YAngle, Angle);
                break;
        }
    }
}
