/*
 * Builds the main menu scene in one pass through Build: light, ground, camera and scenery first,
 * then the hunter and the showcase, and last the controller and the interface, which need
 * references to what came before. The helper methods create objects under a parent and hand back
 * what the controller must drive; the scene starts with the shop group and the gun camera switched
 * off. Meshes are static and lazy, so the first build makes them and later builds reuse them.
 * Guns, stands, lamps and viewpoints are all made in the order of kit.Guns, and that shared index
 * ties a gun to its camera position.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The front-end scene "MainMenu": a clearing of the hunting grounds with the volcano behind it, the
/// menu's hunter, trees and the gun shop's cabin (shown once the player sets off); the shop's showcase
/// room, where the kit's guns lie on lit stands and the shop's camera glides from one to the next; and
/// the menu's interface (<see cref="MainMenuInterface"/>).
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Taken from GameManager rather than typed again, so the name registered here and the name
    /// used there cannot drift apart.
    /// </summary>
    public const string Name = GameManager.MainMenuScene;

    /// <summary>The guns' shop data, in the level's weapon order.</summary>
    public static readonly ShopGun[] ShopGuns =
    {
        new("Scoped Rifle", 0, Mobility: 55, Accuracy: 70, Range: 75, FireRate: 25, Damage: 50, UpgradePrices: [150, 300, 500]),
        new("Assault Rifle", 350, Mobility: 60, Accuracy: 55, Range: 60, FireRate: 70, Damage: 45, UpgradePrices: [250, 450, 700]),
        new("Shotgun", 900, Mobility: 50, Accuracy: 40, Range: 35, FireRate: 40, Damage: 70, UpgradePrices: [400, 650, 900]),
        new("Crossbow", 1600, Mobility: 65, Accuracy: 75, Range: 60, FireRate: 20, Damage: 75, UpgradePrices: [550, 850, 1200]),
        new("Rocket Launcher", 2800, Mobility: 30, Accuracy: 50, Range: 70, FireRate: 15, Damage: 90, UpgradePrices: [800, 1200, 1700]),
    };

    /// <summary>Statistic bonus of upgrade levels 0 to 3.</summary>
    public static readonly int[] UpgradeBonus = [0, 5, 10, 15];

    /// <summary>Where the intro character starts; it walks from here to the shop's door.</summary>
    public static readonly Vector3 CharacterStart = new(1.4f, 0, 0.5f);

    /// <summary>
    /// Feeds both the walker's movement and the playback rate of the walk clip in BuildCharacter,
    /// so changing it here keeps the two in step.
    /// </summary>
    public const float WalkSpeed = 2.4f;

    /// <summary>The showcase room lies out of sight of the clearing.</summary>
    public static readonly Vector3 ShowcaseOrigin = new(0, 0, -300);

    private static readonly Vector3 MenuCameraPosition = new(0, 1.6f, -5.5f);

    private static readonly Lazy<Mesh> GroundMesh = new(() =>
        Models.Mesh("MenuGround", b => b.Plane(new Vector2(700, 700), Palette.Forest.Ground), faceJitter: 0));

    /// <summary>
    /// The two tubes meet at height 38 with the same radius, 14, and the same 14 sides, so the
    /// slope has no gap. The glowing disc has the rim's radius, 9, and sits just under its top at
    /// 48. Change one of these numbers and its partner has to follow.
    /// </summary>
    private static readonly Lazy<Mesh> VolcanoMesh = new(() => Models.Mesh("MenuVolcano", b =>
    {
        b.Tube(new Vector3(0, 0, 0), new Vector3(0, 38, 0), 90, 14, Palette.Volcanic.Rock, 14, caps: false);
        b.Tube(new Vector3(0, 38, 0), new Vector3(0, 48, 0), 14, 9, Palette.Volcanic.RockDark, 14, caps: false);
        b.Cylinder(new Vector3(0, 47.6f, 0), 9, 0.4f, Color.FromHex(0xFF5A14), 14);
        b.Tube(new Vector3(-30, 0, 20), new Vector3(-22, 20, 10), 40, 8, Palette.Volcanic.RockDark, 10, caps: false);
    }));

    private static readonly Lazy<Mesh> SmokeMesh = new(() => Models.Mesh("MenuVolcanoSmoke", b =>
    {
        // Heights are measured from the volcano's foot, because the smoke hangs as a child at the
        // volcano's own origin. This puff reaches down to about 56 - 9 = 47, just inside the rim
        // at 48.
        b.Sphere(new Vector3(0, 56, 0), 9, new Color(0.45f, 0.42f, 0.4f), 8, 5, noise: 0.2f, noiseSeed: 3);
        b.Sphere(new Vector3(6, 66, 4), 11, new Color(0.55f, 0.52f, 0.5f), 8, 5, noise: 0.2f, noiseSeed: 4);
    }));

    private static readonly Lazy<Mesh> RoomMesh = new(() => Models.Mesh("ShowcaseRoom", b =>
    {
        // Boxes are given by centre and size: the floor's top is at 0.03 + 0.05 = 0.08, and the
        // walls run from 0 to 4, where the ceiling slab starts. Stands and viewpoints in
        // BuildShowcase must stay within x ±6.4 and z -3.2 to 4.9.
        Color wall = Color.FromHex(0x8A6A4A), floor = Color.FromHex(0x3A2A1E), trim = Color.FromHex(0x2A1C12);
        // The floor stands a little above the clearing's ground, which runs under the room.
        b.Box(new Vector3(0, 0.03f, 0), new Vector3(40, 0.1f, 40), floor);
        b.Box(new Vector3(0, 2, -3.2f), new Vector3(14, 4, 0.2f), wall);
        b.Box(new Vector3(-6.4f, 2, 0), new Vector3(0.2f, 4, 10), wall);
        b.Box(new Vector3(6.4f, 2, 0), new Vector3(0.2f, 4, 10), wall);
        b.Box(new Vector3(0, 2, 4.9f), new Vector3(14, 4, 0.2f), wall);
        b.Box(new Vector3(0, 4.05f, 0), new Vector3(14, 0.1f, 10), trim);
        b.Box(new Vector3(0, 0.4f, -3.05f), new Vector3(14, 0.8f, 0.1f), trim);
    }));

    private static readonly Lazy<Mesh> StandMesh = new(() => Models.Mesh("ShowcaseStand", b =>
    {
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.5f, 0.9f, 0.6f), Color.FromHex(0x6E4A2C));
        // The top slab spans 0.895 to 0.945, sinking slightly into the body that ends at 0.9. Guns
        // are hung at 1.1, so raising the stand means raising them too.
        b.Box(new Vector3(0, 0.92f, 0), new Vector3(1.6f, 0.05f, 0.7f), Color.FromHex(0x2F5A2F));
    }));

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        ContentKit kit = ContentKit.Shared;
        // First throws if the kit has no sky named "Day"; there is no fallback.
        SkyColors sky = kit.Skies.First(s => s.Name == "Day");
        sky.ApplyTo(scene.Render);
        // Set after ApplyTo, so these distances hold whatever the sky wrote. The volcano, about
        // 270 units from the camera, falls inside the fog range.
        scene.Render.FogStart = 120;
        scene.Render.FogEnd = 600;

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(-40, -35, 0);
        Light light = sun.AddComponent<Light>();
        light.Color = sky.Sun;
        light.Intensity = sky.SunIntensity;

        SceneObject ground = scene.CreateObject("Ground");
        Models.Draw(ground, GroundMesh.Value, kit.Materials.Lit);

        SceneObject cameraObject = scene.CreateObject("MenuCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        // The yaw of 12 degrees points almost straight at the volcano: it lies 60 across and 265.5
        // ahead, a bearing of about 12.7 degrees. Moving either one also means moving the gap that
        // PlaceTrees leaves.
        cameraObject.Transform.SetPositionAndRotation(MenuCameraPosition, Rotations.FromEuler(-4, 12, 0));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 800;

        // The volcano stands behind the clearing while the main menu shows.
        SceneObject volcano = scene.CreateObject("Volcano");
        volcano.Transform.Position = new Vector3(60, 0, 260);
        Models.Draw(volcano, VolcanoMesh.Value, kit.Materials.Lit);
        Models.Draw(scene.CreateObject("VolcanoSmoke", volcano), SmokeMesh.Value, kit.Materials.Lit);

        PlaceTrees(scene, kit);

        // Kept apart from the shop's scenery so that the controller can show or hide each group by
        // itself.
        SceneObject mainScenery = scene.CreateObject("MainMenuScenery");
        Place(scene, kit, "Fence", mainScenery, new Vector3(3.5f, 0, 5), 20);
        Place(scene, kit, "Boulder", mainScenery, new Vector3(-5, 0, 7), 0);
        Place(scene, kit, "Bush", mainScenery, new Vector3(2.2f, 0, 2.5f), 0);

        // The shop's cabin and its door, where the intro walk ends.
        SceneObject shopScenery = scene.CreateObject("GunShopScenery");
        Place(scene, kit, "Cabin", shopScenery, new Vector3(7, 0, 17), 200);
        SceneObject magic = scene.CreateObject("ShopDoor", shopScenery);
        magic.Tag = WaypointWalker.ArrivalTag;
        magic.Transform.Position = new Vector3(6.3f, 1, 13.6f);
        // The volume spans x 4.8 to 7.8 and z 12.85 to 14.35. The straight line between the two
        // waypoints crosses z 13.6 at x of about 4.9, so it enters near the left edge; shifting a
        // waypoint or the door can make the walk miss it.
        BoxCollider door = magic.AddComponent<BoxCollider>();
        door.Size = new Vector3(3, 2, 1.5f);
        door.IsTrigger = true;
        SceneObject waypoints = scene.CreateObject("IntroWaypoints", shopScenery);
        scene.CreateObject("IntroWaypoint1", waypoints).Transform.Position = new Vector3(3.2f, 0, 8);
        // Lies beyond the door, so the hunter passes through the trigger on the way instead of
        // stopping short of it.
        scene.CreateObject("IntroWaypoint2", waypoints).Transform.Position = new Vector3(6.6f, 0, 19);

        SceneObject character = BuildCharacter(scene, kit, waypoints.Transform);

        Showcase showcase = BuildShowcase(scene, kit, shopScenery);
        // One switch hides the cabin, door, waypoints, showcase room and gun camera, since all
        // hang under this object. The hunter does not, and stays visible.
        shopScenery.SetActive(false);

        SceneObject controllerObject = scene.CreateObject("MainMenuController");
        var music = controllerObject.AddComponent<AudioSource>();
        music.Clip = kit.Music["MenuMusic"].Clip;
        music.Loop = true;
        music.Group = AudioGroup.Music;
        music.Volume = 0.6f;
        controllerObject.AddComponent<AudioSource>();
        // The references are filled in after the component is added, so the controller cannot
        // count on them at the moment it is attached.
        var menu = controllerObject.AddComponent<MainMenuController>();
        menu.ClickSound = kit.Sounds["UiClick"].Clip;
        menu.MainMenuMusic = music.Clip;
        menu.SelectionMusic = kit.Music["GunShopMusic"].Clip;
        menu.Volcano = volcano;
        menu.IntroCharacter = character;
        menu.GunShopScenery = shopScenery;
        menu.MainMenuScenery = mainScenery;
        menu.GunCamera = showcase.Camera;
        scene.CreateObject("Ads").AddComponent<AdsBootstrap>();

        // Comes last because it takes the finished controller and the showcase's guns.
        MainMenuInterface.Build(scene, kit, menu, showcase.Guns);
    }

    private static void PlaceTrees(Scene scene, ContentKit kit)
    {
        SceneObject trees = scene.CreateObject("Trees");
        string[] kinds = ["Pine", "Oak", "Pine", "Birch", "Pine"];
        // The fixed seed gives the same wood on each build with the same runtime.
        var random = new Random(7);
        for (int i = 0; i < 46; i++)
        {
            float x = -70 + (float)random.NextDouble() * 140;
            float z = 12 + (float)random.NextDouble() * 90;
            // Keep the way to the shop and the view of the volcano open.
            if (x > -3 && x < 14 && z < 30)
                continue;
            // A skipped position is not drawn again, so fewer than 46 trees may be planted.
            if (x > 12 && x < 40 && z > 40)
                continue;
            // The yaw is drawn only for trees that are kept. Changing a gap therefore shifts the
            // random sequence and moves the trees after it.
            Place(scene, kit, kinds[i % kinds.Length], trees, new Vector3(x, 0, z), random.Next(360));
        }
        // These two are placed by hand and do not depend on the seed.
        Place(scene, kit, "Pine", trees, new Vector3(-8, 0, 6), 40);
        Place(scene, kit, "Oak", trees, new Vector3(-12, 0, 14), 10);
    }

    /// <summary>
    /// Copies a kit template under the parent, turned only about the vertical axis. Inactive
    /// children are searched as well, so a body on a hidden part is held still too.
    /// </summary>
    private static SceneObject Place(Scene scene, ContentKit kit, string template, SceneObject parent, Vector3 position, float yaw)
    {
        SceneObject copy = scene.Copy(kit.Template(template), position, Rotations.FromEuler(0, yaw, 0), parent.Transform);
        // Scenery only shows here; nothing falls or collides.
        foreach (RigidBody body in copy.GetComponentsInChildren<RigidBody>(includeInactive: true))
            body.IsKinematic = true;
        return copy;
    }

    /// <summary>The hunter: idle until "play", then walking its waypoints; a kinematic body so the door's volume sees it.</summary>
    private static SceneObject BuildCharacter(Scene scene, ContentKit kit, Transform waypoints)
    {
        SceneObject character = scene.Copy(kit.IntroCharacter, CharacterStart, Rotations.FromEuler(0, 160, 0));
        character.Name = "IntroCharacter";
        // Looked up by the template's name, because the copy has just been renamed.
        IReadOnlyList<PoseClip> clips = kit.ClipsOf(kit.IntroCharacter.Name);
        AnimationClip Clip(string name) => clips.First(c => c.Name == name).Clip;
        var animator = character.AddComponent<AnimationController>();
        // Starts idle. Walking needs only the walk flag, but returning needs walk off and idle on,
        // so clearing walk alone leaves the hunter walking. The walk clip plays at 2.4 / 1.4,
        // about 1.7 times its speed.
        animator.StateMachine = new AnimationStateMachine()
            .Bool(MainMenuController.IdleParameter, true).Bool(MainMenuController.WalkParameter)
            .State("idle", Clip("idle"))
            .State("walk", Clip("walk"), speed: WalkSpeed / 1.4f)
            .Transition("idle", "walk", When.True(MainMenuController.WalkParameter), 0.2f)
            .Transition("walk", "idle", When.False(MainMenuController.WalkParameter) & When.True(MainMenuController.IdleParameter), 0.2f);
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half the height, which puts the capsule's bottom at the feet.
        capsule.Center = new Vector3(0, 0.9f, 0);
        var body = character.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var walker = character.AddComponent<WaypointWalker>();
        walker.Waypoints = waypoints;
        walker.MoveSpeed = WalkSpeed;
        walker.RotationSpeed = 4;
        // Left off so the hunter stands still until something enables it; nothing here does.
        walker.Enabled = false;
        return character;
    }

    /// <summary>The showcase's gun models and its camera.</summary>
    public sealed record Showcase(SceneObject Camera, SceneObject[] Guns);

    /// <summary>
    /// Lays out one stand, gun, lamp and viewpoint per kit gun, then a camera at the first
    /// viewpoint. The kit must hold at least one gun, or reading viewpoints[0] throws.
    /// </summary>
    private static Showcase BuildShowcase(Scene scene, ContentKit kit, SceneObject parent)
    {
        SceneObject room = scene.CreateObject("ShowcaseRoom", parent);
        room.Transform.Position = ShowcaseOrigin;
        Models.Draw(room, RoomMesh.Value, kit.Materials.Lit);

        var guns = new SceneObject[kit.Guns.Count];
        var viewpoints = new Transform[kit.Guns.Count];
        SceneObject points = scene.CreateObject("ShowcaseViewpoints", room);
        Vector3 sideView = Rotations.Forward(ShowcaseMover.SecondWallHeading);
        for (int i = 0; i < kit.Guns.Count; i++)
        {
            // The first four guns lie along the back wall, the fifth by the side wall.
            bool back = i <= 3;
            // Back stands are 2.8 apart and centred on the room: index 0 is at x -4.2 and index 3
            // at 4.2. Any index above 3 gets the same side position, so a sixth gun would need a
            // place of its own.
            Vector3 stand = back ? ShowcaseOrigin + new Vector3(-4.2f + i * 2.8f, 0, -1.6f) : ShowcaseOrigin + new Vector3(-4.9f, 0, 2.2f);
            Quaternion facing = back ? Quaternion.Identity : Rotations.FromEuler(0, 90, 0);
            SceneObject standObject = scene.CreateObject($"ShowcaseStand{i}", room);
            standObject.Transform.SetPositionAndRotation(stand, facing);
            Models.Draw(standObject, StandMesh.Value, kit.Materials.Lit);

            SceneObject gun = scene.Copy(kit.Guns[i].Template, Vector3.Zero, Quaternion.Identity, standObject.Transform);
            gun.Name = $"ShowcaseGun{i}";
            gun.Transform.LocalPosition = new Vector3(0.3f, 1.1f, 0);
            // Side-on to the viewer, muzzle to the right.
            gun.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
            // Hides the arms that come with the gun's template; a gun without one of them is
            // passed over.
            foreach (string arm in new[] { "Rig/ArmL", "Rig/ArmR" })
                gun.Transform.Find(arm)?.Object.SetActive(false);
            foreach (RigidBody body in gun.GetComponentsInChildren<RigidBody>(includeInactive: true))
                body.IsKinematic = true;
            guns[i] = gun;

            SceneObject lamp = scene.CreateObject($"ShowcaseLamp{i}", room);
            // Hung 2.6 above the floor and 0.9 out from the stand towards the viewer, so the side
            // of the gun facing the camera is lit.
            lamp.Transform.Position = stand + new Vector3(0, 2.6f, 0) + (back ? new Vector3(0, 0, 0.9f) : new Vector3(0.9f, 0, 0));
            Light spot = lamp.AddComponent<Light>();
            spot.Kind = LightKind.Point;
            spot.Color = new Color(1f, 0.9f, 0.7f);
            spot.Intensity = 2.2f;
            spot.Range = 5;

            // Looking down -z, the world's +x is the view's left: the camera stands to the gun's left of centre so
            // the gun shows right of the statistics card.
            Vector3 view = back ? stand + new Vector3(0.55f, 1.22f, 2.7f) : stand - sideView * 2.7f + new Vector3(0, 1.22f, -0.55f);
            SceneObject point = scene.CreateObject($"ShowcaseViewpoint{i}", points);
            point.Transform.Position = view;
            viewpoints[i] = point.Transform;
        }

        SceneObject cameraObject = scene.CreateObject("GunCamera", parent);
        // The pitch is multiplied on the right, so it tilts the camera about its own axis before
        // the heading turns it.
        cameraObject.Transform.SetPositionAndRotation(viewpoints[0].Position, ShowcaseMover.FirstWallHeading * Rotations.FromEuler(-10, 0, 0));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.Depth = 1;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.12f, 0.09f, 0.07f);
        camera.ReplacesLowerViews = true;
        var mover = cameraObject.AddComponent<ShowcaseMover>();
        // Same order as the guns array, so one index picks both the gun and its viewpoint.
        mover.Targets = viewpoints;
        mover.Speed = 9;
        mover.RotationSpeed = 240;
        // Off in its own right as well as through its parent, so showing the shop's scenery does
        // not yet switch to this view.
        cameraObject.SetActive(false);
        return new Showcase(cameraObject, guns);
    }
}

/// <summary>What the shop shows of one gun: its name, price, five statistics and three upgrade prices.</summary>
public sealed record ShopGun(string Name, int Price, int Mobility, int Accuracy, int Range, int FireRate, int Damage, int[] UpgradePrices);
