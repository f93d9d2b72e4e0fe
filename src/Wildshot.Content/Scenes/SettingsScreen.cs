using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;
using static Wildshot.Content.UiNodes;

namespace Wildshot.Content;

/// <summary>
/// The settings screen's controls, laid out on a settings card of <see cref="CardSize"/>: volumes, view
/// and look on the left with the switches and the window below them, the keys on the right with their
/// reset and the line that answers a rebinding. The menu's settings panel holds one (under its Sound and
/// Music switches); the level's pause panel opens another from its SETTINGS button.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// The offsets in this class are written for this size: the left column ends at 590 of 1200,
    /// and the last switch row at 564 of 640.
    /// </summary>
    public static readonly Vector2 CardSize = new(1200, 640);

    private const float Left = 30, Right = 620, FirstRow = 100, RowStep = 36, SwitchStep = 46;

    /// <summary>
    /// Where the left column may start on the card: the menu and the pause panel show the top-left
    /// rectangle advertisement with it, which reaches into the centred card; the controls stay right of
    /// it on the first row and below it after.
    /// </summary>
    private static readonly Vector2 ClearOfBanner = new(
        OfflineAdService.RectangleBannerArea.Right - (Canvas.ReferenceWidth - CardSize.X) / 2 + 12,
        OfflineAdService.RectangleBannerArea.Bottom - (Canvas.ReferenceHeight - CardSize.Y) / 2 + 4);

    private const float TopRowWidth = 160;

    /// <summary>Where a settings card's BACK button goes: the bottom right, under the keys, clear of the left column's last rows.</summary>
    public static readonly Vector2 BackAnchor = new(1, 1), BackSize = new(200, 56), BackOffset = new(-30, -16);
    private static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Color CardColour = new(0.1f, 0.13f, 0.1f);
    private static readonly Color QuietButton = new(0.32f, 0.4f, 0.3f);
    private static readonly Color ButtonColour = new(0.93f, 0.7f, 0.2f);
    private static readonly Color Track = new(0.2f, 0.24f, 0.2f);
    private static readonly Color Gold = new(1f, 0.84f, 0.3f);
    private static readonly Color Pale = new(0.85f, 0.88f, 0.8f);
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>
    /// Builds the controls on the card below its first row, which holds the menu's Sound and Music
    /// switches (<see cref="TopRowSwitch"/>) or stays free. <paramref name="backButtons"/> are held back
    /// while a key is awaited.
    /// </summary>
    public static SettingsScreenController Build(Scene scene, SceneObject card, params Button[] backButtons)
    {
        var screen = card.AddComponent<SettingsScreenController>();
        float y = ClearOfBanner.Y;
        (screen.MasterVolume, screen.MasterVolumeText) = SliderRow(scene, card, "MasterVolume", "Master volume", y, 0, 1, screen.MasterVolumeChanged);
        (screen.MusicVolume, screen.MusicVolumeText) = SliderRow(scene, card, "MusicVolume", "Music volume", y += RowStep, 0, 1, screen.MusicVolumeChanged);
        (screen.EffectsVolume, screen.EffectsVolumeText) = SliderRow(scene, card, "EffectsVolume", "Effects volume", y += RowStep, 0, 1, screen.EffectsVolumeChanged);
        (screen.FieldOfView, screen.FieldOfViewText) = SliderRow(scene, card, "FieldOfView", "Field of view", y += RowStep,
            GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, screen.FieldOfViewChanged, wholeNumbers: true);
        (screen.LookSensitivity, screen.LookSensitivityText) = SliderRow(scene, card, "LookSensitivity", "Look speed", y += RowStep,
            GameSettings.MinLookSensitivity, GameSettings.MaxLookSensitivity, screen.LookSensitivityChanged);
        (screen.ScopedSensitivity, screen.ScopedSensitivityText) = SliderRow(scene, card, "ScopedSensitivity", "Scoped look speed", y += RowStep,
            GameSettings.MinScopedSensitivity, GameSettings.MaxScopedSensitivity, screen.ScopedSensitivityChanged);

        y += RowStep + 8;
        screen.InvertLook = Switch(scene, card, "InvertLookToggle", "Invert look", new Vector2(Left, y), screen.InvertLookChanged);
        screen.Gamepad = Switch(scene, card, "GamepadToggle", "Gamepad", new Vector2(Left + 290, y), screen.GamepadChanged);
        y += SwitchStep;
        screen.WindowModeText = Cycle(scene, card, "WindowModeButton", "Window", new Vector2(Left, y), screen.NextWindowMode);
        screen.ResolutionText = Cycle(scene, card, "ResolutionButton", "Size", new Vector2(Left + 290, y), screen.NextResolution);
        y += SwitchStep;
        screen.VerticalSync = Switch(scene, card, "VerticalSyncToggle", "Vertical sync", new Vector2(Left, y), screen.VerticalSyncChanged);
        screen.TouchControlsText = Cycle(scene, card, "TouchControlsButton", "Touch", new Vector2(Left + 290, y), screen.NextTouchControls);
        y += SwitchStep;
        screen.PauseOnFocusLoss = Switch(scene, card, "PauseOnFocusLossToggle", "Pause when away", new Vector2(Left, y),
            screen.PauseOnFocusLossChanged, width: 270);
        screen.KillCameraText = Cycle(scene, card, "KillCameraButton", "Kill cam", new Vector2(Left + 290, y), screen.NextKillCamera);

        BuildKeys(scene, card, screen);
        screen.HeldBackWhileWaiting = backButtons;
        return screen;
    }

    /// <summary>
    /// The level's settings: a SETTINGS button on the pause card opens a settings panel over the pause
    /// panel; its BACK (or Esc) closes it again and the game stays paused. Returns the panel.
    /// </summary>
    public static SceneObject BuildForPause(Scene scene, SceneObject canvas, SceneObject pauseCard)
    {
        SceneObject panel = Node(scene, "PauseSettingsPanel", canvas, stretch: true);
        panel.AddComponent<Image>().Color = Backdrop;
        SceneObject card = Node(scene, "PauseSettingsCard", panel, Centre, CardSize, Vector2.Zero);
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = CardColour;
        cardImage.CornerRadius = 16;
        Label title = Text(Node(scene, "PauseSettingsTitle", card, new Vector2(0.5f, 0), new Vector2(600, 64), new Vector2(0, 20)), "SETTINGS", 40, Gold);
        title.Bold = true;

        SceneObject back = ButtonWith(scene, card, "PauseSettingsBackButton", "BACK", BackAnchor, BackSize, BackOffset,
            () => panel.SetActive(false), ButtonColour, 28);
        ButtonShortcut.Bind(back, "Pause");
        Build(scene, card, back.GetComponent<Button>()!);
        // The first row holds the Sound and Music switches on the menu; here it says where they are.
        Label note = Text(Node(scene, "PauseSettingsNote", card, TopLeft, new Vector2(Right - 10 - ClearOfBanner.X, 42), new Vector2(ClearOfBanner.X, FirstRow)),
            "Sound and music switch on and off in the main menu's settings.", 18, Pale);
        note.Alignment = TextAlignment.Left;

        ButtonWith(scene, pauseCard, "PauseSettingsButton", "SETTINGS", Centre, new Vector2(220, 52), new Vector2(0, -20),
            () => panel.SetActive(true), QuietButton, 24);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A switch on the card's first row, in the screen's switch style: the menu's Sound (place 0) and Music (place 1).</summary>
    public static Toggle TopRowSwitch(Scene scene, SceneObject card, string name, string caption, int place, Action<bool> changed) =>
        Switch(scene, card, name, caption, new Vector2(ClearOfBanner.X + place * (TopRowWidth + 10), FirstRow), changed, TopRowWidth);

    private static void BuildKeys(Scene scene, SceneObject card, SettingsScreenController screen)
    {
        Label heading = Text(Node(scene, "KeysCaption", card, TopLeft, new Vector2(550, 40), new Vector2(Right, FirstRow)),
            "KEYS  (click one, then press the new key)", 22, Gold);
        heading.Alignment = TextAlignment.Left;
        heading.Bold = true;
        IReadOnlyList<InputAction> actions = InputActions.All;
        int perColumn = (actions.Count + 1) / 2;
        var buttons = new Button[actions.Count];
        var texts = new Label[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            InputAction action = actions[i];
            float x = Right + (i / perColumn) * 285, y = FirstRow + 46 + (i % perColumn) * 40;
            Label caption = Text(Node(scene, $"Key{action.Name}Caption", card, TopLeft, new Vector2(150, 34), new Vector2(x, y)), action.Label, 19, Pale);
            caption.Alignment = TextAlignment.Left;
            string name = action.Name;
            SceneObject button = ButtonWith(scene, card, $"Key{action.Name}Button", "", TopLeft, new Vector2(120, 34), new Vector2(x + 152, y),
                () => screen.AskForKey(name), QuietButton, 19);
            texts[i] = Text(Node(scene, $"Key{action.Name}Text", button, stretch: true), "", 19, Color.White);
            texts[i].RaycastTarget = false;
            buttons[i] = button.GetComponent<Button>()!;
        }
        screen.KeyButtons = buttons;
        screen.KeyTexts = texts;
        float below = FirstRow + 46 + perColumn * 40 + 6;
        ButtonWith(scene, card, "ResetKeysButton", "RESET KEYS", TopLeft, new Vector2(180, 40), new Vector2(Right, below), screen.ResetKeys, QuietButton, 20);
        screen.MessageText = Text(Node(scene, "SettingsMessage", card, TopLeft, new Vector2(360, 56), new Vector2(Right + 190, below - 8)), "", 18,
            SettingsScreenController.NoteColour);
        // The 3D world's scale under the keys, clear of BACK at the card's bottom right.
        screen.RenderScaleText = Cycle(scene, card, "RenderScaleButton", "3D scale", new Vector2(Right, below + 56), screen.NextRenderScale);
        screen.MessageText.Alignment = TextAlignment.Left;
    }

    /// <summary>
    /// Returns the slider with its value label, which stays empty until the controller writes to
    /// it. The three parts run from 30 to 230, 240 to 490 and 500 to 590, inside the left column.
    /// </summary>
    private static (Slider, Label) SliderRow(Scene scene, SceneObject card, string name, string caption, float y, float min, float max,
        Action<float> changed, bool wholeNumbers = false)
    {
        Label label = Text(Node(scene, name + "Caption", card, TopLeft, new Vector2(200, 34), new Vector2(Left, y)), caption, 21, Pale);
        label.Alignment = TextAlignment.Left;
        // The 6 centres the 22 high track on the 34 high caption.
        SceneObject obj = Node(scene, name + "Slider", card, TopLeft, new Vector2(250, 22), new Vector2(Left + 210, y + 6));
        Image track = obj.AddComponent<Image>();
        track.Color = Track;
        track.CornerRadius = 6;
        // The zero size is a placeholder; Stretch then ties the fill to the track with a margin of
        // 3.
        SceneObject fillObject = Node(scene, name + "SliderFill", obj, TopLeft, Vector2.Zero, Vector2.Zero);
        fillObject.GetComponent<RectTransform>()!.Stretch(3);
        Image fill = fillObject.AddComponent<Image>();
        fill.Color = ButtonColour;
        // Fill and handle ignore the pointer, so a drag that starts on either reaches the track
        // below, which has the Slider.
        fill.RaycastTarget = false;
        SceneObject handle = Node(scene, name + "SliderHandle", obj, new Vector2(0, 0.5f), new Vector2(14, 30), Vector2.Zero);
        // Centres the handle on the value instead of hanging it from one edge.
        handle.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Image handleImage = handle.AddComponent<Image>();
        handleImage.Color = Color.White;
        handleImage.CornerRadius = 4;
        handleImage.RaycastTarget = false;
        Slider slider = obj.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.Fill = fill;
        slider.Handle = handle.GetComponent<RectTransform>();
        slider.TargetGraphic = track;
        // Subscribed after the range is set, so a value adjusted by the new limits cannot reach
        // the controller as if the player had changed it.
        slider.ValueChanged += changed;
        Label value = Text(Node(scene, name + "Value", card, TopLeft, new Vector2(90, 34), new Vector2(Left + 470, y)), "", 21, Color.White);
        value.Alignment = TextAlignment.Left;
        return (slider, value);
    }

    /// <summary>
    /// Makes the whole row the toggle, not just the box. Its starting state is not set here, so
    /// whoever shows the screen has to supply it.
    /// </summary>
    private static Toggle Switch(Scene scene, SceneObject card, string name, string caption, Vector2 offset, Action<bool> changed, float width = 270)
    {
        SceneObject row = Node(scene, name, card, TopLeft, new Vector2(width, 40), offset);
        var image = row.AddComponent<Image>();
        image.Color = QuietButton;
        image.CornerRadius = 10;
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        // The 70 taken off leaves room for the box: at a width of 270 the caption spans 16 to 216
        // and the box 228 to 260.
        Label label = Text(Node(scene, name + "Caption", row, new Vector2(0, 0.5f), new Vector2(width - 70, 40), new Vector2(16, 0)), caption, 21, Color.White);
        label.Alignment = TextAlignment.Left;
        label.Bold = true;
        SceneObject box = Node(scene, name + "Box", row, new Vector2(1, 0.5f), new Vector2(32, 32), new Vector2(-10, 0));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(0.1f, 0.1f, 0.1f);
        boxImage.RaycastTarget = false;
        SceneObject check = Node(scene, name + "Check", box, Centre, new Vector2(22, 22), Vector2.Zero);
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = Gold;
        checkImage.RaycastTarget = false;
        // From here on the toggle shows or hides the mark along with its state.
        toggle.CheckMark = check;
        toggle.ValueChanged += changed;
        return toggle;
    }

    /// <summary>A caption and a button that steps through the choices; returns the button's label.</summary>
    private static Label Cycle(Scene scene, SceneObject card, string name, string caption, Vector2 offset, Action clicked)
    {
        // Caption 80, gap 4 and button 186 add up to 270, the width of a switch, so both kinds
        // line up in the same two columns.
        Label label = Text(Node(scene, name + "Caption", card, TopLeft, new Vector2(80, 40), offset), caption, 21, Pale);
        label.Alignment = TextAlignment.Left;
        // Created without text, because the label that shows the current choice is made separately
        // and returned.
        SceneObject button = ButtonWith(scene, card, name, "", TopLeft, new Vector2(186, 40), offset + new Vector2(84, 0), clicked, QuietButton, 20);
        Label text = Text(Node(scene, name + "Text", button, stretch: true), "", 20, Color.White);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Shared by the plain, key and cycling buttons. The caller gets the object rather than the
    /// Button, so it can attach children or a shortcut to it.
    /// </summary>
    private static SceneObject ButtonWith(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset,
        Action clicked, Color colour, float fontSize)
    {
        SceneObject button = Node(scene, name, parent, anchor, size, offset);
        var image = button.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = 8;
        var widget = button.AddComponent<Button>();
        widget.TargetGraphic = image;
        // Slightly below white at rest, which leaves the highlighted state room to look brighter.
        widget.NormalTint = new Color(0.88f, 0.88f, 0.88f);
        widget.HighlightedTint = Color.White;
        widget.PressedTint = new Color(0.6f, 0.6f, 0.6f);
        widget.Clicked += clicked;
        // An empty text means no label at all, so callers that add their own do not end up with
        // two on top of each other.
        if (text.Length > 0)
        {
            // Dark text goes on the bright ButtonColour and white on anything else. The choice is
            // made by comparing colours, so another bright colour would get white text unless it
            // is added here.
            Label label = Text(Node(scene, name + "Text", button, stretch: true), text, fontSize,
                colour == ButtonColour ? new Color(0.12f, 0.1f, 0.05f) : Color.White);
            label.Bold = true;
            label.RaycastTarget = false;
        }
        return button;
    }

}
