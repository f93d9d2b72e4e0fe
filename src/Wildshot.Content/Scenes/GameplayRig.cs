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
    private GameplayRig(GameManager game, TimerController timer, PlayerRig player, WeaponRig weapons)
    {
        Game = game;
        Timer = timer;
        Player = player;
        Weapons = weapons;
    }

    public PlayerRig Player { get; }

    public GameManager Game { get; }

    public TimerController Timer { get; }

    public WeaponRig Weapons { get; }

    public static GameplayRig Build(Scene scene, ContentKit kit)
    {
        SceneObject controller = scene.CreateObject("GameManager");
        var music = controller.AddComponent<AudioSource>();
        music.Clip = kit.Music["LevelMusic"].Clip;
        music.Loop = true;
        music.Group = AudioGroup.Music;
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

        PlayerRig playerRig = PlayerRig.Build(scene, kit);
        SceneObject player = playerRig.Player;
        WeaponRig weaponRig = WeaponRig.Build(scene, kit, player, playerRig.PlayerCamera, playerRig.WeaponRoot);
        game.Player = player.Transform;
        game.PlayerTransform = player.Transform;
        game.PlayerCamera = playerRig.PlayerCamera;
        game.FirstPersonController = player;
        game.PlayerCameras = [playerRig.MainCamera];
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

        playerRig.Controller.Jeep = jeep.Transform;
        return new GameplayRig(game, timer, playerRig, weaponRig);
    }
}
