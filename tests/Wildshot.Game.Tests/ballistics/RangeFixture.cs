using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// A shooting range on top of the level fixture: the player's main camera, the ray-cast shot's blood
/// template, the shot label and the scope overlay under the "Canvas", a target creature with one zone
/// collider 30 m ahead of the muzzle, and templates of a bullet, an arrow and a rocket as the weapons
/// copy them. The level is loaded and its objective confirmed, so time runs at scale 1.
/// </summary>
public sealed class RangeFixture
{
    /// <summary>Where shots start; the target's zone sits straight ahead along +z.</summary>
    public static readonly Vector3 Muzzle = new(0, 1, 0);

    public const float TargetDistance = 30f;

    public RangeFixture(string zoneTag = "Head", float hitPoints = 100, int equipped = 0, float frameTime = GameTime.PhysicsStep,
        Action<Scene>? extra = null)
    {
        Level = new LevelFixture(frameTime);
        SavedProgress.Equiped = equipped;
        Level.Engine.Scenes.Register(GameManager.LevelScene, scene =>
        {
            Level.Build(scene);
            BuildRange(scene, zoneTag, hitPoints);
            extra?.Invoke(scene);
        });
        Level.LoadAndConfirm();
        Host.Step();
        PlayerController.Instance = Level.Find("Player").GetComponent<PlayerController>();
        RaycastShot.Instance = Level.Find("FiringPoint").GetComponent<RaycastShot>();
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    public LevelFixture Level { get; }

    public HeadlessHost Host => Level.Host;

    public GameManager Game => Level.Game;

    public Camera MainCamera => PlayerController.Instance!.MainCamera!;

    public Image ScopeOverlay => Game.ScopeOverlay!;

    public SceneObject Target => Level.Find("Deer");

    public SceneObject Zone => Level.Find("Zone");

    public CreatureAI Creature => Target.GetComponent<CreatureAI>()!;

    public DamageRecorder Recorder => Target.GetComponent<DamageRecorder>()!;

    public SceneObject BloodTemplate { get; } = new("Blood");

    public SceneObject Bullet { get; } = Projectile("Bullet", mass: 0.01f, withCamera: true, p => p.AddComponent<SniperBullet>());

    public SceneObject Arrow { get; } = Projectile("Arrow", mass: 0.05f, withCamera: true, p => p.AddComponent<Arrow>());

    public SceneObject Rocket { get; } = Projectile("Rocket", mass: 0.1f, withCamera: true, p =>
    {
        p.AddComponent<SniperBullet>();
        p.AddComponent<RocketEffect>().Explosion = new SceneObject("Explosion");
    });

    /// <summary>Copies a projectile template at the muzzle, aimed at the target (or along the given rotation).</summary>
    public SceneObject Fire(SceneObject template, Vector3? from = null, Quaternion? rotation = null) =>
        Host.Engine.Copy(template, from ?? Muzzle, rotation ?? Quaternion.Identity);

    /// <summary>Sets up the final shot: the aim rests on a zone and the next kill completes the level.</summary>
    public void AimFinalShot()
    {
        GameManager.IsEnemyDetected = true;
        Game.Kills = Game.TotalKills - 1;
    }

    /// <summary>Live objects of the scene with this name (copies keep their template's name).</summary>
    public List<SceneObject> All(string name) =>
        Host.Engine.ActiveScene.AllObjects().Where(o => o.Name == name && !o.IsRemoved).ToList();

    public static SceneObject Projectile(string name, float mass, bool withCamera, Action<SceneObject> components)
    {
        var root = new SceneObject(name) { Tag = "Bullet" };
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.02f;
        var body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        body.ContinuousDetection = true;
        components(root);
        if (withCamera)
        {
            var cameraObject = new SceneObject("ActionCamera");
            cameraObject.Transform.SetParent(root.Transform, keepWorldPose: false);
            cameraObject.Transform.LocalPosition = new Vector3(0, 0.05f, -0.3f);
            cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<AnimationController>();
            cameraObject.SetActive(false);
            root.AddComponent<ActionCamera>().CameraObject = cameraObject;
        }
        return root;
    }

    private void BuildRange(Scene scene, string zoneTag, float hitPoints)
    {
        SceneObject player = scene.AllObjects().First(o => o.Name == "Player");
        SceneObject playerCamera = scene.AllObjects().First(o => o.Name == "PlayerCamera");
        player.AddComponent<PlayerController>().MainCamera = playerCamera.GetComponent<Camera>();
        SceneObject firingPoint = scene.CreateObject("FiringPoint", playerCamera);
        firingPoint.AddComponent<RaycastShot>().ImpactBlood = BloodTemplate;

        GameManager game = scene.AllObjects().First(o => o.Name == "GameManager").GetComponent<GameManager>()!;
        SceneObject canvas = scene.AllObjects().First(o => o.Name == "Canvas");
        SceneObject label = scene.CreateObject("GunShotText", canvas);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 50), new Vector2(0, -90));
        game.ShotMessageText = label.AddComponent<Label>();
        label.SetActive(false);
        SceneObject aim = scene.CreateObject("AimZoom", canvas);
        aim.AddComponent<RectTransform>().Stretch();
        game.ScopeOverlay = aim.AddComponent<Image>();
        game.ScopeOverlay.Enabled = false;

        SceneObject deer = scene.CreateObject("Deer");
        deer.Transform.Position = new Vector3(0, 0, TargetDistance);
        var body = deer.AddComponent<RigidBody>();
        body.IsKinematic = true;
        deer.AddComponent<CreatureAI>().HitPoints = hitPoints;
        deer.AddComponent<DamageRecorder>();
        SceneObject zone = scene.CreateObject("Zone", deer);
        zone.Tag = zoneTag;
        zone.Transform.LocalPosition = new Vector3(0, 1, 0);
        zone.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
    }
}

/// <summary>
/// A creature's damage receiver for the tests: records every "Damage", takes it off the creature's hit
/// points, and on the lethal hit counts the kill and sets the time scale back to 1, as a dying creature does.
/// </summary>
public sealed class DamageRecorder : Component
{
    public readonly List<float> Received = new();

    public void Damage(float damage)
    {
        Received.Add(damage);
        if (GetComponent<CreatureAI>() is not { } creature || creature.HitPoints <= 0)
            return;
        creature.HitPoints -= damage;
        if (creature.HitPoints > 0)
            return;
        GameManager.Instance!.KillsIncrement();
        Time.TimeScale = 1;
    }
}
