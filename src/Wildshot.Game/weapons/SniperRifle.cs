using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The scoped bolt-action rifle. A shot with two or more cartridges in the clip launches a
/// travelling bullet and cycles the bolt, which throws out a spent case; the last cartridge goes
/// as an instant ray-cast shot with no bolt cycle. Aiming brings up the scope view.
/// </summary>
public sealed class SniperRifle : Firearm
{
    /// <summary>Seconds the muzzle flash shows.</summary>
    public const float MuzzleFlashSeconds = 0.05f;

    /// <summary>Reserve on start beyond the level's kill target.</summary>
    public const int SpareCartridges = 10;

    /// <summary>Camera recoil of a shot while aiming, and otherwise.</summary>
    public const float AimedRecoil = 1, HipRecoil = 5;

    /// <summary>The bolt clip, after every travelling bullet and at the end of a reload.</summary>
    public string EjectShellClip = "ejectshell";

    protected override void OnStart()
    {
        StartValues(KillTarget + SpareCartridges);
        ScopeStartValues();
    }

    public override void MakeReady()
    {
        StopSounds();
        HandSettingsToShot();
        LinkInventory();
        Inventory?.Crosshair?.SetActive(false);
        Clips?.Stop();
        // Hidden in the middle of a reload: the reload starts over.
        if (RestartInterruptedReload())
            return;
        Magazine?.SetActive(true);
        PlayReadyAndArm();
    }

    protected override void OnFrame()
    {
        FireDelay += DeltaTime;
        ReloadButtonRule();
        EaseBothViews();
        HandOffClipCount();
        GrenadeAndMelee();
        switch (ApplyPose(2 * Speed * DeltaTime))
        {
            case WeaponPose.Aiming:
                ScopeOn();
                Inaccuracy = SpreadAim;
                Recoil = AimedRecoil;
                break;
            case WeaponPose.Ready:
                ScopeOff();
                Inaccuracy = SpreadNormal;
                Recoil = HipRecoil;
                break;
        }
        // The zoom slider zooms this scope as it does the generic gun's.
        if (IsScoped)
            FollowZoomSlider();
        TurnTowardWantedRotation();
        if (CurrentAmmo <= 0)
        {
            if (Ammo <= 0)
                OutOfAmmunition();
            else
                ReloadAfterPickUp();
        }
        if (!IsReloading && CanFire)
        {
            Inventory?.Crosshair?.SetActive(CrosshairWanted);
            if (InputControls.ShootHeld && FireGateOpen)
                Fire();
        }
        else
        {
            Inventory?.Crosshair?.SetActive(false);
        }
    }

    private void ScopeOn()
    {
        if (ScopeCamera is null)
            return;
        ScopeCamera.Object.SetActive(true);
        SetMainCamera(false);
        ScopeReticle?.SetActive(true);
        SetSlider(true);
    }

    private void ScopeOff()
    {
        if (ScopeCamera is null)
            return;
        ScopeCamera.Object.SetActive(false);
        SetMainCamera(true);
        ScopeReticle?.SetActive(false);
        SetSlider(false);
    }

    /// <summary>Clip and reserve empty: no shots, an empty click on the trigger; a picked-up reserve allows a reload again.</summary>
    private void OutOfAmmunition()
    {
        CanFire = false;
        CanReload = false;
        if (InputControls.ShootHeld && FireGateOpen && !WeaponAudioPlaying)
            PlayEmptyClick();
        else
            CanReload = true;
    }

    public override void Fire()
    {
        FireDelay = 0;
        if (!ClipPlaying && !RefuseEmptyClip())
            StartSequence(FireSequence());
        if (CurrentAmmo <= 0)
            Reload();
    }

    private IEnumerator FireSequence()
    {
        float fireLength = ClipLength(FireClip);
        if (CurrentAmmo >= 2)
        {
            StartMuzzleFlash(MuzzleFlashSeconds);
            FinalShotStop.StopAimedCreature();
            CopyProjectile();
            PlayShotSound();
            Kickback();
            CameraController?.DoRecoil(Recoil);
            Clips?.Play(FireClip);
            CurrentAmmo -= 1;
            yield return Wait.Seconds(fireLength);
            // The bolt cycle.
            Clips?.Play(EjectShellClip);
            PlayOnWeaponAudio(ReadySound);
            StartSequence(EjectShell(ShellEjectDelay));
            yield return Wait.Seconds(ClipLength(EjectShellClip));
            yield break;
        }
        StartMuzzleFlash(MuzzleFlashSeconds);
        Shot?.Fire();
        Kickback();
        CameraController?.DoRecoil(Recoil);
        PlayShotSound();
        Clips?.Play(FireClip);
        CurrentAmmo -= 1;
        yield return Wait.Seconds(fireLength);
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
        if (Inventory is not null)
            Inventory.CanSwitch = false;
        IsReloading = true;
        if (PlayerControl is not null)
            PlayerControl.CanClimb = false;
        int oldClip = CurrentAmmo;
        CanAim = false;
        yield return Wait.Seconds(0.5f * length);
        ApplyRefill(oldClip);
        Inventory?.UpdateCurrentWeaponAmmo(Ammo);
        yield return Wait.Seconds(0.5f * length);
        PlayOnWeaponAudio(ReadySound);
        Clips?.Play(EjectShellClip);
        yield return Wait.Seconds(ClipLength(EjectShellClip));
        if (PlayerControl is not null)
            PlayerControl.CanClimb = true;
        IsReloading = false;
        CanAim = true;
        if (Inventory is not null)
            Inventory.CanSwitch = true;
    }
}
