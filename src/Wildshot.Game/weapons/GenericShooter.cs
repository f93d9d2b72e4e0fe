using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A configurable gun that fires a travelling projectile and throws out a spent case with every
/// shot: the assault rifle, the shotgun and the rocket launcher. The scope's field of view follows
/// the zoom slider; the shot never moves the camera; once the gun has run completely dry it refuses
/// every reload for the rest of the level.
/// </summary>
public sealed class GenericShooter : Firearm
{
    /// <summary>Seconds the muzzle flash shows.</summary>
    public const float MuzzleFlashSeconds = 0.1f;

    /// <summary>Playback speed given to the fire clip before each shot.</summary>
    public float FireAnimSpeed = 1.1f;

    public GenericShooter()
    {
        Speed = 1;
        Recoil = 0;
    }

    protected override void OnStart()
    {
        StartValues(2 * KillTarget);
        if (ScopeCamera is null)
            return;
        ScopeCamera.FieldOfView = ScopeFieldOfView;
        ScopeCamera.Object.SetActive(false);
        SetSlider(false);
        ScopeReticle?.SetActive(false);
    }

    public override void MakeReady()
    {
        ShowCrosshair(false);
        StopSounds();
        HandSettingsToShot();
        LinkInventory();
        Clips?.Stop();
        if (RestartInterruptedReload())
            return;
        Magazine?.SetActive(true);
        PlayReadyAndArm();
        ShowCrosshair(true);
    }

    protected override void OnFrame()
    {
        FireDelay += DeltaTime;
        FollowZoomSlider();
        ReloadButtonRule();
        if (Shot is not null)
            Shot.Inaccuracy = Inaccuracy;
        float t = 2 * DeltaTime;
        // While the scope view has the main camera switched off its field of view stays where it was.
        if (PlayerMainCamera is { IsActiveAndEnabled: true } current)
            current.FieldOfView = Numbers.Lerp(current.FieldOfView, NextFieldOfView, t);
        if (WeaponCamera is not null)
            WeaponCamera.FieldOfView = Numbers.Lerp(WeaponCamera.FieldOfView, WeaponNextFieldOfView, t);
        HandOffClipCount();
        GrenadeAndMelee();
        switch (ApplyPose(2 * Speed * DeltaTime))
        {
            case WeaponPose.Aiming:
                ScopeOn();
                Inaccuracy = SpreadAim;
                Recoil = 0;
                break;
            case WeaponPose.Ready:
                ScopeOff();
                Inaccuracy = SpreadNormal;
                Recoil = 0;
                break;
        }
        TurnTowardWantedRotation();
        if (CurrentAmmo <= 0)
        {
            if (Ammo <= 0)
                OutOfAmmunition();
            else
                Reload();
        }
        if (!IsReloading && CanFire)
        {
            ShowCrosshair(CrosshairWanted);
            if (InputControls.ShootHeld && FireGateOpen)
                Fire();
        }
        else
        {
            ShowCrosshair(false);
        }
    }

    private void ScopeOn()
    {
        if (ScopeCamera is null)
            return;
        ScopeCamera.Object.SetActive(true);
        ScopeReticle?.SetActive(true);
        SetMainCamera(false);
        SetSlider(true);
    }

    private void ScopeOff()
    {
        if (ScopeCamera is null)
            return;
        ScopeCamera.Object.SetActive(false);
        ScopeReticle?.SetActive(false);
        SetSlider(false);
        SetMainCamera(true);
    }

    /// <summary>Clip and reserve empty: no shots, an empty click, and no reload ever again this level.</summary>
    private void OutOfAmmunition()
    {
        CanFire = false;
        CanReload = false;
        if (InputControls.ShootHeld && FireGateOpen && !WeaponAudioPlaying)
            PlayEmptyClick();
    }

    public override void Fire()
    {
        FireDelay = 0;
        if (ClipPlaying)
            return;
        if (RefuseEmptyClip())
            return;
        Kickback();
        CameraController?.DoRecoil(Recoil);
        FinalShotStop.StopAimedCreature();
        StartMuzzleFlash(MuzzleFlashSeconds);
        CopyProjectile();
        PlayShotSound();
        Clips?.SetSpeed(FireClip, FireAnimSpeed);
        Clips?.Play(FireClip);
        CurrentAmmo -= 1;
        StartSequence(EjectShell(ShellEjectDelay));
        if (CurrentAmmo <= 0)
            Reload();
    }

    public override void Reload()
    {
        if (ReloadRefused)
            return;
        float length = ClipLength(ReloadClip);
        StartReload(ReloadSequence(length), HideMagazine(0.5f * length));
    }

    private IEnumerator ReloadSequence(float length)
    {
        if (PlayerControl is not null)
            PlayerControl.CanClimb = false;
        if (Inventory is not null)
            Inventory.CanSwitch = false;
        int oldClip = CurrentAmmo;
        IsReloading = true;
        CanAim = false;
        yield return Wait.Seconds(0.5f * length);
        ApplyRefill(oldClip);
        Inventory?.UpdateCurrentWeaponAmmo(Ammo);
        yield return Wait.Seconds(0.5f * length);
        IsReloading = false;
        CanAim = true;
        if (Inventory is not null)
            Inventory.CanSwitch = true;
        if (PlayerControl is not null)
            PlayerControl.CanClimb = true;
    }
}
