/*
 * Builds the whole canvas of a level in one pass and wires it to controllers that already exist.
 * Build creates each widget and stores it in the GameManager, timer, player controller or weapon
 * rig, so the GameplayRig must be complete before the call. Command buttons work the other way and
 * send a word to GameManager.ButtonAction. The private helpers share one layout scheme: an anchor
 * from (0, 0) at the top left to (1, 1) at the bottom right, and an offset whose positive y points
 * down. Object names also matter, because the last step finds buttons by name to bind their keys.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;
using static Wildshot.Content.UiNodes;

namespace Wildshot.Content;

/// <summary>
/// The level's user interface, rooted at the object named "Canvas": the HUD (countdown, kills, health,
/// ammunition), the pause and night-vision buttons, the objective panel, the result, pause, time-up
/// and rating panels with their command buttons, and the messages. Later children draw on top.
/// </summary>
public static class GameplayInterface
{
    public const string RootName = "Canvas";

    /// <summary>
    /// Components run from 0 to 1 and the fourth is opacity: Backdrop leaves the level visible
    /// behind a panel, while a card at 0.94 is nearly solid.
    /// </summary>
    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);
    private static readonly Color CardColour = new(0.1f, 0.13f, 0.1f, 0.94f);
    private static readonly Color ButtonColour = new(0.93f, 0.7f, 0.2f);
    private static readonly Color HudColour = new(0, 0, 0, 0.45f);
    private static readonly Color Gold = new(1f, 0.84f, 0.3f);

    /// <summary>
    /// Order matters here: siblings created later cover earlier ones, and several builders receive
    /// objects made above them. Panels and prompts are left inactive, to be switched on through the
    /// references stored along the way.
    /// </summary>
    public static void Build(Scene scene, GameplayRig rig)
    {
        ContentKit kit = ContentKit.Shared;
        GameManager game = rig.Game;
        SceneObject canvas = scene.CreateObject(RootName);
        canvas.AddComponent<Canvas>();
        var objective = canvas.AddComponent<ObjectivePanelController>();
        objective.TypingSound = canvas.AddComponent<AudioSource>();
        objective.TypingSound.Loop = true;
        objective.TypingSound.Clip = kit.Sounds["Typing"].Clip;

        // HUD
        SceneObject timerBox = Box(scene, "TimerBox", canvas, new Vector2(0.5f, 0), new Vector2(180, 64), new Vector2(0, 10), HudColour);
        rig.Timer.TimerObject = timerBox;
        rig.Timer.TimerText = Text(Node(scene, "TimerDisplay", timerBox, stretch: true), "", 44, Color.White, bold: true);
        SceneObject targets = Box(scene, "TargetsBox", canvas, new Vector2(0, 0), new Vector2(200, 64), new Vector2(12, 10), HudColour);
        Caption(scene, targets, "TargetsCaption", "KILLS", new Vector2(0, 0), new Vector2(200, 22), new Vector2(0, 2), 16);
        game.TargetsRemaining = Text(Node(scene, "TargetsRemaining", targets, anchor: new Vector2(0.5f, 1), size: new Vector2(200, 40), offset: new Vector2(0, -2)), "0 / 0", 32, Color.White, bold: true);
        // The offset stacks this box under the kill counter: 10 down plus 64 high ends at 74, and
        // a gap of 8 gives 82. A taller TargetsBox means moving this one too.
        SceneObject health = Box(scene, "HealthBox", canvas, new Vector2(0, 0), new Vector2(200, 40), new Vector2(12, 82), HudColour);
        Caption(scene, health, "HealthCaption", "HEALTH", new Vector2(0, 0.5f), new Vector2(100, 40), new Vector2(10, 0), 18);
        // The starting text equals the Health that GameplayRig.Build gives the
        // PlayerHealthController, so change the two together.
        rig.Player.Controller.HealthText = Text(Node(scene, "HealthText", health, anchor: new Vector2(1, 0.5f), size: new Vector2(90, 40), offset: new Vector2(-10, 0)),
            "100", 28, new Color(0.6f, 1f, 0.6f), bold: true);
        SceneObject ammo = Box(scene, "AmmoBox", canvas, new Vector2(1, 1), new Vector2(200, 56), new Vector2(-12, -12), HudColour);
        rig.Weapons.BuildHud(scene, canvas, Text(Node(scene, "AmmoText", ammo, stretch: true), "", 32, Color.White, bold: true), ContentKit.Shared);

        ButtonWith(scene, canvas, "PauseButton", "II", new Vector2(1, 0), new Vector2(72, 64), new Vector2(-12, 10), () => game.ButtonAction("pause"));
        // Sits left of the pause button: 12 of margin, 72 of button and 12 of gap make 96.
        ButtonWith(scene, canvas, "NightVisionButton", "NV", new Vector2(1, 0), new Vector2(72, 64), new Vector2(-96, 10), game.NightVisionButton);

        PlayerHud.Build(scene, canvas, rig.Player, kit);

        SceneObject aim = Node(scene, "AimZoom", canvas, stretch: true);
        game.ScopeOverlay = aim.AddComponent<Image>();
        game.ScopeOverlay.Color = new Color(0, 0, 0, 0.85f);
        // The overlay stretches over the full screen, so taking pointer input would block the
        // controls it covers. Only the image is disabled and the object stays active, so showing
        // it means setting Enabled, not calling SetActive.
        game.ScopeOverlay.RaycastTarget = false;
        game.ScopeOverlay.Enabled = false;

        SceneObject slider = Box(scene, "ScopeSlider", canvas, new Vector2(0.5f, 1), new Vector2(420, 28), new Vector2(0, -24), HudColour);
        game.ScopeSlider = slider.AddComponent<Slider>();
        game.ScopeSlider.MinValue = 10;
        game.ScopeSlider.MaxValue = 40;
        // Starts at the top of the range, after the limits are set. The value is set without
        // notification and before the handler is attached, so building the slider does not run
        // ScopeSliderChanged.
        game.ScopeSlider.SetWithoutNotify(40);
        game.ScopeSlider.ValueChanged += _ => game.ScopeSliderChanged();
        slider.SetActive(false);

        SceneObject jeepControls = Node(scene, "JeepControls", canvas, stretch: true);
        game.JeepControl = jeepControls;
        // ENTER and EXIT occupy the same place, 18 to the left of the ammunition box (12 + 200 +
        // 18 = 230), so only one should show at a time.
        game.EnterButton = ButtonWith(scene, canvas, "EnterButton", "ENTER", new Vector2(1, 1), new Vector2(110, 64), new Vector2(-230, -12), null);
        game.EnterButton.SetActive(false);
        // The player controller shows it within reach of the jeep.
        rig.Player.Controller.EnterButton = game.EnterButton;
        game.ExitButton = ButtonWith(scene, canvas, "ExitButton", "EXIT", new Vector2(1, 1), new Vector2(110, 64), new Vector2(-230, -12), null);
        game.ExitButton.SetActive(false);
        // Comes after JeepControl, EnterButton and ExitButton are stored, so that game already
        // holds them when the builder receives it.
        JeepHud.Build(scene, ContentKit.Shared, game, canvas);

        SceneObject shotLabel = Node(scene, "GunShotText", canvas, anchor: Centre, size: new Vector2(400, 50), offset: new Vector2(0, -90));
        game.ShotMessageText = Text(shotLabel, "Head Shot", 36, Gold, bold: true);
        shotLabel.SetActive(false);

        // Under the compass and the escaping warning, clear of the controls along the bottom.
        SceneObject tutorial = Node(scene, "TutorialText", canvas, anchor: new Vector2(0.5f, 0), size: new Vector2(820, 96), offset: new Vector2(0, 150));
        // The sentence goes to the TextTyper below and not to the label, which starts empty.
        // Ignoring pointer input lets a drag that begins on the text reach what lies under it.
        Text(tutorial, "", 22, Color.White).RaycastTarget = false;
        var typer = tutorial.AddComponent<TextTyper>();
        typer.LetterPause = 0.03f;
        // Each on-screen button with its desktop key beside it.
        typer.Message = "Walk with the stick or W A S D, look by dragging on the right or with the mouse; Shift runs, Space jumps. "
            + "AIM (right button) zooms, SHOOT (left button) fires, RELOAD (R), CHANGE (Q) gun, CROUCH (C). By the jeep, ENTER (E) drives it.";
        var tutorialSound = tutorial.AddComponent<AudioSource>();
        tutorialSound.Clip = kit.Sounds["Typing"].Clip;
        tutorialSound.Volume = 0.5f;
        tutorial.SetActive(false);
        // The GameManager gets the object and not the label, so switching it on brings in the
        // label, the typer and the sound source together.
        game.TutorialText = tutorial;

        SceneObject escaping = Node(scene, "EscapingText", canvas, anchor: new Vector2(0.5f, 0), size: new Vector2(700, 50), offset: new Vector2(0, 90));
        Text(escaping, "An animal is escaping!", 34, new Color(1f, 0.3f, 0.25f), bold: true);
        escaping.SetActive(false);
        game.EscapingText = escaping;

        // Objective
        SceneObject objectivePanel = Panel(scene, canvas, "ObjectivePanel", "OBJECTIVE", new Vector2(760, 360), out SceneObject objectiveCard);
        // Panel has already hidden this. Its controller and typing sound sit on the canvas
        // instead, so they stay active while the panel is off.
        objective.ObjectivePanel = objectivePanel;
        SceneObject objectiveText = Node(scene, "ObjectiveText", objectiveCard, anchor: Centre, size: new Vector2(680, 160), offset: new Vector2(0, -10));
        objective.ObjectiveText = Text(objectiveText, "", 30, Color.White);
        objective.OkButton = ButtonWith(scene, objectiveCard, "OKButton", "OK", new Vector2(0.5f, 1), new Vector2(180, 64), new Vector2(0, -24), objective.Ok);

        // Results
        game.GameCompletePanel = ResultPanel(scene, canvas, game, "GameCompletePanel", "LEVEL COMPLETE", new Color(0.5f, 1f, 0.45f), "Complete",
            out game.TotalHuntText, out game.TotalRewardText, out game.TotalCashText);
        game.GameOverPanel = ResultPanel(scene, canvas, game, "GameOverPanel", "LEVEL FAILED", new Color(1f, 0.4f, 0.35f), "Failed",
            out game.FailureHuntText, out game.FailureRewardText, out game.FailureCashText);
        // Belongs to neither result panel, so it has to be shown and hidden separately, and it is
        // created after both so that it draws over them. At 140 above the centre it lies 130 below
        // the top of a 540 high card, between the title and the first row at 250.
        SceneObject stats = Node(scene, "ResultStats", canvas, anchor: Centre, size: new Vector2(760, 70), offset: new Vector2(0, -140));
        stats.SetActive(false);
        game.TimeRewardText = Stat(scene, stats, 0, "TIME", "TimeRewardText");
        game.HeadShotText = Stat(scene, stats, 1, "HEAD", "HeadShotText");
        game.HeartShotText = Stat(scene, stats, 2, "HEART", "HeartShotText");
        game.LungShotText = Stat(scene, stats, 3, "LUNG", "LungShotText");
        game.BodyShotText = Stat(scene, stats, 4, "BODY", "BodyShotText");
        ShotRecordRow.Build(scene, stats, game);

        game.TimeUpPanel = Panel(scene, canvas, "TimeUpPanel", "TIME UP", new Vector2(640, 320), out SceneObject timeUpCard);
        Commands(scene, timeUpCard, game, "TimeUp", ("home", "HOME"), ("restart", "RESTART"), ("next", "NEXT"));
        game.TimeUpPanel.SetActive(false);

        game.GamePausePanel = Panel(scene, canvas, "GamePausePanel", "PAUSED", new Vector2(640, 320), out SceneObject pauseCard);
        Commands(scene, pauseCard, game, "Pause", ("home", "HOME"), ("restart", "RESTART"), ("resume", "RESUME"));
        game.GamePausePanel.SetActive(false);
        PhotoModeRig.Build(scene, canvas, game);
        // Needs the finished pause card; the returned object is kept just for the cursor list
        // below.
        SceneObject pauseSettings = SettingsScreen.BuildForPause(scene, canvas, pauseCard);

        game.RateNowPanel = Panel(scene, canvas, "RateNowPanel", "ENJOYING THE HUNT?", new Vector2(640, 300), out SceneObject rateCard);
        Text(Node(scene, "RateText", rateCard, anchor: Centre, size: new Vector2(560, 60)), "Rate Wildshot and help other hunters find it.", 24, Color.White);
        Commands(scene, rateCard, game, "Rate", ("later", "LATER"), ("now", "RATE NOW"));
        game.RateNowPanel.SetActive(false);

        // Takes the panel objects themselves, so it has to follow the last of them. A new panel
        // must be added to this list by hand.
        PlayerHud.FreeCursorOver(canvas, objectivePanel, game.GameCompletePanel, game.GameOverPanel, game.TimeUpPanel,
            game.GamePausePanel, game.RateNowPanel, pauseSettings);

        // Keys for the on-screen commands: Esc pauses and resumes, N switches night vision, Enter confirms.
        foreach ((string button, string key) in Shortcuts)
            ButtonShortcut.Bind(canvas.Transform.FindDeep(button)!.Object, key);
    }

    /// <summary>
    /// Names must match those made in Build letter for letter: the loop dereferences what FindDeep
    /// returns, so a missing name stops the scene build with a null reference exception. Buttons
    /// that share a key belong to different screens. Submit moves on after a completed level but
    /// restarts after a failure or time-up.
    /// </summary>
    private static readonly (string Button, string Key)[] Shortcuts =
    {
        ("PauseButton", "Pause"),
        ("PauseResumeButton", "Pause"),
        ("NightVisionButton", "NightVision"),
        ("OKButton", "Submit"),
        ("CompleteNextButton", "Submit"),
        ("FailedRestartButton", "Submit"),
        ("TimeUpRestartButton", "Submit"),
    };

    /// <summary>
    /// Hands the three value labels back through the out parameters, which Build points straight at
    /// GameManager fields. The prefix must differ between screens, since it starts the names of the
    /// rows and buttons.
    /// </summary>
    private static SceneObject ResultPanel(Scene scene, SceneObject canvas, GameManager game, string name, string title, Color titleColour,
        string prefix, out Label? kills, out Label? reward, out Label? cash)
    {
        SceneObject panel = Panel(scene, canvas, name, title, new Vector2(820, 540), out SceneObject card);
        // Relies on Panel adding the title as the card's first child; anything inserted before it
        // would be picked up here instead.
        card.Transform.GetChild(0).Object.GetComponent<Label>()!.Color = titleColour;
        kills = Row(scene, card, 0, "KILLS", prefix + "Kills");
        reward = Row(scene, card, 1, "REWARD", prefix + "Reward");
        cash = Row(scene, card, 2, "CASH", prefix + "Cash");
        Commands(scene, card, game, prefix, ("home", "HOME"), ("restart", "RESTART"), ("next", "NEXT"));
        panel.SetActive(false);
        return panel;
    }

    private static Label Row(Scene scene, SceneObject card, int row, string caption, string name)
    {
        // Rows start at 250, 306 and 362 below the card's top. The last ends at 406, clear of the
        // buttons, which begin at 448 on a 540 high card.
        float y = 250 + row * 56;
        Caption(scene, card, name + "Caption", caption, new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(-130, y), 24);
        return Text(Node(scene, name, card, anchor: new Vector2(0.5f, 0), size: new Vector2(240, 44), offset: new Vector2(110, y)), "0", 32, Gold, bold: true);
    }

    /// <summary>
    /// Columns 0 to 4 give x offsets of -256, -128, 0, 128 and 256, so five are centred and a sixth
    /// would unbalance the row. At 126 wide, neighbours stay 2 apart.
    /// </summary>
    private static Label Stat(Scene scene, SceneObject stats, int column, string caption, string name)
    {
        // Columns close enough to the middle that the rectangle banner at the top left never covers the first one.
        var offset = new Vector2(-256 + column * 128, 0);
        Caption(scene, stats, name + "Caption", caption, Centre, new Vector2(126, 24), offset + new Vector2(0, -20), 16);
        return Text(Node(scene, name, stats, anchor: Centre, size: new Vector2(126, 36), offset: offset + new Vector2(0, 12)), "0", 28, Color.White, bold: true);
    }

    private static void Commands(Scene scene, SceneObject card, GameManager game, string prefix, params (string Command, string Text)[] commands)
    {
        float width = 170, gap = 24;
        // Three buttons take 3 * 170 + 2 * 24 = 558, which puts their centres at -194, 0 and 194;
        // two take 364 and sit at -97 and 97. Four would need 752, more than a 640 wide card.
        float total = commands.Length * width + (commands.Length - 1) * gap;
        for (int i = 0; i < commands.Length; i++)
        {
            // Copied into a local inside the loop so each click handler keeps its own word. A
            // lambda reading commands[i] would see the final i at click time and run past the end
            // of the array.
            string command = commands[i].Command;
            float x = -total / 2 + width / 2 + i * (width + gap);
            // "TimeUp" with "restart" gives TimeUpRestartButton, the form Shortcuts expects. An
            // empty command would throw at command[0].
            string name = prefix + char.ToUpperInvariant(command[0]) + command[1..] + "Button";
            ButtonWith(scene, card, name, commands[i].Text, new Vector2(0.5f, 1), new Vector2(width, 64), new Vector2(x, -28), () => game.ButtonAction(command));
        }
    }

    /// <summary>A full-screen dimmed backdrop that takes the clicks, with a card and its title.</summary>
    private static SceneObject Panel(Scene scene, SceneObject canvas, string name, string title, Vector2 size, out SceneObject card)
    {
        SceneObject panel = Node(scene, name, canvas, stretch: true);
        panel.AddComponent<Image>().Color = Backdrop;
        card = Box(scene, name + "Card", panel, Centre, size, Vector2.Zero, CardColour);
        card.GetComponent<Image>()!.CornerRadius = 16;
        Text(Node(scene, name + "Title", card, anchor: new Vector2(0.5f, 0), size: new Vector2(size.X - 40, 64), offset: new Vector2(0, 22)), title, 44, Gold, bold: true);
        // The panel comes back hidden, so callers add their content to an inactive object and must
        // activate it to show it.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A null clicked leaves the button without a handler until other code subscribes to its
    /// Clicked event, as with ENTER and EXIT.
    /// </summary>
    private static SceneObject ButtonWith(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, Action? clicked)
    {
        SceneObject button = Box(scene, name, parent, anchor, size, offset, ButtonColour);
        button.GetComponent<Image>()!.CornerRadius = 10;
        var widget = button.AddComponent<Button>();
        if (clicked is not null)
            widget.Clicked += clicked;
        Text(Node(scene, name + "Text", button, stretch: true), text, 28, new Color(0.12f, 0.1f, 0.05f), bold: true).Shadow = false;
        return button;
    }

    /// <summary>
    /// Drops the label it creates, so it suits fixed text; a value that changes needs Text, which
    /// returns the label.
    /// </summary>
    private static void Caption(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize) =>
        Text(Node(scene, name, parent, anchor: anchor, size: size, offset: offset), text, fontSize, new Color(0.8f, 0.8f, 0.75f));
}
