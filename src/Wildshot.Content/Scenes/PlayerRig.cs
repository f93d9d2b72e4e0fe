using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The first-person player of the level scene:
/// "Player" (tag "Player": mover, controller, weapon inventory, yaw look) → "Head" (head bob) →
/// "RecoilCamera" (pitch look) → "PlayerCamera" (the main camera at eye height, 1.75 standing) →
/// "WeaponCamera" (depth-only, draws the Weapon layer) → "WeaponRoot" (weapon sway and bob) → the guns.
/// The guns themselves, the firing point and the HUD are added by their own builders.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>Field of view of the main camera; the weapon camera starts at the guns' own normal view.</summary>
    public const float ViewFieldOfView = 60f;

    /// <summary>Mover radius: narrow enough for a watchtower's ladder gap.</summary>
    public const float MoverRadius = 0.35f;

    private PlayerRig() { }

    public SceneObject Player { get; private init; } = null!;
    public PlayerController Controller { get; private init; } = null!;
    public CharacterMover Mover { get; private init; } = null!;
    public WeaponSelector Inventory { get; private init; } = null!;
    public YawLook YawLook { get; private init; } = null!;
    public SceneObject Head { get; private init; } = null!;
    public PitchLook PitchLook { get; private init; } = null!;
    public SceneObject PlayerCamera { get; private init; } = null!;
    public Camera MainCamera { get; private init; } = null!;
    public Camera WeaponCamera { get; private init; } = null!;
    public SceneObject WeaponRoot { get; private init; } = null!;

    /// <summary>Builds the player under <paramref name="parent"/> (the scene root when null).</summary>
    public static PlayerRig Build(Scene scene, ContentKit kit, SceneObject? parent = null)
    {
        SceneObject player = scene.CreateObject("Player", parent);
        player.Tag = "Player";
        player.Layer = Layers.Player;
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = MoverRadius;
        mover.Height = 2f;
        mover.Center = new Vector3(0, 1f, 0);
        mover.CollisionMask = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);
        var inventory = player.AddComponent<WeaponSelector>();
        var yaw = player.AddComponent<YawLook>();

        SceneObject head = scene.CreateObject("Head", player);
        head.AddComponent<AnimationController>().StateMachine = PlayerAnimations.HeadMachine();
        SceneObject recoil = scene.CreateObject("RecoilCamera", head);
        var pitch = recoil.AddComponent<PitchLook>();

        SceneObject camera = scene.CreateObject("PlayerCamera", recoil);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = ViewFieldOfView;
        view.NearClip = 0.1f;
        view.BackgroundColor = new Color(0.02f, 0.08f, 0.03f);
        view.CullingMask = ~(1 << Layers.Weapon);
        pitch.EyePivot = camera.Transform;

        SceneObject weaponCameraObject = scene.CreateObject("WeaponCamera", camera);
        var weaponCamera = weaponCameraObject.AddComponent<Camera>();
        weaponCamera.Clear = CameraClear.DepthOnly;
        weaponCamera.CullingMask = 1 << Layers.Weapon;
        weaponCamera.Depth = 1;
        weaponCamera.FieldOfView = GunRigs.WeaponViewFieldOfView;
        weaponCamera.NearClip = 0.02f;
        weaponCamera.FarClip = 20f;

        SceneObject weaponRoot = scene.CreateObject("WeaponRoot", weaponCameraObject);
        weaponRoot.Layer = Layers.Weapon;
        weaponRoot.AddComponent<AnimationController>().StateMachine = PlayerAnimations.WeaponMachine();

        var controller = player.AddComponent<PlayerController>();
        controller.MainCamera = view;
        controller.LookCamera = recoil.Transform;
        controller.RecoilCamera = recoil;
        controller.WeaponRoot = weaponRoot;
        controller.Head = head;
        controller.FootstepSource = player.AddComponent<AudioSource>();
        controller.FootstepSource.Volume = 0.5f;
        controller.BodySoundSource = player.AddComponent<AudioSource>();
        controller.WalkLoop = kit.Sounds["StepsWalk"].Clip;
        controller.RunLoop = kit.Sounds["StepsRun"].Clip;
        controller.CrouchLoop = kit.Sounds["StepsCrouch"].Clip;
        controller.ClimbLoop = kit.Sounds["StepsClimb"].Clip;
        controller.JumpClip = kit.Sounds["Jump"].Clip;
        controller.LandClip = kit.Sounds["Land"].Clip;
        controller.HurtSounds = kit.Sounds.Values.Where(s => s.Name.StartsWith("Hurt", StringComparison.Ordinal))
            .OrderBy(s => s.Name, StringComparer.Ordinal).Select(s => (AudioClip?)s.Clip).ToArray();
        // A drop of a watchtower's height hurts a little; a fall off a cliff hurts a lot.
        controller.FallDamage = 50f;
        controller.FallThreshold = 1.2f;

        return new PlayerRig
        {
            Player = player,
            Controller = controller,
            Mover = mover,
            Inventory = inventory,
            YawLook = yaw,
            Head = head,
            PitchLook = pitch,
            PlayerCamera = camera,
            MainCamera = view,
            WeaponCamera = weaponCamera,
            WeaponRoot = weaponRoot,
        };
    }
}
