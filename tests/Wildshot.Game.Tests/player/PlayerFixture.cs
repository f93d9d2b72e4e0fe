using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// A flat ground with the player on it, as the level builds it: the mover, the controller, the
/// weapon inventory and the yaw look on "Player", the pitch look on "RecoilCamera", the main camera
/// under it, two audio sources, three hurt clips, the pain overlay, the health text, a jeep and its
/// enter button, and a level controller that records the failure. One physics step per frame unless told.
/// </summary>
public sealed class PlayerFixture
{
    public static readonly AudioClip WalkLoop = Clip("Walk", 0.6f);
    public static readonly AudioClip RunLoop = Clip("Run", 0.4f);
    public static readonly AudioClip CrouchLoop = Clip("Crouch", 0.8f);
    public static readonly AudioClip ClimbLoop = Clip("Climb", 0.5f);
    public static readonly AudioClip Jump = Clip("Jump", 0.2f);
    public static readonly AudioClip Land = Clip("Land", 0.2f);

    public PlayerFixture(float frameTime = GameTime.PhysicsStep, Action<Scene>? extra = null)
    {
        SavedProgress.Store = new MemoryProgressStore();
        Ads = new RecordingAdService();
        AdService.Provider = Ads;
        PlayerHealthController.PlayerHealth = 100;
        GameManager.Instance = null;
        PlayerController.Instance = null;
        InputControls.AimOn = false;
        Host = new HeadlessHost(frameTime);
        Host.Start(scene =>
        {
            SceneObject ground = scene.CreateObject("Terrain");
            ground.Layer = Layers.Terrain;
            ground.AddComponent<TerrainCollider>().HeightField =
                HeightField.FromFunction(33, 33, 2, (_, _) => 0, new Vector3(-32, 0, -32));

            SceneObject manager = scene.CreateObject("GameManager");
            Game = manager.AddComponent<GameManager>();
            Game.GameOverPanel = scene.CreateObject("GameOverPanel", manager);
            Game.GameOverPanel.SetActive(false);

            Player = scene.CreateObject("Player");
            Player.Tag = "Player";
            Player.Layer = Layers.Player;
            Player.Transform.Position = new Vector3(0, 0.02f, 0);
            Mover = Player.AddComponent<CharacterMover>();
            Mover.Center = new Vector3(0, 1, 0);
            Mover.Radius = 0.4f;
            Inventory = Player.AddComponent<WeaponSelector>();
            Yaw = Player.AddComponent<YawLook>();
            SceneObject recoil = scene.CreateObject("RecoilCamera", Player);
            Pitch = recoil.AddComponent<PitchLook>();
            SceneObject camera = scene.CreateObject("PlayerCamera", recoil);
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
            var view = camera.AddComponent<Camera>();

            SceneObject overlay = scene.CreateObject("PainOverlay");
            var painImage = overlay.AddComponent<Image>();
            overlay.SetActive(false);
            var health = scene.CreateObject("HealthText").AddComponent<Label>();

            Jeep = scene.CreateObject("Jeep");
            Jeep.Transform.Position = new Vector3(30, 0, 30);
            EnterButton = scene.CreateObject("EnterButton");

            Controller = Player.AddComponent<PlayerController>();
            Controller.MainCamera = view;
            Controller.LookCamera = recoil.Transform;
            Controller.RecoilCamera = recoil;
            Controller.HealthText = health;
            Controller.PainOverlay = painImage;
            Controller.HurtSounds = [Clip("Hurt0", 0.3f), Clip("Hurt1", 0.3f), Clip("Hurt2", 0.3f)];
            Controller.FootstepSource = Player.AddComponent<AudioSource>();
            Controller.BodySoundSource = Player.AddComponent<AudioSource>();
            Controller.WalkLoop = WalkLoop;
            Controller.RunLoop = RunLoop;
            Controller.CrouchLoop = CrouchLoop;
            Controller.ClimbLoop = ClimbLoop;
            Controller.JumpClip = Jump;
            Controller.LandClip = Land;
            Controller.Jeep = Jeep.Transform;
            Controller.EnterButton = EnterButton;
            extra?.Invoke(scene);
        });
    }

    public HeadlessHost Host { get; }

    public RecordingAdService Ads { get; }

    public GameManager Game { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public CharacterMover Mover { get; private set; } = null!;

    public PlayerController Controller { get; private set; } = null!;

    public WeaponSelector Inventory { get; private set; } = null!;

    public YawLook Yaw { get; private set; } = null!;

    public PitchLook Pitch { get; private set; } = null!;

    public SceneObject Jeep { get; private set; } = null!;

    public SceneObject EnterButton { get; private set; } = null!;

    public InputState Input => Host.Input;

    public Vector3 Position => Player.Transform.Position;

    /// <summary>Horizontal speed of the last move.</summary>
    public float GroundSpeed => new Vector2(Mover.Velocity.X, Mover.Velocity.Z).Length();

    /// <summary>Steps until the player stands on the ground (it starts a hair above it).</summary>
    public PlayerFixture Settle()
    {
        Assert.True(Host.StepUntil(() => Mover.IsGrounded, 200), "the player never reached the ground");
        // The landing moves still count as moving for a couple of frames; then the footsteps pause.
        Host.Step(10);
        return this;
    }

    /// <summary>Steps until a jump is allowed: past the first jump time and the interval after settling.</summary>
    public PlayerFixture PastFirstJumpTime()
    {
        Host.StepSeconds(1.6f);
        return this;
    }

    public static AudioClip Clip(string name, float seconds) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);
}
