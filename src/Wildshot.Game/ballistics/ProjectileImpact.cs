using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// What a projectile does as it starts and where it strikes, shared by the bullet and the arrow: the
/// launch, the push, the zone's damage and counter, the kill camera and the shot label.
/// </summary>
public static class ProjectileImpact
{
    /// <summary>The named message that carries a hit's damage to the struck object and its ancestors.</summary>
    public const string DamageMessage = "Damage";

    /// <summary>Newtons a hit pushes the struck body with, along the projectile's flight, for one step.</summary>
    public const float PushForce = 100f;

    /// <summary>The kill camera plays the fall in slow motion.</summary>
    public const float KillCameraTimeScale = 0.5f;

    /// <summary>The kill camera looks down a little at the creature from this far above its zone.</summary>
    public const float KillCameraHeight = 1f;

    public const float KillCameraPitch = 5f;

    /// <summary>The user-interface root the shot labels go under (looked up by name).</summary>
    public const string CanvasName = "Canvas";

    public const string ShotLabelSuffix = " Shot";

    /// <summary>
    /// A projectile's start: a free body not yet struck goes back to <paramref name="firedFrom"/>, where the
    /// gun put it, at rest. Fired during a frame, it meets the next frame's physics steps before its start,
    /// and gravity would have pulled it below the line of sight. The shot is counted; returns the launch point.
    /// </summary>
    public static Vector3 Launch(Component projectile, RigidBody? body, Vector3 firedFrom, bool struck)
    {
        if (body is { IsActiveAndEnabled: true, IsKinematic: false } unstarted && !struck)
        {
            projectile.Transform.Position = firedFrom;
            unstarted.Velocity = Vector3.Zero;
        }
        ShotTally.Of(projectile.Engine).CountShot();
        return projectile.Transform.Position;
    }

    /// <summary>Pushes the body the struck collider moves with, at the contact point (kinematic bodies ignore it).</summary>
    public static void Push(Contact contact, Vector3 forward, Vector3 point)
    {
        if (contact.Body is { IsActiveAndEnabled: true } body)
            body.AddForceAtPosition(forward * PushForce, point, ForceMode.Force);
    }

    /// <summary>
    /// Looks the struck collider's tag up in the zone table; for a zone, sends its damage to the struck
    /// object and its ancestors (the creature may die and count its kill inside this call), then
    /// raises the zone's counter. False for a tag that is no zone.
    /// </summary>
    public static bool Strike(SceneObject struck, float baseDamage, out HitZone zone)
    {
        if (!HitZoneTable.TryFind(struck.Tag, out zone))
            return false;
        struck.SendMessage(DamageMessage, zone.DamageFactor * baseDamage, MessageScope.ObjectAndAncestors, requireReceiver: false);
        if (GameManager.Instance is { } game)
            HitZoneTable.Count(game, zone.Counter);
        return true;
    }

    /// <summary>
    /// When the hit killed a creature and the projectile carries an active camera (the action camera of
    /// the final shot), turns that camera into the kill camera: slow motion, the camera's own animation
    /// off, placed <paramref name="distance"/> metres along world +z from the struck zone looking back at
    /// it, left behind in the level when the projectile goes, and the player's main camera off.
    /// </summary>
    public static bool TryStartKillCamera(Component projectile, SceneObject struck, float distance)
    {
        Camera? camera = projectile.GetComponentInChildren<Camera>();
        if (camera is null || SettingsManager.KillCameraOf(projectile.Engine) == KillCameraMode.Off)
            return false;
        if (struck.GetComponentInParent<CreatureAI>() is not { } creature || creature.HitPoints > 0)
            return false;

        projectile.Time.TimeScale = KillCameraTimeScale;
        if (camera.Object.GetComponent<AnimationController>() is { } animator)
            animator.Enabled = false;
        Transform view = camera.Transform;
        Transform zone = struck.Transform;
        // The camera's yaw takes the zone's turn only as the raw quaternion component, so it faces
        // within a degree of world -z whatever way the creature fell.
        view.Rotation = Rotations.FromEuler(KillCameraPitch, 180f + zone.Rotation.Y, 0);
        view.Position = zone.Position + new Vector3(0, KillCameraHeight, 0) + new Vector3(0, 0, distance);
        view.SetParent(null, keepWorldPose: true);
        if (camera.Object.GetComponent<KillCamera>() is null)
            camera.Object.AddComponent<KillCamera>();
        if (PlayerController.Instance?.MainCamera is { } main)
            main.Enabled = false;
        return true;
    }

    /// <summary>Shows "&lt;tag&gt; Shot" in a fresh copy of the level's shot label, centred on the canvas.</summary>
    public static SceneObject? ShowShotLabel(Component projectile, string tag)
    {
        if (GameManager.Instance?.ShotMessageText is not { } template || projectile.FindObject(CanvasName) is not { } canvas)
            return null;
        SceneObject label = projectile.Copy(template.Object, canvas.Transform.Position, Quaternion.Identity, canvas.Transform);
        label.Transform.LocalPosition = Vector3.Zero;
        if (label.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = Vector2.Zero;
        label.GetComponent<Label>()!.Content = tag + ShotLabelSuffix;
        // The level's label is kept hidden as the model for these copies; each copy shows itself.
        label.SetActive(true);
        return label;
    }

    /// <summary>Shows the scope overlay of the level controller again.</summary>
    public static void ShowScopeOverlay()
    {
        if (GameManager.Instance?.ScopeOverlay is { } overlay)
            overlay.Enabled = true;
    }
}
