/*
 * Creates the objects that run a level and joins them by reference. Build is the only way in,
 * since the constructor is private: it makes the GameManager first, then the timer, the health
 * holder, the player, the guns and the jeep, because the later builders take objects made earlier.
 * The finished rig bundles the parts that GameplayScene and GameplayInterface go on to fill with
 * level data and widgets.
 */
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
        // Not kept in the rig, so later code has to reach it through the scene.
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

        // Needs game and the player to be ready. game.Jeep is read straight after it, and swapping
        // the two lines would give the controller whatever Jeep held before the jeep was built.
        JeepRig.Build(scene, kit, game, player);
        playerRig.Controller.Jeep = game.Jeep;
        return new GameplayRig(game, timer, playerRig, weaponRig);
    }
}
