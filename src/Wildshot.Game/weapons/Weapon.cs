using System.Collections;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// What every first-person gun shares: the pose it eases to each frame (retracted, running, aiming or
/// ready), the five state flags, the clip and reserve with their refill rule, the melee and grenade
/// turns, and the messages the weapon inventory sends ("doRetract", "doNormal", "pickAmmo").
/// The component sits on the gun's root; the gun's clip player sits on a child ("Rig"), so the clips
/// and the pose easing never drive the same node.
/// </summary>
public abstract class Weapon : Component
{
    /// <summary>Seconds after a reload starts before the jeep's enter button shows again.</summary>
    public const float EnterButtonHiddenSeconds = 2.5f;

    /// <summary>Scaled seconds between two grenade throws.</summary>
    public const float GrenadeInterval = 1f;

    /// <summary>Range of the random kick along the gun's local z on every shot.</summary>
    public const float KickMin = -0.05f, KickMax = -0.01f;

    public Vector3 NormalPosition;
    public Vector3 AimPosition;
    public Vector3 RetractPosition;
    public float AimFieldOfView = 45;
    public float NormalFieldOfView = 65;
    public float WeaponNormalFieldOfView = 32;
    public float WeaponAimFieldOfView = 20;

    /// <summary>Units per second of the pose moves; without a value the gun never moves between poses.</summary>
    public float Speed;

    /// <summary>Ready, reload, bolt and empty sounds.</summary>
    public AudioSource? WeaponAudio;

    /// <summary>The shot sound.</summary>
    public AudioSource? FireAudio;

    public AudioClip? EmptySound;
    public AudioClip? FireSound;
    public AudioClip? ReadySound;
    public AudioClip? ReloadSound;

    /// <summary>Played as the gun is put away ("doRetract"), when set.</summary>
    public AudioClip? HideSound;

    /// <summary>Camera recoil strength of the next shot.</summary>
    public float Recoil = 5;

    // The gun's clips, played and measured by name on its own clip player.
    public string FireClip = "fire";
    public string ReloadClip = "reload";
    public string ReadyClip = "ready";
    public string HideClip = "hide";

    /// <summary>Reserve cartridges; replaced on start from the level's kill target.</summary>
    public int Ammo = 200;

    /// <summary>Cartridges in the clip.</summary>
    public int CurrentAmmo = 20;

    /// <summary>Clip capacity; replaced on start by <see cref="CurrentAmmo"/>.</summary>
    public int ClipSize = 20;

    /// <summary>The depth-only camera that draws the gun.</summary>
    public Camera? WeaponCamera;

    /// <summary>Carries the pitch look that recoil raises.</summary>
    public SceneObject? RecoilCamera;

    public float RunXRotation = 20;
    public float RunYRotation;
    public Vector3 RunPosition;

    /// <summary>Grenade-throwing arms with their own clip player; they receive "throwstuff".</summary>
    public SceneObject? GrenadeThrower;

    /// <summary>Melee arms with their own clip player; they receive "melee".</summary>
    public SceneObject? MeleeWeapon;

    /// <summary>Carries the player controller and the weapon inventory.</summary>
    public SceneObject? Player;

    /// <summary>The travelling projectile copied on each shot.</summary>
    public SceneObject? ProjectileTemplate;

    /// <summary>Where and which way projectiles appear.</summary>
    public Transform? ProjectilePosition;

    public float NextFieldOfView;
    public float WeaponNextFieldOfView;

    /// <summary>Target local rotation of the gun, Euler degrees.</summary>
    public Vector3 WantedRotation;

    public bool CanAim = true;
    public bool CanFire = true;
    public bool CanReload = true;

    /// <summary>A melee or grenade turn holds the gun in the retracted pose.</summary>
    public bool Retract;

    public bool IsReloading;

    protected PlayerController? PlayerControl;
    protected WeaponSelector? Inventory;
    protected PitchLook? CameraController;
    protected ClipPlayer? Clips;

    /// <summary>The inventory this gun reports to, once linked.</summary>
    public WeaponSelector? LinkedInventory => Inventory;

    protected float DeltaTime => Time.DeltaTime;

    protected bool ClipPlaying => Clips is { IsPlaying: true };

    protected float ClipLength(string name) => Clips?.GetLength(name) ?? 0f;

    protected override void OnCreate()
    {
        PlayerControl = Player?.GetComponent<PlayerController>();
        Clips = Object.GetComponentInChildren<ClipPlayer>(includeInactive: true);
        CameraController = RecoilCamera?.GetComponent<PitchLook>();
    }

    /// <summary>"doRetract": the hide clip; the inventory deactivates the gun shortly after.</summary>
    public void DoRetract()
    {
        Clips?.Play(HideClip);
        if (HideSound is not null)
            WeaponAudio?.PlayOneShot(HideSound);
    }

    /// <summary>"doNormal": the gun has just been shown.</summary>
    public void DoNormal() => MakeReady();

    /// <summary>"pickAmmo": the inventory's new total for this gun becomes the reserve.</summary>
    public void PickAmmo(int inventoryAmmo) => Ammo = inventoryAmmo;

