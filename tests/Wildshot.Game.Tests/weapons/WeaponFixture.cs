using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>Counts "Damage" and the other messages the weapons send, and holds hit points like a creature.</summary>
public sealed class DamageReceiver : Component
{
    public float Taken;
    public int Hits;

    public void Damage(float damage)
    {
        Taken += damage;
        Hits++;
    }
}

/// <summary>Answers "melee" or "throwstuff" by counting.</summary>
public sealed class ArmsReceiver : Component
{
    public int Melees;
    public int Throws;

    public void Melee() => Melees++;

    public void ThrowStuff() => Throws++;
}

/// <summary>
/// A small level with one gun: the level controller (kill target 5), the player with its inventory,
/// pitch look, main, weapon and scope cameras, the firing point, melee and grenade arms with their
/// default clips, the zoom slider and the jeep's enter button. The gun's clip player sits on its
/// "Rig" child with short clips of known lengths. Projectile and case templates are plain objects.
/// </summary>
public sealed class WeaponFixture
{
    public const float FireLength = 0.4f, ReloadLength = 2f, ReadyLength = 0.5f, HideLength = 0.4f, EjectLength = 0.8f;
    public const float MeleeLength = 0.5f, ThrowLength = 0.8f;
    public const int KillTarget = 5;

    public static readonly AudioClip Sound = AudioClip.FromSamples("Sound", new float[AudioClip.DefaultSampleRate / 10]);

    private readonly Action<Weapon>? _configure;

