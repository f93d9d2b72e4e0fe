using System.Collections;
using System.Globalization;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The first-person player: walks, runs, crouches, jumps and climbs with the character mover, keeps
/// the hit points, and shows the jeep's enter button nearby. The weapons, projectiles and action
/// camera reach the main camera through <see cref="Instance"/>.
/// </summary>
public sealed partial class PlayerController : Component
{
    public static PlayerController? Instance;

    // ---- scene links ----------------------------------------------------------------------------

    /// <summary>The player's main camera; the weapons change its field of view and enabled flag.</summary>
    public Camera? MainCamera;

    /// <summary>The look camera; its yaw is the walking heading.</summary>
    public Transform? LookCamera;

    /// <summary>The node with the pitch look; a hurt sends it "dorecoil".</summary>
    public SceneObject? RecoilCamera;

    /// <summary>Shows the hit points over ten, as a whole number.</summary>
    public Label? HealthText;

    /// <summary>Hurt sounds, at least two; element 0 always holds the one played last.</summary>
    public AudioClip?[] HurtSounds = [];

    /// <summary>Pain overlay; its object is shown for <see cref="PainFlashSeconds"/> when hurt.</summary>
    public Widget? PainOverlay;

    /// <summary>Footstep and climbing loops.</summary>
    public AudioSource? FootstepSource;

    /// <summary>Hurt sounds, the jump sound (when a jump starts and when the feet leave the ground) and the landing sound.</summary>
    public AudioSource? BodySoundSource;

    public AudioClip? WalkLoop;
    public AudioClip? RunLoop;
    public AudioClip? CrouchLoop;
    public AudioClip? ClimbLoop;

    /// <summary>Played when a jump starts and when the mover leaves the ground.</summary>
    public AudioClip? JumpClip;

    public AudioClip? LandClip;

    /// <summary>Carries the weapon's animation controller (sway, bob).</summary>
    public SceneObject? WeaponRoot;

    /// <summary>Carries the head's animation controller (bob).</summary>
    public SceneObject? Head;

    /// <summary>Layers whose colliders keep a crouched player down (the player's own layer is left out).</summary>
    public int CeilingMask = Layers.DefaultRaycastMask & ~(1 << Layers.Player);

    /// <summary>The jeep; within <see cref="EnterDistance"/> of it the enter button shows.</summary>
    public Transform? Jeep;

    /// <summary>The button that enters the jeep.</summary>
    public SceneObject? EnterButton;

    // ---- tuning ---------------------------------------------------------------------------------

    /// <summary>When false the stick moves nothing; the weapon inventory sets it every frame.</summary>
    public bool RespondsToInput = true;

    /// <summary>Upward speed a jump gives, in units per second.</summary>
    public float JumpSpeed = 2f;

    /// <summary>No jump sooner than this many seconds after the last jump or the last airborne frame.</summary>
    public float JumpInterval = 1.5f;

    /// <summary>Hit points regained per second.</summary>
    public float RegenerationRate = 100f;

    /// <summary>A hurt may flash the pain overlay; false while the flash is up.</summary>
    public bool PainFlashReady = true;

    public float Gravity = 20f;
    public float WalkSpeed = 4f;
    public float RunSpeed = 8f;
    public float CrouchSpeed = 1f;

    /// <summary>Mover height while crouched and while standing.</summary>
    public float CrouchHeight = 1f;
    public float StandingHeight = 2f;

    /// <summary>Local height of the main camera while standing and while crouched.</summary>
    public float CameraStandingHeight = 1.75f;
    public float CameraCrouchingHeight = 0.9f;

    /// <summary>Damping time of the animation parameter "speed".</summary>
    public float SpeedDampTime = 2f;

    public float ClimbSpeed = 2f;

    /// <summary>Ladders can be climbed; false while crouched, cleared by the weapons during a reload.</summary>
    public bool CanClimb = true;

    /// <summary>Running is allowed; false while crouched.</summary>
    public bool CanRun = true;

    /// <summary>The player runs this frame; the weapons read it (no aiming while running).</summary>
    public bool Running;

    /// <summary>A hard landing deals seconds in the air x this x 2; 0 makes landings harmless.</summary>
    public float FallDamage;

    /// <summary>Seconds in the air above which a landing hurts.</summary>
    public float FallThreshold = 2f;

    /// <summary>Set by a ladder volume while the player is inside it.</summary>
    public bool OnLadder;

    /// <summary>Point the climber is pulled toward (ladder volume).</summary>
    public Vector3 LadderPosition;

