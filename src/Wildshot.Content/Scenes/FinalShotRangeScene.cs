using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Scenes;

/// <summary>
/// A test ground for the projectiles: a meadow, a deer standing broadside 80 m ahead and a marksman
/// whose rifle fires one final shot at its heart a second after the start, so that the bullet camera,
/// the hit and the kill camera play out. The level controller only holds the kill count: the range
/// never ends a level and never pays.
/// </summary>
public static class FinalShotRangeScene
{
    public const string Name = "FinalShotRange";

    public const float TargetDistance = 80f;

    public static void Build(Scene scene)
    {
        // A practice range: its kill wins a level of its own, which must never pay into the player's save.
        SavedProgress.Store = new MemoryProgressStore();
        ContentKit kit = ContentKit.Shared;
        RenderSettings look = scene.Render;
        look.SkyTopColor = new Color(0.32f, 0.52f, 0.82f);
        look.SkyHorizonColor = new Color(0.75f, 0.82f, 0.86f);
        look.FogColor = look.SkyHorizonColor;
        look.FogStart = 120;
        look.FogEnd = 400;
        look.AmbientColor = new Color(0.45f, 0.47f, 0.5f);

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.3f, -0.7f, 0.6f)));
        sun.AddComponent<Light>().Color = new Color(1f, 0.95f, 0.85f);

        SceneObject ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 50);
        Models.Draw(ground, Models.Mesh("RangeGround", b => b.Box(Vector3.Zero, new Vector3(300, 1, 400), new Color(0.36f, 0.55f, 0.22f))), kit.Materials.Lit);
        ground.AddComponent<BoxCollider>().Size = new Vector3(300, 1, 400);

        SceneObject controller = scene.CreateObject("GameManager");
        GameManager game = controller.AddComponent<GameManager>();
        game.KillTargets = [1];
        game.TotalKills = 1;
        scene.CreateObject("PlayerHealth").AddComponent<PlayerHealthController>().Health = 100;

        SceneObject canvas = scene.CreateObject(ProjectileImpact.CanvasName);
        canvas.AddComponent<Canvas>();
        SceneObject aim = scene.CreateObject("AimZoom", canvas);
        aim.AddComponent<RectTransform>().Stretch();
        game.ScopeOverlay = aim.AddComponent<Image>();
        game.ScopeOverlay.Color = new Color(0, 0, 0, 0);
        game.ScopeOverlay.RaycastTarget = false;
        game.ScopeOverlay.Enabled = false;
        SceneObject label = scene.CreateObject("GunShotText", canvas);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 50), new Vector2(0, -90));
        game.ShotMessageText = label.AddComponent<Label>();
        game.ShotMessageText.Content = "Head Shot";
        game.ShotMessageText.FontSize = 36;
        game.ShotMessageText.Bold = true;
        game.ShotMessageText.Color = new Color(1f, 0.84f, 0.3f);
        label.SetActive(false);

        SceneObject player = scene.CreateObject("Player");
        player.Tag = "Player";
        SceneObject eye = scene.CreateObject("PlayerCamera", player);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0, GameplayScene.EyeHeight, 0);
        Camera view = eye.AddComponent<Camera>();
        view.FieldOfView = 30;
        game.PlayerCameras = [view];
        var marksman = player.AddComponent<PlayerController>();
        marksman.MainCamera = view;
        // The range's player only stands and holds the camera the shot's cameras replace.
        marksman.Enabled = false;
        SceneObject muzzle = scene.CreateObject("FiringPoint", eye);
        RaycastShot shot = muzzle.AddComponent<RaycastShot>();

        CreatureModel model = kit.Creature("Deer");
        SceneObject deer = scene.Copy(model.Template, new Vector3(0, 0, TargetDistance), Rotations.FromEuler(0, 90, 0));
        CreatureAI ai = deer.AddComponent<CreatureAI>();
        ai.HitPoints = 100;
        // The kill camera shows the carcass where the deer fell, as on a level.
        ai.DeadBody = model.DeadBody;

        ProjectileTemplates templates = ProjectileRigs.Build(scene, kit, game, shot);
        var shooter = player.AddComponent<FinalShotMarksman>();
        shooter.Bullet = templates.Bullet;
        shooter.Muzzle = muzzle.Transform;
        shooter.Target = deer.GetComponentsInChildren<Collider>().First(c => c.Object.CompareTag("Heart"));
    }
}

/// <summary>Fires the range's one final shot at the target's heart after a real-time delay.</summary>
internal sealed class FinalShotMarksman : Component
{
    public SceneObject? Bullet { get; set; }

    public Transform? Muzzle { get; set; }

    public Collider? Target { get; set; }

    public float DelaySeconds { get; set; } = 1f;

    // The final bullet gains about 60 m/s per physics step: 3000 m/s².
    private const float FinalShotAcceleration = 3000f;

    private float _waited;
    private bool _fired;

    protected override void OnStart()
    {
        PlayerController.Instance = GetComponent<PlayerController>();
        RaycastShot.Instance = Muzzle?.Object.GetComponent<RaycastShot>();
    }

    protected override void OnFrame()
    {
        _waited += Time.UnscaledDeltaTime;
        if (_fired || _waited < DelaySeconds || Bullet is null || Muzzle is null || Target is null)
            return;
        _fired = true;
        Vector3 heart = Target.Transform.TransformPoint(Target.Center);
        Vector3 from = Muzzle.Position;
        // Aim above the heart by the drop over the flight.
        float flight = MathF.Sqrt(2 * Vector3.Distance(from, heart) / FinalShotAcceleration);
        heart.Y += 0.5f * 9.81f * flight * flight;
        Muzzle.Rotation = Rotations.LookRotation(Vector3.Normalize(heart - from));
        // The aim rests on the heart: this is the final shot.
        GameManager.IsEnemyDetected = true;
        Copy(Bullet, from, Muzzle.Rotation);
    }
}
