using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The crossbow: each shot launches an arrow and hides the arrow loaded on the bow until the middle
/// of the next reload. No scope, no muzzle flash, no spent case and no fire gate: a shot may follow
/// as soon as the fire clip has ended. It reloads only when its clip is empty.
/// </summary>
public sealed class Crossbow : Weapon
{
    /// <summary>Reserve on start beyond the level's kill target.</summary>
    public const int SpareArrows = 10;

    /// <summary>Units per second of the move into the retracted pose, whatever <see cref="Weapon.Speed"/> is.</summary>
    public const float RetractSpeed = 5;

    /// <summary>Share of the reload clip after which the new arrow sits on the bow.</summary>
    public const float ReloadRefillShare = 0.6f;

    /// <summary>The arrow model loaded on the bow.</summary>
    public SceneObject? Arrow;

    /// <summary>Playback speed given to the fire clip before each shot.</summary>
    public float FireAnimSpeed = 1.1f;

    public Crossbow() => Speed = 1;

    protected override void OnStart() => StartValues(KillTarget + SpareArrows);

    public override void MakeReady()
    {
        StopSounds();
        LinkInventory();
        ShowCrosshair(false);
        Clips?.Stop();
        if (RestartInterruptedReload())
            return;
        Arrow?.SetActive(true);
        PlayReadyAndArm();
    }

    protected override void OnFrame()
    {
        EaseBothViews();
        HandOffClipCount();
        GrenadeAndMelee();
        ApplyPose(RetractSpeed * DeltaTime);
        TurnTowardWantedRotation();
        if (CurrentAmmo <= 0)
        {
            if (Ammo <= 0)
                OutOfAmmunition();
            else
                ReloadAfterPickUp();
        }
        if (IsReloading || !CanFire)
        {
            ShowCrosshair(false);
            return;
        }
        ShowCrosshair(CrosshairWanted);
        if (InputControls.ShootHeld)
            Fire();
    }

    /// <summary>Clip and reserve empty: an empty click whenever the sound source is free; a picked-up reserve allows a reload.</summary>
    private void OutOfAmmunition()
    {
        CanFire = false;
        CanReload = false;
        if (InputControls.ShootHeld && !WeaponAudioPlaying)
            PlayEmptyClick();
        else
            CanReload = true;
    }

    public override void Fire()
    {
        if (ClipPlaying)
            return;
        // No arrow leaves an empty clip, even in the frame a refused reload left it empty.
        if (CurrentAmmo <= 0)
        {
            Reload();
            return;
        }
        Kickback();
        FinalShotStop.StopAimedCreature();
        CameraController?.DoRecoil(Recoil);
        Arrow?.SetActive(false);
        CopyProjectile();
        PlayShotSound();
        Clips?.SetSpeed(FireClip, FireAnimSpeed);
        Clips?.Play(FireClip);
        CurrentAmmo -= 1;
        if (CurrentAmmo <= 0)
            Reload();
    }

    public override void Reload()
    {
        if (ReloadRefused)
            return;
        StartReload(ReloadSequence(ClipLength(ReloadClip)));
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
        yield return Wait.Seconds(ReloadRefillShare * length);
        ApplyRefill(oldClip);
        Arrow?.SetActive(true);
        Inventory?.UpdateCurrentWeaponAmmo(Ammo);
        yield return Wait.Seconds((1 - ReloadRefillShare) * length);
        IsReloading = false;
        CanAim = true;
        if (Inventory is not null)
            Inventory.CanSwitch = true;
        if (PlayerControl is not null)
            PlayerControl.CanClimb = true;
    }
}