    /// <summary>Facing handed to the yaw look while climbing (ladder volume).</summary>
    public Vector3 LadderForward;

    /// <summary>Climbing direction for a full forward stick (ladder volume).</summary>
    public Vector3 ClimbDirection;

    /// <summary>The mover's velocity in the player's own axes, refreshed each frame.</summary>
    public Vector3 LocalVelocity;

    /// <summary>The enter button shows at this distance from the jeep or closer.</summary>
    public const float EnterDistance = 5f;

    /// <summary>Seconds the pain overlay stays up.</summary>
    public const float PainFlashSeconds = 0.5f;

    /// <summary>Length of the ray upward that must be clear to crouch or stand up.</summary>
    public const float CeilingCheckLength = 2.2f;

    /// <summary>Regeneration cap and starting hit points.</summary>
    public const float MaxHitPoints = 1000f;

    public float HitPoints { get; set; } = MaxHitPoints;

    public bool IsCrouching => crouching;

    /// <summary>Velocity handed to the mover, in units per second.</summary>
    public Vector3 MoveDirection => moveDirection;

    /// <summary>Seconds since the mover was last grounded.</summary>
    public float AirTime => airTime;

    /// <summary>The mover walked with; null until created.</summary>
    public CharacterMover? Mover => controller;

    private double nextJump = 1.2;
    private float speed;
    private bool crouching;
    private bool canRunUncrouched = true;
    private Vector3 moveDirection;
    private float cameraNextHeight;
    private float cameraEasedHeight;
    private float airTime;
    private bool prevGrounded;
    private double nextLandingSound;
    private bool dying;
    private AnimationController? weaponAnimator;
    private AnimationController? headAnimator;
    private CharacterMover? controller;
    private YawLook? rotateScript;
    private WeaponSelector? inventory;

    protected override void OnCreate()
    {
        Instance = this;
        weaponAnimator = WeaponRoot?.GetComponent<AnimationController>();
        headAnimator = Head?.GetComponent<AnimationController>();
        controller = GetComponent<CharacterMover>();
        rotateScript = GetComponent<YawLook>();
        inventory = GetComponent<WeaponSelector>();
    }

    protected override void OnStart()
    {
        speed = WalkSpeed;
        cameraNextHeight = CameraStandingHeight;
    }

    protected override void OnRemove()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Crouches or stands up when the ray upward is clear; under a low ceiling nothing changes.</summary>
    public void CrouchCheck()
    {
        if (!Engine.Physics.Raycast(Transform.Position, Vector3.UnitY, CeilingCheckLength, out _, CeilingMask))
            crouching = !crouching;
    }

    /// <summary>Takes damage: kicks the view, may play a hurt sound and flash the pain overlay.</summary>
    public void Damage(float damage)
    {
        if (!float.IsFinite(damage))
            return;
        RecoilCamera?.SendMessage("dorecoil", damage / 3f, MessageScope.Object, requireReceiver: false);
        if (FootstepSource is not { IsPlaying: true } && HitPoints >= 0)
        {
            PlayHurtSound();
            if (PainFlashReady)
                StartSequence(PainFlash());
        }
        HitPoints -= damage;
    }

    private void PlayHurtSound()
    {
        if (HurtSounds.Length < 2 || BodySoundSource is null)
            return;
        // Element 0 holds the clip played last and is never drawn, so one clip never plays twice running.
        int n = RandomSource.Shared.Range(1, HurtSounds.Length);
        AudioClip? clip = HurtSounds[n];
        BodySoundSource.Clip = clip;
        BodySoundSource.Pitch = 0.9f + 0.1f * RandomSource.Shared.Value;
        BodySoundSource.Play();
        HurtSounds[n] = HurtSounds[0];
        HurtSounds[0] = clip;
    }

    private IEnumerator PainFlash()
    {
        PainFlashReady = false;
        PainOverlay?.Object.SetActive(true);
        yield return Wait.Seconds(PainFlashSeconds);
        PainOverlay?.Object.SetActive(false);
        PainFlashReady = true;
    }

    /// <summary>The health text: hit points over ten rounded to the nearest whole number, halves to the even one.</summary>
    public static string HealthDisplay(float hitPoints) => HealthNumber(hitPoints).ToString(CultureInfo.InvariantCulture);

    private static long HealthNumber(float hitPoints) => (long)MathF.Round(hitPoints / 10f, MidpointRounding.ToEven);

    // The number the health text shows now; none at first.
    private long _healthShown = long.MinValue;
}