    /// <summary>Shows the jeep's enter button image again after a reload hid it.</summary>
    public void EnterButtonOn() => SetEnterButtonImage(true);

    /// <summary>Readies the gun: on every show and once more on start.</summary>
    public abstract void MakeReady();

    /// <summary>The reload request; refused while busy.</summary>
    public abstract void Reload();

    /// <summary>A gun hidden in the middle of a reload starts the reload over when shown; true when it did.</summary>
    protected bool RestartInterruptedReload()
    {
        if (!IsReloading)
            return false;
        IsReloading = false;
        Reload();
        return true;
    }

    /// <summary>The end of every gun's readying: the ready sound and clip, and the gun may aim and fire.</summary>
    protected void PlayReadyAndArm()
    {
        PlayOnWeaponAudio(ReadySound);
        Clips?.Play(ReadyClip);
        CanAim = true;
        CanFire = true;
    }

    /// <summary>A reload is refused while a clip plays, after the gun ran dry for good, or during another reload.</summary>
    protected bool ReloadRefused => ClipPlaying || !CanReload || IsReloading;

    /// <summary>
    /// The reload every gun shares: the jeep's enter button image goes off, the gun's own sequence (and
    /// the magazine's, where it drops one) starts, the reload sound and clip play, and the button comes
    /// back after <see cref="EnterButtonHiddenSeconds"/>.
    /// </summary>
    protected void StartReload(IEnumerator sequence, IEnumerator? magazine = null)
    {
        SetEnterButtonImage(false);
        StartSequence(sequence);
        if (magazine is not null)
            StartSequence(magazine);
        PlayOnWeaponAudio(ReloadSound);
        Clips?.Play(ReloadClip);
        CallLater(nameof(EnterButtonOn), EnterButtonHiddenSeconds);
    }

    /// <summary>The shot request.</summary>
    public abstract void Fire();

    /// <summary>
    /// The clip after a reload: the reserve pays for a whole clip, or for all it holds when that is
    /// less; cartridges left in the clip are discarded. The lower bound of the clamp is tested first.
    /// </summary>
    public static (int Clip, int Reserve) Refill(int clipSize, int oldClip, int reserve) =>
        (Numbers.Clamp(clipSize, clipSize - oldClip, reserve), reserve - Numbers.Clamp(clipSize, clipSize, reserve));

    protected void ApplyRefill(int oldClip) => (CurrentAmmo, Ammo) = Refill(ClipSize, oldClip, Ammo);

    /// <summary>
    /// An empty clip with cartridges in the reserve asks for a reload. The dry state is over once the
    /// reserve holds cartridges again, so a refusal it left behind (an empty click in the frame before
    /// a "pickAmmo") is lifted first; otherwise that one click would lock the gun out of reloads.
    /// </summary>
    protected void ReloadAfterPickUp()
    {
        CanReload = true;
        Reload();
    }

    /// <summary>The level's kill target, or 0 without a level controller.</summary>
    protected static int KillTarget => GameManager.Instance?.TotalKills ?? 0;

    protected void LinkInventory()
    {
        if (Inventory is not null)
            return;
        Inventory = Player?.GetComponent<WeaponSelector>();
        Inventory?.InitCurrentWeaponAmmo(Ammo);
    }

    protected void StartValues(int reserve)
    {
        Inventory ??= Player?.GetComponent<WeaponSelector>();
        Ammo = reserve;
        Inventory?.UpdateCurrentWeaponAmmo(Ammo);
        ClipSize = CurrentAmmo;
        NextFieldOfView = NormalFieldOfView;
        WeaponNextFieldOfView = WeaponNormalFieldOfView;
        Clips?.Stop();
        MakeReady();
    }

    protected void StopSounds()
    {
        WeaponAudio?.Stop();
        FireAudio?.Stop();
    }

    protected void PlayOnWeaponAudio(AudioClip? clip)
    {
        if (WeaponAudio is null)
            return;
        WeaponAudio.Clip = clip;
        WeaponAudio.Loop = false;
        WeaponAudio.Volume = 1;
        WeaponAudio.Play();
    }

    protected void PlayShotSound()
    {
        if (FireAudio is null)
            return;
        FireAudio.Clip = FireSound;
        FireAudio.Pitch = 0.9f + 0.1f * RandomSource.Shared.Value;
        FireAudio.Play();
    }

    protected void PlayEmptyClick()
    {
        if (WeaponAudio is not null && EmptySound is not null)
            WeaponAudio.PlayOneShot(EmptySound);
    }

    protected bool WeaponAudioPlaying => WeaponAudio is { IsPlaying: true };

