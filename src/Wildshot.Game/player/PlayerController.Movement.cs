using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

// The frame of the player: heading, ladder or walking mode, death, camera height, animation, the
// move itself, ground transitions, regeneration and the health text, in that order.
public sealed partial class PlayerController
{
    /// <summary>Fraction of a full stick, relative to the current speed, below which no footsteps sound.</summary>
    private const float FootstepThreshold = 0.1f;

    /// <summary>Forward speed in the player's axes above which "Fire2" runs.</summary>
    private const float RunForwardSpeed = 0.5f;

    /// <summary>A broken frame cannot make the fall faster than this (units per second).</summary>
    public const float TerminalFallSpeed = 60f;

    /// <summary>The animation parameter "speed" is damped with this fixed step each frame.</summary>
    private const float AnimationDampStep = 0.1f;

    private const float CameraEaseRate = 4f;

    /// <summary>Seconds before a landing sound may play again.</summary>
    private const float LandingSoundPause = 0.8f;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        double now = Time.TimeSinceStart;
        CharacterMover? mover = controller;

        UpdateEnterButton();

        // Heading: the look camera's yaw, flat.
        float yaw = (LookCamera ?? Transform).EulerAngles.Y;
        Vector3 forward = Rotations.Forward(Rotations.FromEuler(0, yaw, 0));
        var right = new Vector3(forward.Z, 0, -forward.X);

        float h = StickAxis("Horizontal");
        float v = StickAxis("Vertical");
        LocalVelocity = Transform.InverseTransformDirection(mover?.Velocity ?? Vector3.Zero);
        bool grounded = mover?.IsGrounded ?? false;

        if (OnLadder && !grounded && CanClimb)
            ClimbFrame(v);
        else
            WalkFrame(h, v, forward, right, grounded, dt, now);

        if (HitPoints <= 0 && !dying)
        {
            // The object goes at the end of the frame; the rest of this frame still runs.
            dying = true;
            KeepTheLastView();
            Engine.Remove(Object);
            GameManager.Instance?.GameOver();
        }

        bool cameraLive = MainCamera is { IsActiveAndEnabled: true };
        if (cameraLive)
            cameraEasedHeight = Numbers.Lerp(MainCamera!.Transform.LocalPosition.Y, cameraNextHeight, CameraEaseRate * dt);

        Animate(grounded);

        if (cameraLive)
        {
            Transform camera = MainCamera!.Transform;
            Vector3 local = camera.LocalPosition;
            camera.LocalPosition = new Vector3(local.X, cameraEasedHeight, local.Z);
        }

        MoveAndLand(mover, now);