    public WeaponFixture(Func<SceneObject, Weapon> addWeapon, Action<Weapon>? configure = null, bool withScope = true, bool start = true)
    {
        SavedProgress.Store = new MemoryProgressStore();
        SavedProgress.LevelNo = 1;
        AdService.Provider = new RecordingAdService();
        GameManager.IsEnemyDetected = false;
        GameManager.Instance = null;
        PlayerController.Instance = null;
        InputControls.AimOn = false;
        InputControls.ShootHeld = false;
        InputControls.ReloadHeld = false;
        _configure = configure;
        Host = new HeadlessHost(1f / 60f);
        ProjectileTemplate = new SceneObject("BulletTemplate");
        TracerTemplate = new SceneObject("TracerTemplate");
        ShellTemplate = new SceneObject("CaseTemplate");
        ShellTemplate.AddComponent<RigidBody>().Mass = 1;
        Host.Start(scene => Build(scene, addWeapon, withScope));
        if (start)
        {
            // The inventory shows the stored "Equiped" gun after its hide delay; the gun starts the frame after.
            Assert.True(Host.StepUntil(() => Weapon.Object.ActiveInHierarchy, 120));
            Host.Step();
        }
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameManager Game { get; private set; } = null!;

    public Weapon Weapon { get; private set; } = null!;

    public WeaponSelector Inventory { get; private set; } = null!;

    public PlayerController Player { get; private set; } = null!;

    public PitchLook Look { get; private set; } = null!;

    public Camera MainCamera { get; private set; } = null!;

    public Camera WeaponCamera { get; private set; } = null!;

    public Camera? ScopeCamera { get; private set; }

    public SceneObject Reticle { get; private set; } = null!;

    public Slider Slider { get; private set; } = null!;

    public SceneObject Crosshair { get; private set; } = null!;

    public RaycastShot Shot { get; private set; } = null!;

    public ClipPlayer Clips { get; private set; } = null!;

    public SceneObject Muzzle { get; private set; } = null!;

    public SceneObject Magazine { get; private set; } = null!;

    public SceneObject LoadedArrow { get; private set; } = null!;

    public ArmsReceiver MeleeArms { get; private set; } = null!;

    public ArmsReceiver GrenadeArms { get; private set; } = null!;

    public Image EnterButtonImage { get; private set; } = null!;

    public SceneObject ProjectileTemplate { get; }

    public SceneObject ShellTemplate { get; }

    /// <summary>Copied once per shot ray that strikes something: the fixture's backstop catches every ray.</summary>
    public SceneObject TracerTemplate { get; }

    /// <summary>Shot rays fired so far (each leaves a tracer on the backstop).</summary>
    public int RayShots => Engine.ActiveScene.AllObjects().Count(o => o.Name == TracerTemplate.Name);

    public int Projectiles => Engine.ActiveScene.AllObjects().Count(o => o.Name == ProjectileTemplate.Name && !o.IsRemovalPending);

    public int Cases => Engine.ActiveScene.AllObjects().Count(o => o.Name == ShellTemplate.Name);

    /// <summary>Steps until the gun is idle and its fire gate open.</summary>
    public void ReadyToFire() =>
        Assert.True(Host.StepUntil(() => !Clips.IsPlaying && !Weapon.IsReloading && (Weapon is not Firearm gun || gun.FireDelay > 2 * FireLength), 600));

    /// <summary>Steps until the condition holds; returns the scaled seconds it took.</summary>
    public float SecondsUntil(Func<bool> condition, float limit = 20)
    {
        double start = Host.Time.TimeSinceSceneLoad;
        Assert.True(Host.StepUntil(condition, (int)(limit * 60)), "condition never held");
        return (float)(Host.Time.TimeSinceSceneLoad - start);
    }

    private void Build(Scene scene, Func<SceneObject, Weapon> addWeapon, bool withScope)
    {
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject controller = scene.CreateObject("GameManager");
        controller.AddComponent<AudioSource>();
        controller.AddComponent<AudioSource>();
        Game = controller.AddComponent<GameManager>();
        Game.KillTargets = [KillTarget];
        SceneObject enter = scene.CreateObject("EnterButton", canvas);
        EnterButtonImage = enter.AddComponent<Image>();
        Game.EnterButton = enter;
        Slider = scene.CreateObject("ScopeSlider", canvas).AddComponent<Slider>();
        Slider.MinValue = 5;
        Slider.MaxValue = 30;
        Slider.Value = 20;
        Game.ScopeSlider = Slider;
        Reticle = scene.CreateObject("ScopeReticle", canvas);
        Crosshair = scene.CreateObject("AIM", canvas);

        SceneObject player = scene.CreateObject("Player");
        player.Tag = "Player";
        Player = player.AddComponent<PlayerController>();
        // The player and the look hold only the fields the weapons read and write here: live, they would
        // walk, sway and ease the pitch under the test's feet.
        Player.Enabled = false;
        PlayerController.Instance = Player;
        Inventory = player.AddComponent<WeaponSelector>();
        Inventory.Crosshair = Crosshair;
        SceneObject recoil = scene.CreateObject("RecoilCamera", player);
        Look = recoil.AddComponent<PitchLook>();
        Look.Enabled = false;
        SceneObject eye = scene.CreateObject("PlayerCamera", recoil);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        MainCamera = eye.AddComponent<Camera>();
        MainCamera.FieldOfView = 65;
        Player.MainCamera = MainCamera;
        SceneObject weaponView = scene.CreateObject("WeaponCamera", eye);
        WeaponCamera = weaponView.AddComponent<Camera>();
        WeaponCamera.FieldOfView = 32;
        if (withScope)
        {
            ScopeCamera = scene.CreateObject("ScopeCamera", eye).AddComponent<Camera>();
            ScopeCamera.Object.SetActive(false);
        }
        SceneObject firingPoint = scene.CreateObject("FiringPoint", eye);
        Shot = firingPoint.AddComponent<RaycastShot>();
        Shot.LineTemplate = TracerTemplate;
        RaycastShot.Instance = Shot;
        // An untagged wall far ahead: every shot ray strikes it, and the aim check never finds a zone on it.
        SceneObject backstop = scene.CreateObject("Backstop");
        backstop.Transform.Position = new Vector3(0, 1.75f, 60);
        backstop.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 1);

        MeleeArms = Arms(scene, weaponView, "MeleeArms", "melee", MeleeLength);
        GrenadeArms = Arms(scene, weaponView, "GrenadeArms", "throw", ThrowLength);

        SceneObject gun = scene.CreateObject("Gun", weaponView);
        SceneObject rig = scene.CreateObject("Rig", gun);
        Clips = rig.AddComponent<ClipPlayer>();
        Clips.PlayAutomatically = false;
        foreach ((string name, float length) in new[] { ("fire", FireLength), ("reload", ReloadLength), ("ready", ReadyLength), ("hide", HideLength), ("ejectshell", EjectLength) })
            Clips.AddClip(new AnimationClip(name, length));
        Muzzle = scene.CreateObject("MuzzleFlash", rig);
        Muzzle.SetActive(false);
        Magazine = scene.CreateObject("Clip", rig);
        LoadedArrow = scene.CreateObject("LoadedArrow", rig);
        SceneObject muzzlePoint = scene.CreateObject("ProjectilePos", rig);
        SceneObject ejectPoint = scene.CreateObject("ShellEject", rig);

        Weapon = addWeapon(gun);
        Weapon.Player = player;
        Weapon.RecoilCamera = recoil;
        Weapon.WeaponCamera = WeaponCamera;
        Weapon.MeleeWeapon = MeleeArms.Object;
        Weapon.GrenadeThrower = GrenadeArms.Object;
        Weapon.ProjectileTemplate = ProjectileTemplate;
        Weapon.ProjectilePosition = muzzlePoint.Transform;
        Weapon.WeaponAudio = gun.AddComponent<AudioSource>();
        Weapon.FireAudio = gun.AddComponent<AudioSource>();
        Weapon.EmptySound = Weapon.FireSound = Weapon.ReadySound = Weapon.ReloadSound = Sound;
        Weapon.Speed = 1;
        Weapon.NormalPosition = new Vector3(0.1f, -0.1f, 0.3f);
        Weapon.AimPosition = new Vector3(0, -0.05f, 0.3f);
        Weapon.RetractPosition = new Vector3(0.1f, -0.5f, 0.2f);
        gun.Transform.LocalPosition = Weapon.NormalPosition;
        if (Weapon is Firearm firearm)
        {
            firearm.RayFirer = firingPoint;
            firearm.ScopeCamera = ScopeCamera;
            firearm.ScopeReticle = Reticle;
            firearm.MuzzleFlash = Muzzle;
            firearm.Magazine = Magazine;
            firearm.ShellTemplate = ShellTemplate;
            firearm.ShellPosition = ejectPoint.Transform;
            firearm.ShellEjectDelay = 0.1f;
        }
        if (Weapon is Crossbow crossbow)
            crossbow.Arrow = LoadedArrow;
        Inventory.Weapons = [gun];
        Game.Weapons = [gun];
        _configure?.Invoke(Weapon);
    }

    private static ArmsReceiver Arms(Scene scene, SceneObject parent, string name, string clip, float length)
    {
        SceneObject arms = scene.CreateObject(name, parent);
        var player = scene.CreateObject("Rig", arms).AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(clip, length));
        player.DefaultClip = player.GetClip(clip);
        var receiver = arms.AddComponent<ArmsReceiver>();
        arms.SetActive(false);
        return receiver;
    }
}
