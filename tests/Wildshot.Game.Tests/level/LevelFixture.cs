/*
 * Builds a playable level scene on a headless host and offers the steps tests repeat: load,
 * confirm the objective, press a button, find an object, count sounding voices. The constructor
 * resets the static state and registers Build, but creates no scene objects. Tests then adjust the
 * tables, Health, PanelFirst or SavedProgress, and only Load makes the engine run Build, which
 * reads those values. After that the Host is stepped frame by frame, and the results are read
 * through Game, Timer, Panel, Text and Showing.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// A small level scene built in code with every link the level flow uses: twenty level objects and
/// start poses, the timer, the health value, the objective panel and the result panels. Registered as
/// "Gameplay" so the scene commands can reload it. Resets the game's statics on construction.
/// </summary>
public sealed class LevelFixture
{
    public const int Levels = GameManager.LevelCount;

    // Clips are shared by every fixture; the click is long enough that every click of a test still
    // sounds when the test counts them.
    private static readonly AudioClip MusicClip = Clip("Music", 2f);
    private static readonly AudioClip ClickClip = Clip("Click", 30f);
    private static readonly AudioClip LevelEndClip = Clip("LevelEnd", 1f);
    private static readonly AudioClip CountingClip = Clip("Counting", 0.5f);
    private static readonly AudioClip TypingClip = Clip("Typing", 0.5f);

    /// <summary>
    /// Must run before a test writes any progress, because it replaces the store and with it
    /// whatever was saved before.
    /// </summary>
    public LevelFixture(float frameTime = 1f / 60f)
    {
        SavedProgress.Store = new MemoryProgressStore();
        Ads = new RecordingAdService();
        AdService.Provider = Ads;
        PlayerHealthController.PlayerHealth = 500;
        // Starts out true so that a test can tell that setting up the level clears it.
        GameManager.IsPlayerDetected = true;
        GameManager.IsEnemyDetected = false;
        // Drops the controllers of the previous fixture; otherwise Game, Timer and Panel could
        // hand a test objects from an older scene.
        GameManager.Instance = null;
        TimerController.Instance = null;
        ObjectivePanelController.Instance = null;
        Host = new HeadlessHost(frameTime);
        // Only registers the builder. It runs when the scene loads, so properties changed between
        // construction and Load still take effect, and a later reload reads them again.
        Host.Engine.Scenes.Register(GameManager.LevelScene, Build);
    }

    public HeadlessHost Host { get; }

    public RecordingAdService Ads { get; }

    /// <summary>Kill target of each level: 1, 1, 2, 2, 3, ...</summary>
    public int[] KillTargets { get; set; } = Enumerable.Range(0, Levels).Select(i => 1 + i / 2).ToArray();

    /// <summary>Countdown of each level in seconds: 60, 70, 80, ...</summary>
    public int[] GameTime { get; set; } = Enumerable.Range(0, Levels).Select(i => 60 + 10 * i).ToArray();

    public string[] Objectives { get; set; } = Enumerable.Range(1, Levels).Select(n => $"Level {n}").ToArray();

    /// <summary>
    /// Given to the health component in Build, so changing it after Load has no effect until the
    /// scene is loaded again.
    /// </summary>
    public float Health { get; set; } = 500;

    /// <summary>When true the objective panel is built before the level controller, so its start runs first.</summary>
    public bool PanelFirst { get; set; } = true;

    public Engine Engine => Host.Engine;

    /// <summary>
    /// Null until a level has been loaded, since the constructor clears the instance; the "!" only
    /// quiets the compiler and checks nothing.
    /// </summary>
    public GameManager Game => GameManager.Instance!;

    public TimerController Timer => TimerController.Instance!;

    public ObjectivePanelController Panel => ObjectivePanelController.Instance!;

    /// <summary>
    /// Takes the first object with the name, hidden ones included, so names in Build need to stay
    /// unique. An unknown name throws, which keeps a misspelt one from passing as "not showing".
    /// </summary>
    public SceneObject Find(string name) =>
        Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    public Label Text(string name) => Find(name).GetComponent<Label>()!;

    /// <summary>
    /// Looks at the whole parent chain: an object that is active itself but sits in a hidden panel
    /// does not count as showing.
    /// </summary>
    public bool Showing(string name) => Find(name).ActiveInHierarchy;

    /// <summary>Loads the level scene; its starts run in the first step.</summary>
    public LevelFixture Load()
    {
        Engine.LoadSceneImmediately(GameManager.LevelScene);
        return this;
    }

    /// <summary>Loads the scene and steps until the objective waits for OK, then presses OK.</summary>
    public LevelFixture LoadAndConfirm()
    {
        Load();
        // The OK button appears once the objective is typed, at one character a frame, so the wait
        // grows with the text. The limit of 1000 frames turns a button that never comes into a
        // failed test.
        Assert.True(Host.StepUntil(() => Showing("OKButton"), 1000));
        // Fires the click directly, without the pointer or an extra frame; Press goes through the
        // real input path.
        Find("OKButton").GetComponent<Button>()!.Click();
        return this;
    }

    /// <summary>Presses a button through the pointer: down in one frame, up in the next.</summary>
    public void Press(string buttonName)
    {
        // Layout is refreshed first so that the rectangle matches panels that were shown or hidden
        // since the last frame.
        Engine.UI.Layout();
        ScreenRect rect = Engine.UI.RectOf(Find(buttonName)) ?? throw new InvalidOperationException($"{buttonName} is not on screen.");
        // The press and the release need a frame each to be seen as two states of the pointer, so
        // a call advances the game by two frames.
        Host.Input.SetPointer(rect.Center, held: true);
        Host.Step();
        Host.Input.SetPointer(rect.Center, held: false);
        Host.Step();
    }

    /// <summary>
    /// Runs on each load of the level scene and makes new objects every time, so references a test
    /// kept from before a reload point at the old scene.
    /// </summary>
    public void Build(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // The objective panel's controller stays active; its panel and OK button come and go.
        if (PanelFirst)
            BuildObjectivePanel(scene, canvas);
        SceneObject managerObject = scene.CreateObject("GameManager");
        // The music source is added first because tests read it as Sources[0]; a source added
        // ahead of it would shift that index.
        var music = managerObject.AddComponent<AudioSource>();
        music.Clip = MusicClip;
        music.Loop = true;
        managerObject.AddComponent<AudioSource>();
        var game = managerObject.AddComponent<GameManager>();
        if (!PanelFirst)
            BuildObjectivePanel(scene, canvas);

        var timer = scene.CreateObject("Timer").AddComponent<TimerController>();
        timer.TimerObject = Ui("TimerDisplay", canvas);
        timer.TimerText = timer.TimerObject.AddComponent<Label>();
        timer.TimerText.Color = Color.White;

        scene.CreateObject("Health").AddComponent<PlayerHealthController>().Health = Health;

        SceneObject player = scene.CreateObject("Player");
        player.Tag = "Player";
        SceneObject playerCamera = scene.CreateObject("PlayerCamera", player);
        game.PlayerCameras = [playerCamera.AddComponent<Camera>()];
        game.Weapons = [scene.CreateObject("Rifle", playerCamera), scene.CreateObject("Crossbow", playerCamera)];
        // One weapon in hand and one put away, so tests can see a switch and also the hiding of
        // both.
        game.Weapons[1].SetActive(false);
        game.Player = player.Transform;
        game.PlayerCamera = playerCamera;

        SceneObject jeep = scene.CreateObject("Jeep");
        jeep.Tag = "jeep";
        game.JeepBody = jeep.AddComponent<RigidBody>();
        game.Jeep = jeep.Transform;
        game.JeepControl = Ui("JeepControl", canvas);

        SceneObject playerPoses = scene.CreateObject("PlayerPositions");
        SceneObject vehiclePoses = scene.CreateObject("VehiclePos");
        SceneObject levels = scene.CreateObject("Levels");
        game.Levels = new SceneObject[Levels];
        // Each level gets its own pose, so reading the wrong table entry shows up in the position:
        // index 0 puts the player at x = 0 and index 19 at 1900, with the jeep 8 further on. Names
        // count from 1, indexes from 0.
        for (int i = 0; i < Levels; i++)
        {
            scene.CreateObject($"PlayerStart{i + 1}", playerPoses).Transform.SetPositionAndRotation(
                new Vector3(100 * i, 2, 5), Rotations.FromEuler(0, 10 * i, 0));
            scene.CreateObject($"JeepStart{i + 1}", vehiclePoses).Transform.SetPositionAndRotation(
                new Vector3(100 * i + 8, 3, 5), Rotations.FromEuler(0, 90, 0));
            game.Levels[i] = scene.CreateObject($"Level{i + 1}", levels);
            // All levels start hidden, so one that shows was switched on by the level set-up.
            game.Levels[i].SetActive(false);
        }
        game.PlayerPositions = playerPoses.Transform;
        game.VehiclePositions = vehiclePoses.Transform;
        // The tables are copied, so changes made to the game's arrays do not reach the fixture's,
        // and a reload starts from the fixture's values.
        game.KillTargets = (int[])KillTargets.Clone();
        game.Countdowns = (int[])GameTime.Clone();
        game.Objectives = (string[])Objectives.Clone();

        SceneObject sun = scene.CreateObject("Sun");
        sun.AddComponent<Light>();
        game.Sun = sun;
        game.NormalAmbientColor = new Color(0.5f, 0.5f, 0.5f);
        game.NightVisionAmbientColor = new Color(0.1f, 0.6f, 0.1f);

        game.ClickSound = ClickClip;
        game.LevelEndClip = LevelEndClip;
        // The tally has its own looping source, apart from the music, so a test can see it start
        // and stop; since it loops, it has to be stopped by code.
        game.TallySound = managerObject.AddComponent<AudioSource>();
        game.TallySound.Clip = CountingClip;
        game.TallySound.Loop = true;

        game.TargetsRemaining = Ui("TargetsRemaining", canvas).AddComponent<Label>();
        game.TutorialText = Ui("demotxt", canvas, active: false);
        game.EscapingText = Ui("EscapingText", canvas, active: false);
        game.GamePausePanel = Ui("GamePausePanel", canvas, active: false, full: true);
        // At 120 wide and centred 150 to either side, the two buttons leave a gap of 180 between
        // them, so a pointer press hits only one.
        Command(game, game.GamePausePanel, "resume", -150);
        Command(game, game.GamePausePanel, "home", 150);
        game.RateNowPanel = Ui("RateNowPanel", canvas, active: false);
        game.TimeUpPanel = Ui("TimeUpPanel", canvas, active: false);

        game.GameCompletePanel = Ui("GameCompletePanel", canvas, active: false, full: true);
        game.GameOverPanel = Ui("GameOverPanel", canvas, active: false, full: true);
        // Hangs on the canvas and not in either result panel, so its visibility does not depend on
        // which of them is open.
        SceneObject timeRow = Ui("TimeRow", canvas, active: false);
        game.TimeRewardText = Label(timeRow, "TimeRewardText");
        game.LungShotText = Label(game.GameCompletePanel, "LungShotText");
        game.HeartShotText = Label(game.GameCompletePanel, "HeartShotText");
        game.HeadShotText = Label(game.GameCompletePanel, "HeadShotText");
        game.BodyShotText = Label(game.GameCompletePanel, "BodyShotText");
        game.TotalHuntText = Label(game.GameCompletePanel, "totalHunt");
        game.TotalRewardText = Label(game.GameCompletePanel, "TotalRewardText");
        game.TotalCashText = Label(game.GameCompletePanel, "TotalCashText");
        // The failure panel has its own hunt, reward and cash labels, told apart by the F at the
        // end of their names.
        game.FailureHuntText = Label(game.GameOverPanel, "totalHuntF");
        game.FailureRewardText = Label(game.GameOverPanel, "TotalRewardTextF");
        game.FailureCashText = Label(game.GameOverPanel, "TotalCashTextF");

        SceneObject pause = Ui("PauseButton", canvas, size: new Vector2(80, 80));
        // Moves the button from last to first among the canvas's children, so the panels come
        // after it in sibling order.
        pause.Transform.SetSiblingIndex(0);
        pause.AddComponent<Image>();
        pause.AddComponent<Button>().Clicked += () => game.ButtonAction("pause");
    }

    private static void BuildObjectivePanel(Scene scene, SceneObject canvas)
    {
        SceneObject holder = scene.CreateObject("ObjectivePanelController");
        var panel = holder.AddComponent<ObjectivePanelController>();
        panel.TypingSound = holder.AddComponent<AudioSource>();
        panel.TypingSound.Clip = TypingClip;
        panel.TypingSound.Loop = true;
        panel.ObjectivePanel = Ui("ObjPanel", canvas, active: false, full: true);
        panel.ObjectiveText = Ui("ObjText", panel.ObjectivePanel).AddComponent<Label>();
        // Left active inside a hidden panel, so once the panel opens only the controller can keep
        // the button out of sight while the text types.
        panel.OkButton = Ui("OKButton", panel.ObjectivePanel, size: new Vector2(200, 80));
        panel.OkButton.AddComponent<Image>();
        panel.OkButton.AddComponent<Button>().Clicked += panel.Ok;
    }

    /// <summary>A silent clip of a given length.</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>Voices of a clip sounding now on the engine's silent sound output.</summary>
    public int Sounding(AudioClip? clip)
    {
        // Without a clip, or on any other sound output, there is nothing to inspect and the count
        // is 0.
        if (clip is null || Engine.Audio.Backend is not SilentAudioBackend backend)
            return 0;
        int count = 0;
        // Probes the voice numbers one by one from 1 to 9999; a voice numbered higher would not be
        // counted.
        for (int voice = 1; voice < 10_000; voice++)
        {
            // Compares the clip object and not its name, which works because the fixture's clips
            // are static and shared by every scene it builds.
            if (backend.GetState(voice) is { IsPlaying: true } state && ReferenceEquals(state.Clip, clip))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Adds a UI object under a parent that must already belong to a scene. With full set it
    /// stretches and size is ignored; otherwise it is centred, 300 by 60 unless a size is given.
    /// </summary>
    private static SceneObject Ui(string name, SceneObject parent, bool active = true, bool full = false, Vector2? size = null)
    {
        SceneObject obj = parent.Scene!.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        if (full)
            rect.Stretch();
        else
            rect.Place(new Vector2(0.5f, 0.5f), size ?? new Vector2(300, 60));
        if (!active)
            obj.SetActive(false);
        return obj;
    }

    private static Label Label(SceneObject parent, string name) => Ui(name, parent).AddComponent<Label>();

    /// <summary>
    /// Names the button after its command, so "resume" becomes "resumeButton" for Find and Press,
    /// and passes the same word to ButtonAction.
    /// </summary>
    private static void Command(GameManager game, SceneObject panel, string command, float x)
    {
        SceneObject button = Ui(command + "Button", panel, size: new Vector2(120, 60));
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, 0);
        button.AddComponent<Image>();
        button.AddComponent<Button>().Clicked += () => game.ButtonAction(command);
    }
}
