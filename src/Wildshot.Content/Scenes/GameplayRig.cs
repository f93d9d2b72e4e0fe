using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The level scene's working parts outside the user interface: the level controller with its music
/// and click sources, the countdown and health holders, the player with its camera and weapon
/// holder, and the jeep.
/// </summary>
public sealed class GameplayRig
{
    private GameplayRig(GameManager game, TimerController timer, WeaponRig weapons)
    {
        Game = game;
        Timer = timer;
        Weapons = weapons;
    }

    public GameManager Game { get; }

    public TimerController Timer { get; }

    public WeaponRig Weapons { get; }

    public static GameplayRig Build(Scene scene, ContentKit kit)
    {
        SceneObject controller = scene.CreateObject("GameManager");
        var music = controller.AddComponent<AudioSource>();
        music.Clip = kit.Music["LevelMusic"].Clip;
        music.Loop = true;
        music.Volume = 0.6f;
        controller.AddComponent<AudioSource>();
        var game = controller.AddComponent<GameManager>();
        game.ClickSound = kit.Sounds["UiClick"].Clip;
        game.LevelEndClip = kit.Sounds["LevelEnd"].Clip;
        game.TallySound = controller.AddComponent<AudioSource>();
        game.TallySound.Clip = kit.Sounds["TallyCount"].Clip;
        game.TallySound.Loop = true;
        game.ZoomSound = controller.AddComponent<AudioSource>();
        game.ZoomClip = kit.Sounds["Zoom"].Clip;

        var timer = scene.CreateObject("Timer").AddComponent<TimerController>();
        scene.CreateObject("PlayerHealth").AddComponent<PlayerHealthController>().Health = 100;

        SceneObject player = scene.CreateObject("Player");
        player.Tag = "Player";
        SceneObject camera = scene.CreateObject("PlayerCamera", player);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0, GameplayScene.EyeHeight, 0);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60;
        view.BackgroundColor = new Color(0.02f, 0.08f, 0.03f);
        SceneObject weapons = scene.CreateObject("Weapons", camera);
        WeaponRig weaponRig = WeaponRig.Build(scene, kit, player, camera, weapons);
        game.Player = player.Transform;
        game.PlayerTransform = player.Transform;
        game.PlayerCamera = camera;
        game.FirstPersonController = player;
        game.PlayerCameras = [view];
        game.Weapons = weaponRig.Guns;

        VehicleModel jeepModel = kit.Vehicle("Jeep");
        SceneObject jeep = scene.Copy(jeepModel.Template, Vector3.Zero, Quaternion.Identity);
        jeep.Name = "Jeep";
        SceneObject driver = jeep.Transform.Find("Body/Driver")?.Object ?? scene.CreateObject("Driver", jeep);
        driver.SetActive(false);
        SceneObject exitPoint = scene.CreateObject("JeepExit", jeep);
        exitPoint.Transform.LocalPosition = new Vector3(-2.2f, 0, 0);
        SceneObject chaseCamera = scene.CreateObject("VehicleCamera", jeep);
        chaseCamera.Transform.LocalPosition = new Vector3(0, 3.5f, -8);
        chaseCamera.AddComponent<Camera>();
        chaseCamera.SetActive(false);
        // The kit's jeep is one dynamic body: it drops onto the ground and is then held still until driven.
        game.JeepBody = jeep.GetComponent<RigidBody>();
        game.Jeep = jeep.Transform;
        game.JeepDriver = driver;
        game.JeepExitPoint = exitPoint.Transform;
        game.VehicleCamera = chaseCamera;

        return new GameplayRig(game, timer, weaponRig);
    }
}
