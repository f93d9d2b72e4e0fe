/*
 * Checks getting into and out of the jeep, by direct calls and by the vehicle key. The constructor
 * registers a scene made of the fixture's level plus the jeep parts, loads it, confirms the start
 * and waits until the jeep is held. Recorders on the switched objects write each change to one log
 * together with the jeep's state at that moment, so a test compares the whole order of events as
 * text. Tests clear that log just before the step they examine.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class JeepTests
{
    private const string SceneName = "JeepLevel";

    /// <summary>Writes what became active or inactive, with the jeep's state at that moment, to a shared log.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        public Func<string> State = null!;

        protected override void OnEnable() => Log.Add($"{Object.Name} on {State()}");

        protected override void OnDisable() => Log.Add($"{Object.Name} off {State()}");
    }

    private readonly LevelFixture _level = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// These three are filled in while the scene is built. Loading the scene again replaces them,
    /// so they refer to the scene loaded last.
    /// </summary>
    private GameManager _game = null!;
    private Radar _radar = null!;
    private SceneObject _player = null!;

    public JeepTests()
    {
        _level.Engine.Scenes.Register(SceneName, scene =>
        {
            _level.Build(scene);
            AddJeepParts(scene);
        });
        // The scene has to be registered before it can be loaded, and the OK button must be
        // showing before it can be clicked.
        _level.Engine.LoadSceneImmediately(SceneName);
        Assert.True(_level.Host.StepUntil(() => _level.Showing("OKButton"), 1000));
        _level.Find("OKButton").GetComponent<Button>()!.Click();
        // The jeep falls for a second and is then held still.
        _level.Host.StepSeconds(GameManager.JeepSettleSeconds + 0.1f);
        // Drops what the recorders wrote while the level was being built and started.
        _log.Clear();
    }

    /// <summary>
    /// Adds what the fixture's level lacks for driving and hooks it up to the game manager. The
    /// lookups by name use First, which throws if the fixture does not build an object of that
    /// name.
    /// </summary>
    private void AddJeepParts(Scene scene)
    {
        SceneObject Named(string name) => scene.AllObjects().First(o => o.Name == name);
        _game = Named("GameManager").GetComponent<GameManager>()!;
        _player = Named("Player");
        SceneObject jeep = Named("Jeep");
        SceneObject canvas = Named("Canvas");

        _game.FirstPersonController = _player;
        _game.PlayerTransform = _player.Transform;
        SceneObject chase = scene.CreateObject("VehicleCamera");
        chase.AddComponent<Camera>();
        chase.SetActive(false);
        _game.VehicleCamera = chase;
        SceneObject driver = scene.CreateObject("Driver", jeep);
        driver.SetActive(false);
        _game.JeepDriver = driver;
        SceneObject exit = scene.CreateObject("JeepExit", jeep);
        exit.Transform.LocalPosition = new Vector3(-2.2f, 0.4f, 0);
        _game.JeepExitPoint = exit.Transform;
        _game.EnterButton = VehicleButton(scene, canvas, "EnterButton", _game.EnterJeep);
        _game.ExitButton = VehicleButton(scene, canvas, "ExitButton", _game.ExitJeep);

        SceneObject radarObject = scene.CreateObject("Radar", canvas);
        radarObject.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(150, 150));
        _radar = radarObject.AddComponent<Radar>();
        _radar.Target = _player.Transform;
        _game.Radar = _radar;

        // The recorders come last because State reads the jeep body, the radar and the exit point,
        // which must be set before the first change is logged.
        foreach (SceneObject watched in new[] { Named("PlayerCamera"), chase, _game.JeepControl!, _player, _game.EnterButton, _game.ExitButton, driver })
        {
            var recorder = watched.AddComponent<Recorder>();
            recorder.Log = _log;
            recorder.State = State;
        }
    }

    /// <summary>
    /// Both buttons are bound to the same "Vehicle" input and start switched off. Which one is
    /// active decides whether a key press enters or leaves.
    /// </summary>
    private static SceneObject VehicleButton(Scene scene, SceneObject canvas, string name, Action clicked)
    {
        SceneObject button = scene.CreateObject(name, canvas);
        button.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(110, 64), new Vector2(-230, -12));
        button.AddComponent<Image>();
        button.AddComponent<Button>().Clicked += clicked;
        ButtonShortcut.Bind(button, "Vehicle");
        button.SetActive(false);
        return button;
    }

    private string State()
    {
        string kinematic = _game.JeepBody!.IsKinematic ? "held" : "driven";
        string radar = _radar.Target?.Object.Name ?? "none";
        // A millimetre of tolerance absorbs rounding, since the exit point's position is worked
        // out through the jeep it hangs under.
        bool atExit = Vector3.Distance(_player.Transform.Position, _game.JeepExitPoint!.Position) < 1e-3f;
        return $"[{kinematic}, radar {radar}{(atExit ? ", at exit" : "")}]";
    }

    /// <summary>
    /// The step after letting go ends the press, so the next call counts as a new one.
    /// </summary>
    private void PressVehicleKey()
    {
        _level.Host.Input.SetButton("Vehicle", true);
        _level.Host.Step();
        _level.Host.Input.SetButton("Vehicle", false);
        _level.Host.Step();
    }

    [Fact]
    public void Entering_switches_view_controls_body_buttons_driver_and_radar_in_order()
    {
        _game.EnterButton!.SetActive(true);
        _log.Clear();
        _game.EnterJeep();

        // The bracketed state fixes the moments between the switches: the body is released after
        // the player goes off and before the enter button does. The radar still follows the player
        // in the last line and changes only after it.
        Assert.Equal(new[]
        {
            "PlayerCamera off [held, radar Player]",
            "VehicleCamera on [held, radar Player]",
            "JeepControl on [held, radar Player]",
            "Player off [held, radar Player]",
            "EnterButton off [driven, radar Player]",
            "ExitButton on [driven, radar Player]",
            "Driver on [driven, radar Player]",
        }, _log);
        Assert.Same(_game.Jeep, _radar.Target);
    }

    [Fact]
    public void Leaving_places_the_player_at_the_exit_point_and_holds_the_jeep_where_it_stands()
    {
        _game.EnterJeep();
        _level.Host.StepSeconds(0.5f);
        _log.Clear();
        _game.ExitJeep();

        // The player is moved before anything is switched, so the first line already reads "at
        // exit". The radar returns to the player before the driver goes off, and the body is held
        // just before the exit button goes off.
        Assert.Equal(new[]
        {
            "VehicleCamera off [driven, radar Jeep, at exit]",
            "JeepControl off [driven, radar Jeep, at exit]",
            "Player on [driven, radar Jeep, at exit]",
            "PlayerCamera on [driven, radar Jeep, at exit]",
            "Driver off [driven, radar Player, at exit]",
            "ExitButton off [held, radar Player, at exit]",
        }, _log);
        // The enter button is the player controller's to show again.
        Assert.False(_game.EnterButton!.ActiveInHierarchy);
        Vector3 held = _game.Jeep!.Position;
        _level.Host.StepSeconds(1);
        // Exact equality after a second shows that the body is held and neither rolls nor sinks.
        Assert.Equal(held, _game.Jeep.Position);
    }

    [Fact]
    public void Vehicle_key_enters_and_leaves_one_press_at_a_time()
    {
        // What the player controller does within reach of the jeep.
        _game.EnterButton!.SetActive(true);
        PressVehicleKey();
        Assert.True(_game.ExitButton!.ActiveInHierarchy);
        Assert.False(_game.JeepBody!.IsKinematic);
        // Further steps without the key show that one press does not enter and then leave again
        // through the exit button, which has just become active.
        _level.Host.Step(5);
        Assert.False(_game.JeepBody.IsKinematic);

        PressVehicleKey();
        Assert.True(_game.JeepBody.IsKinematic);
        Assert.True(_player.ActiveInHierarchy);
        Assert.Same(_player.Transform, _radar.Target);
    }

    [Fact]
    public void Vehicle_key_does_nothing_while_the_enter_button_image_is_off()
    {
        // What the player controller does within reach of the jeep.
        _game.EnterButton!.SetActive(true);
        // A reload switches the image off for its first seconds.
        _game.EnterButton!.GetComponent<Image>()!.Enabled = false;
        PressVehicleKey();
        Assert.True(_game.JeepBody!.IsKinematic);
        Assert.True(_player.ActiveInHierarchy);

        // Turning only the image back on makes the same key work, so the image was what blocked
        // it.
        _game.EnterButton.GetComponent<Image>()!.Enabled = true;
        PressVehicleKey();
        Assert.False(_game.JeepBody.IsKinematic);
    }

    [Fact]
    public void Entering_before_the_jeep_has_settled_keeps_it_driven_when_the_settling_time_is_up()
    {
        // The constructor has already waited for its jeep to settle, so the scene is loaded afresh
        // to get one that has not.
        _level.Engine.LoadSceneImmediately(SceneName);
        Assert.True(_level.Host.StepUntil(() => _level.Showing("OKButton"), 1000));
        _level.Find("OKButton").GetComponent<Button>()!.Click();
        _level.Host.Step();
        Assert.True(_game.IsCallPending(nameof(GameManager.JeepStop)));
        _game.EnterJeep();
        // This runs past the time for which JeepStop was pending. If that call still held the
        // body, the player would be sitting in a jeep that cannot move.
        _level.Host.StepSeconds(GameManager.JeepSettleSeconds + 1);

        Assert.False(_game.JeepBody!.IsKinematic);
        Assert.True(_game.ExitButton!.ActiveInHierarchy);
    }
}
