using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Tilts the view up and down from the look axis "MouseY", on the player's recoil camera node.
/// Its wanted pitch is also what weapon recoil and a hurt raise ("dorecoil"); nothing brings it back
/// down but the player. While not aiming a slow sway drifts the view by about a degree.
/// </summary>
public sealed partial class PitchLook : Component
{
    /// <summary>Limits of the wanted pitch in degrees.</summary>
    public float MinimumPitch = -70f;
    public float MaximumPitch = 70f;

    /// <summary>Degrees per unit of look input while aiming, and otherwise.</summary>
    public float AimSensitivity = 2f;
    public float NormalSensitivity = 6f;

    /// <summary>Easing divisor: the node covers 25 x frame time / this of the way each frame.</summary>
    public float SmoothFactor = 2f;

    /// <summary>The player's choice: moving the mouse up looks down.</summary>
    public bool InvertLook;

    /// <summary>Strength of the idle sway while not aiming.</summary>
    public const float IdleSwayStrength = 0.01f;

    /// <summary>The frame rate the sway strength is given for.</summary>
    public const float SwayFrameRate = 60f;

    /// <summary>Wanted pitch in degrees relative to the node's start rotation; positive looks up.</summary>
    public float Pitch;

    /// <summary>
    /// The camera right below this node, placed at eye height. When set, the node turns about that camera's
    /// position rather than its own origin at the feet, so looking up or down tilts the eye in place
    /// instead of swinging it forward and back.
    /// </summary>
    public Transform? EyePivot;

    private float sensitivity = 6f;
    private float idleSway = IdleSwayStrength;
    private Quaternion originalRotation = Quaternion.Identity;
    private Quaternion targetRotation = Quaternion.Identity;

    /// <summary>The local rotation the node eases towards.</summary>
    public Quaternion TargetRotation => targetRotation;

    /// <summary>Raises the wanted pitch by frame time x recoil x 20 degrees; the next frame clamps it.</summary>
    public void DoRecoil(float recoil)
    {
        if (float.IsFinite(recoil))
            Pitch += Time.DeltaTime * recoil * 20f;
    }

    protected override void OnStart()
    {
        originalRotation = Transform.LocalRotation;
        targetRotation = originalRotation;
    }

    protected override void OnFrame()
    {
        if (InputControls.AimOn)
        {
            sensitivity = AimSensitivity;
            idleSway = 0;
        }
        else
        {
            sensitivity = NormalSensitivity;
            idleSway = IdleSwayStrength;
        }
        Pitch += LookAxes.Read(Input, "MouseY") * (InvertLook ? -sensitivity : sensitivity);
        Pitch = Angles.Clamp(Pitch, MinimumPitch, MaximumPitch);
        // Added after the clamp, so it accumulates into a slow drift. The strength is per frame at 60
        // frames a second; scaled by the frame time the drift stays the same at any frame rate, where
        // a fixed amount per frame would carry the view up into the sky in a fast, uncapped run.
        Pitch += MathF.Sin((float)Time.TimeSinceStart) * idleSway * Time.DeltaTime * SwayFrameRate;

        targetRotation = originalRotation * Rotations.AngleAxis(Pitch, -Vector3.UnitX);
        Quaternion eased = LookAxes.Ease(Transform.LocalRotation, targetRotation, SmoothFactor, Time.DeltaTime);
        Vector3 current = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(Rotations.ToEuler(eased).X, current.Y, current.Z);
    }

    protected override void OnLateFrame()
    {
        if (EyePivot is null || EyePivot.Parent != Transform)
            return;
        // The eye stays where it would be with no pitch: the node is offset by what its turn moves the eye.
        Vector3 eye = EyePivot.LocalPosition;
        Transform.LocalPosition = eye - Vector3.Transform(eye, Transform.LocalRotation);
    }
}