    protected void Kickback()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = p.Z + RandomSource.Shared.Range(KickMin, KickMax) };
    }

    protected void CopyProjectile()
    {
        if (ProjectileTemplate is null)
            return;
        Transform at = ProjectilePosition ?? Transform;
        Copy(ProjectileTemplate, at.Position, at.Rotation);
    }

    protected static void SetEnterButtonImage(bool enabled)
    {
        if (GameManager.Instance?.EnterButton?.GetComponent<Image>() is { } image)
            image.Enabled = enabled;
    }


    protected void ShowCrosshair(bool show) => Inventory?.ShowCrosshair(show);

    /// <summary>Both views ease toward the targets the last pose chose; both values are read before either is written.</summary>
    protected void EaseBothViews()
    {
        Camera? main = PlayerController.Instance?.MainCamera;
        float t = 2 * DeltaTime;
        float mainView = main is null ? 0 : Numbers.Lerp(main.FieldOfView, NextFieldOfView, t);
        float weaponView = WeaponCamera is null ? 0 : Numbers.Lerp(WeaponCamera.FieldOfView, WeaponNextFieldOfView, t);
        if (main is not null)
            main.FieldOfView = mainView;
        if (WeaponCamera is not null)
            WeaponCamera.FieldOfView = weaponView;
    }

    protected void HandOffClipCount()
    {
        if (Inventory is not null)
            Inventory.CurrentAmmo = CurrentAmmo;
    }

    /// <summary>The "ThrowGrenade" and "Melee" buttons start their turns when the gun is idle.</summary>
    protected void GrenadeAndMelee()
    {
        if (Input.IsHeld("ThrowGrenade") && !ClipPlaying && Inventory is { Grenades: >= 1 } inventory && CanFire
            && Time.TimeSinceSceneLoad > inventory.LastGrenadeTime + GrenadeInterval)
        {
            inventory.LastGrenadeTime = (float)Time.TimeSinceSceneLoad;
            StartSequence(ThrowGrenadeSequence());
        }
        if (Input.IsHeld("Melee") && !ClipPlaying && CanFire)
            StartSequence(MeleeSequence());
    }

    /// <summary>
    /// Chooses the pose: retracted, running, aiming or ready, the first that holds. Returns which,
    /// so each gun adds its own scope, spread and recoil changes.
    /// </summary>
    protected WeaponPose ApplyPose(float retractDistance)
    {
        float d = Speed * DeltaTime;
        if (Retract)
        {
            CanAim = false;
            CanFire = false;
            MoveTowards(RetractPosition, retractDistance);
            NormalTargets();
            return WeaponPose.Retracted;
        }
        if (PlayerControl is { Running: true })
        {
            CanFire = false;
            MoveTowards(RunPosition, d);
            WantedRotation = new Vector3(RunXRotation, RunYRotation, 0);
            NormalTargets();
            return WeaponPose.Running;
        }
        if (InputControls.AimOn && CanAim)
        {
            CanFire = true;
            MoveTowards(AimPosition, d);
            WantedRotation = Vector3.Zero;
            NextFieldOfView = AimFieldOfView;
            WeaponNextFieldOfView = WeaponAimFieldOfView;
            return WeaponPose.Aiming;
        }
        CanFire = true;
        MoveTowards(NormalPosition, d);
        WantedRotation = Vector3.Zero;
        NormalTargets();
        return WeaponPose.Ready;
    }

    protected void TurnTowardWantedRotation()
    {
        float d = Speed * DeltaTime;
        Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, Rotations.FromEuler(WantedRotation), 3 * d);
    }

    private void NormalTargets()
    {
        NextFieldOfView = NormalFieldOfView;
        WeaponNextFieldOfView = WeaponNormalFieldOfView;
    }

    private void MoveTowards(Vector3 target, float maxDistance) =>
        Transform.LocalPosition = Vectors.MoveTowards(Transform.LocalPosition, target, maxDistance);

    /// <summary>The crosshair shows while the gun may fire and is not aimed (the scope or sights replace it).</summary>
    protected bool CrosshairWanted => WeaponNextFieldOfView != WeaponAimFieldOfView;

    private IEnumerator MeleeSequence()
    {
        if (MeleeWeapon is null || MeleeWeapon.ActiveInHierarchy)
            yield break;
        Retract = true;
        CanFire = false;
        MeleeWeapon.SetActive(true);
        MeleeWeapon.SendMessage("melee", null, MessageScope.ObjectAndDescendants, requireReceiver: true);
        yield return Wait.Seconds(DefaultClipLength(MeleeWeapon));
        Retract = false;
        CanAim = true;
        CanFire = true;
        MeleeWeapon.SetActive(false);
    }

    private IEnumerator ThrowGrenadeSequence()
    {
        CanFire = false;
        Retract = true;
        GrenadeThrower?.SetActive(true);
        GrenadeThrower?.SendMessage("throwstuff", null, MessageScope.ObjectAndDescendants, requireReceiver: true);
        yield return Wait.Seconds(GrenadeThrower is null ? 0 : DefaultClipLength(GrenadeThrower));
        Retract = false;
        CanAim = true;
        CanFire = true;
        GrenadeThrower?.SetActive(false);
    }

    private static float DefaultClipLength(SceneObject arms) =>
        arms.GetComponentInChildren<ClipPlayer>(includeInactive: true)?.DefaultClip?.Length ?? 0f;
}

/// <summary>The pose a weapon chose this frame.</summary>
public enum WeaponPose
{
    Retracted,
    Running,
    Aiming,
    Ready,
}
