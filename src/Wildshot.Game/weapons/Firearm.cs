using System.Collections;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A gun with a scope, a muzzle flash, spent cases and a magazine: the scoped rifle and the generic
/// shooter. Adds the fire gate, the spread and hit values handed to the ray-cast shot, and the
/// scope view that replaces the main view while aiming.
/// </summary>
public abstract class Firearm : Weapon
{
    /// <summary>Relative force and torque that throw a spent case out of the ejection port.</summary>
    public static readonly Vector3 CaseForce = new(30, 80, 0), CaseTorque = new(500, 20, 800);

    /// <summary>Scaled seconds a spent case lies before it goes away.</summary>
    public const float CaseLifetime = 4f;

    /// <summary>Field of view given to the scope camera on start.</summary>
    public float ScopeFieldOfView = 20;

    /// <summary>The scope view; without it every scope step is skipped.</summary>
    public Camera? ScopeCamera;

    /// <summary>The scope reticle overlay.</summary>
    public SceneObject? ScopeReticle;

    public int ProjectileCount = 1;
    public float Inaccuracy = 0.02f;
    public float SpreadNormal = 0.08f;
    public float SpreadAim = 0.02f;
    public float Force = 500;
    public float Damage = 50;
    public float Range = 100;

    /// <summary>The spent case template; carries a rigid body.</summary>
    public SceneObject? ShellTemplate;

    public Transform? ShellPosition;

    /// <summary>Seconds from the start of the bolt cycle (or the shot) to the case appearing.</summary>
    public float ShellEjectDelay;

    /// <summary>The muzzle flash model.</summary>
    public SceneObject? MuzzleFlash;

    /// <summary>The magazine model, hidden during the first half of a reload.</summary>
    public SceneObject? Magazine;

    public ParticleEmitter? MuzzleSmoke;

    /// <summary>Carries the ray-cast shot.</summary>
    public SceneObject? RayFirer;

    /// <summary>Scaled seconds since the last shot request.</summary>
    public float FireDelay;

    protected RaycastShot? Shot;

    /// <summary>Shots pass the gate when more than twice the fire clip's length has gone since the last request.</summary>
    protected bool FireGateOpen => FireDelay > 2 * ClipLength(FireClip);

    protected override void OnCreate()
    {
        base.OnCreate();
        Shot = RayFirer?.GetComponent<RaycastShot>();
    }

    /// <summary>
    /// A gun put away while scoped (a weapon switch, the level's end) takes its scope view down, so
    /// the next gun, which may have no scope of its own, does not inherit a switched-off main camera.
    /// </summary>
    protected override void OnDisable()
    {
        if (!IsScoped)
            return;
        ScopeCamera!.Object.SetActive(false);
        ScopeReticle?.SetActive(false);
        SetSlider(false);
        SetMainCamera(true);
    }

    protected void HandSettingsToShot()
    {
        Shot ??= RayFirer?.GetComponent<RaycastShot>();
        if (Shot is null)
            return;
        Shot.Inaccuracy = Inaccuracy;
        Shot.Damage = Damage;
        Shot.Range = Range;
        Shot.Force = Force;
        Shot.ProjectileCount = ProjectileCount;
    }

    /// <summary>The scope camera starts at its own field of view with the scope view, reticle and slider hidden.</summary>
    protected void ScopeStartValues()
    {
        if (ScopeCamera is null)
            return;
        ScopeCamera.FieldOfView = ScopeFieldOfView;
        ScopeCamera.Object.SetActive(false);
        ScopeReticle?.SetActive(false);
        GameManager.Instance?.ScopeSlider?.Object.SetActive(false);
    }

    protected static Camera? PlayerMainCamera => PlayerController.Instance?.MainCamera;

    protected static void SetMainCamera(bool enabled)
    {
        if (PlayerMainCamera is { } main)
            main.Enabled = enabled;
    }

    protected static void SetSlider(bool active) => GameManager.Instance?.ScopeSlider?.Object.SetActive(active);

    /// <summary>True while the scope view is up.</summary>
    public bool IsScoped => ScopeCamera is { Object.ActiveSelf: true };

    /// <summary>The zoom slider's value drives the scope's field of view; the mouse wheel moves the slider.</summary>
    protected void FollowZoomSlider()
    {
        if (ScopeCamera is null || GameManager.Instance?.ScopeSlider is not { } slider)
            return;
        if (slider.Object.ActiveInHierarchy)
            ScopeZoom.ApplyWheel(slider, Input);
        ScopeCamera.FieldOfView = slider.Value;
    }

    protected IEnumerator FlashMuzzle(float seconds)
    {
        MuzzleSmoke?.Emit(1);
        if (MuzzleFlash is null)
            yield break;
        MuzzleFlash.Transform.LocalEulerAngles = new Vector3(0, 0, RandomSource.Shared.Range(0f, 360f));
        MuzzleFlash.SetActive(true);
        yield return Wait.Seconds(seconds);
        MuzzleFlash.SetActive(false);
    }

    protected void StartMuzzleFlash(float seconds)
    {
        StartSequence(FlashMuzzle(seconds));
        if (Shot is not null)
            Shot.CurrentMuzzle = MuzzleFlash?.Transform;
    }

    protected IEnumerator EjectShell(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        if (ShellTemplate is null)
            yield break;
        Transform at = ShellPosition ?? Transform;
        SceneObject shell = Copy(ShellTemplate, at.Position, at.Rotation);
        if (shell.GetComponent<RigidBody>() is { } body)
        {
            body.AddRelativeForce(CaseForce);
            body.AddRelativeTorque(CaseTorque);
        }
        // Cases would pile up over a long hunt; they go once they have settled.
        Remove(shell, CaseLifetime);
    }

    protected IEnumerator HideMagazine(float waitTime)
    {
        Magazine?.SetActive(false);
        yield return Wait.Seconds(waitTime);
        Magazine?.SetActive(true);
    }

    /// <summary>
    /// An empty clip fires nothing, even while the reserve holds cartridges that a refused reload has
    /// not brought in yet (a gun run dry once, or a reload turned down this frame): the trigger
    /// clicks and asks for a reload instead of sending a shot the clip does not hold.
    /// </summary>
    protected bool RefuseEmptyClip()
    {
        if (CurrentAmmo > 0)
            return false;
        if (!WeaponAudioPlaying)
            PlayEmptyClick();
        Reload();
        return true;
    }

    /// <summary>The reload button asks for a reload when the clip is not full and the reserve has cartridges.</summary>
    protected void ReloadButtonRule()
    {
        if (InputControls.ReloadHeld && CurrentAmmo != ClipSize && Ammo >= 1)
            Reload();
    }
}