        if (HitPoints < MaxHitPoints)
            HitPoints += RegenerationRate * dt;
        if (HealthText is not null)
        {
            // The text is made again only when the number shown changes.
            long shown = HealthNumber(HitPoints);
            if (shown != _healthShown)
            {
                _healthShown = shown;
                HealthText.Content = HealthDisplay(HitPoints);
            }
        }
    }

    /// <summary>
    /// The main camera outlives the player where it stood, without the weapon, so the failure panel
    /// shows over the last view rather than over nothing.
    /// </summary>
    private void KeepTheLastView()
    {
        if (MainCamera is not { } camera || !camera.Transform.IsChildOf(Transform))
            return;
        WeaponRoot?.SetActive(false);
        camera.Transform.SetParent(null, keepWorldPose: true);
    }

    private void UpdateEnterButton()
    {
        if (EnterButton is null || Jeep is null)
            return;
        bool near = Vector3.Distance(Jeep.Position, Transform.Position) <= EnterDistance;
        if (EnterButton.ActiveSelf != near)
            EnterButton.SetActive(near);
    }

    /// <summary>A stick axis as the game may use it: a broken value reads as rest, the rest is kept within -1..1.</summary>
    private float StickAxis(string axis)
    {
        float value = Input.GetAxis(axis);
        return float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    private void ClimbFrame(float v)
    {
        if (inventory is not null)
            inventory.HideWeapons = true;
        airTime = 0;
        crouching = false;

        if (speed > 0 && LocalVelocity.Length() / speed >= FootstepThreshold)
            LoopOn(FootstepSource, ClimbLoop, restart: false);
        else
            FootstepSource?.Stop();

        Vector3 toLadder = LadderPosition - Transform.Position;
        Vector3 pull = toLadder.Length() > 0.05f ? Vector3.Normalize(toLadder) : Vector3.Zero;
        if (rotateScript is not null)
        {
            rotateScript.Climbing = true;
            rotateScript.LadderForward = LadderForward;
        }
        Vector3 climb = v * ClimbDirection;
        Vector3 targetDirection = climb.LengthSquared() > 1e-10f ? Vector3.Normalize(climb) : Vector3.Zero;
        moveDirection = (targetDirection + pull) * ClimbSpeed;
    }

    private void WalkFrame(float h, float v, Vector3 forward, Vector3 right, bool grounded, float dt, double now)
    {
        if (inventory is not null)
            inventory.HideWeapons = false;
        if (rotateScript is not null)
            rotateScript.Climbing = false;

        // Any deflection of the stick gives full speed in its direction.
        Vector3 stick = h * right + v * forward;
        Vector3 targetVelocity = stick.LengthSquared() > 1e-10f ? Vector3.Normalize(stick) : Vector3.Zero;

        if (grounded)
        {
            airTime = 0;
            float height = crouching ? CrouchHeight : StandingHeight;
            if (controller is not null)
            {
                controller.Center = new Vector3(0, height * 0.5f, 0);
                controller.Height = height;
            }
            CanRun = canRunUncrouched = CanClimb = !crouching;
            cameraNextHeight = crouching ? CameraCrouchingHeight : CameraStandingHeight;

            bool jumped = Input.IsHeld("Jump") && now > nextJump;
            if (jumped)
            {
                nextJump = now + JumpInterval;
                moveDirection.Y = JumpSpeed;
                // Pausing the footsteps holds a source's one-shots too, and the footsteps pause on every
                // airborne frame: the jump's first sound goes on the source that is never paused.
                BodySoundSource?.PlayOneShot(JumpClip);
                if (crouching)
                    CrouchCheck();
            }
            weaponAnimator?.SetBool("jump", jumped);
            headAnimator?.SetBool("jump", jumped);

            // Footsteps follow the speed of the previous frame.
            if (speed > 0 && LocalVelocity.Length() / speed >= FootstepThreshold)
                ChooseFootsteps();
            else
                FootstepSource?.Pause();
        }
        else
        {
            airTime += dt;
            moveDirection.Y = Math.Max(moveDirection.Y - Gravity * dt, -TerminalFallSpeed);
            nextJump = now + JumpInterval;
            FootstepSource?.Pause();
        }

        Running = Input.IsHeld("Fire2") && CanRun && canRunUncrouched && LocalVelocity.Z > RunForwardSpeed;
        speed = Running ? RunSpeed : crouching ? CrouchSpeed : WalkSpeed;

        if (RespondsToInput)
        {
            targetVelocity *= speed;
            moveDirection.X = targetVelocity.X;
            moveDirection.Z = targetVelocity.Z;
        }
        else
        {
            moveDirection.X = 0;
            moveDirection.Z = 0;
        }
    }

    private void ChooseFootsteps()
    {
        AudioSource? source = FootstepSource;
        if (source is null)
            return;
        if (speed == RunSpeed)
        {
            if (source.Clip == WalkLoop || source.Clip == CrouchLoop)
                source.Clip = RunLoop;
        }
        else if (speed == CrouchSpeed)
        {
            if (source.Clip == WalkLoop || source.Clip == RunLoop)
                source.Clip = CrouchLoop;
        }
        else
            source.Clip = WalkLoop;
        LoopOn(source, source.Clip, restart: false);
    }

    private static void LoopOn(AudioSource? source, AudioClip? clip, bool restart)
    {
        if (source is null)
            return;
        if (source.Clip != clip)
            source.Clip = clip;
        if (restart || !source.IsPlaying)
        {
            source.Loop = true;
            source.Play();
        }
    }

    private void Animate(bool grounded)
    {
        float moving = LocalVelocity.Length();
        foreach (AnimationController? animator in (ReadOnlySpan<AnimationController?>)[weaponAnimator, headAnimator])
        {
            if (animator is null)
                continue;
            animator.SetBool("grounded", grounded);
            animator.SetFloat("speed", moving, SpeedDampTime, AnimationDampStep);
        }
    }

    private void MoveAndLand(CharacterMover? mover, double now)
    {
        if (mover is null)
            return;
        Vector3 before = Transform.Position;
        mover.Move(moveDirection * Time.DeltaTime);
        KeepOnTerrain(before);
        bool grounded = mover.IsGrounded;

        if (prevGrounded && !grounded)
            BodySoundSource?.PlayOneShot(JumpClip);
        else if (!prevGrounded && grounded)
        {
            if (airTime > FallThreshold)
                Damage(airTime * FallDamage * 2f);
            if (FootstepSource is not { IsPlaying: true } && now > nextLandingSound)
                BodySoundSource?.PlayOneShot(LandClip);
            nextLandingSound = now + LandingSoundPause;
        }
        prevGrounded = grounded;
    }

    /// <summary>
    /// The terrain's edge stops the player: a move that would leave the ground's extent is taken back.
    /// A capsule found below the ground (a broken frame) is set back on it.
    /// </summary>
    private void KeepOnTerrain(Vector3 before)
    {
        PhysicsWorld physics = Engine.Physics;
        Vector3 now = Transform.Position;
        TerrainCollider? under = physics.TerrainAt(now.X, now.Z);
        if (under is null)
        {
            if (physics.TerrainAt(before.X, before.Z) is not null)
                Transform.Position = before;
            return;
        }
        float ground = under.SampleHeight(now.X, now.Z);
        if (now.Y < ground - 0.05f)
            Transform.Position = new Vector3(now.X, ground, now.Z);
    }
}
