using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Turns the player about the vertical axis from the look axis "MouseX"; while climbing it keeps
/// the player facing the ladder. The look input is taken per frame (degrees per unit), not per second,
/// and the node eases towards the wanted yaw.
/// </summary>
public sealed partial class YawLook : Component
{
    /// <summary>Limits of the wanted yaw in degrees, relative to the start rotation.</summary>
    public float MinimumYaw = -360f;
    public float MaximumYaw = 360f;

    /// <summary>Degrees per unit of look input while aiming, and otherwise.</summary>
    public float AimSensitivity = 2f;
    public float NormalSensitivity = 6f;

    /// <summary>Ladder mode; the player controller sets and clears it every frame.</summary>
    public bool Climbing;

    /// <summary>Facing to take on a ladder; written by the player controller.</summary>
    public Vector3 LadderForward;

    /// <summary>Easing divisor: the node covers 25 x frame time / this of the way each frame.</summary>
    public float SmoothFactor = 2f;

    private float sensitivity = 6f;
    private float yaw;
    private Quaternion originalRotation = Quaternion.Identity;
    private Quaternion targetRotation = Quaternion.Identity;

    /// <summary>Wanted yaw in degrees relative to the reference rotation.</summary>
    public float Yaw => yaw;

    /// <summary>The local rotation the node eases towards.</summary>
    public Quaternion TargetRotation => targetRotation;

    protected override void OnStart()
    {
        originalRotation = Transform.LocalRotation;
        targetRotation = originalRotation;
    }

    protected override void OnFrame()
    {
        sensitivity = InputControls.AimOn ? AimSensitivity : NormalSensitivity;
        yaw += LookAxes.Read(Input, "MouseX") * sensitivity;
        yaw = Angles.Clamp(yaw, MinimumYaw, MaximumYaw);

        var flatFacing = new Vector3(LadderForward.X, 0, LadderForward.Z);
        if (Climbing && flatFacing.LengthSquared() > 1e-8f)
        {
            // The ladder's facing becomes the new reference, so after climbing the yaw starts from it.
            originalRotation = targetRotation = Rotations.LookRotation(LadderForward, Vector3.UnitY);
            yaw = 0;
        }
        else
            targetRotation = originalRotation * Rotations.AngleAxis(yaw, Vector3.UnitY);

        Transform.LocalRotation = LookAxes.Ease(Transform.LocalRotation, targetRotation, SmoothFactor, Time.DeltaTime);
    }
}
