using System.Globalization;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The settings screen's controls, on the menu's settings panel and on the level's pause settings: each
/// slider, switch and button changes one setting through the <see cref="SettingsManager"/> at once, and
/// every control shows the value in force whenever the settings change. A key's button asks for a key:
/// the next key or mouse button pressed is bound (Esc gives up), and a key another action holds is
/// refused with a warning naming that action. While it waits, the screen's own way out is held back so
/// the key pressed does nothing else.
/// </summary>
public sealed class SettingsScreenController : Component
{
    public const string CancelKey = "Escape";

    public Slider? MasterVolume, MusicVolume, EffectsVolume, FieldOfView, LookSensitivity, ScopedSensitivity;
    public Label? MasterVolumeText, MusicVolumeText, EffectsVolumeText, FieldOfViewText, LookSensitivityText, ScopedSensitivityText;
    public Toggle? InvertLook, Gamepad, VerticalSync, PauseOnFocusLoss;
    public Label? WindowModeText, ResolutionText, TouchControlsText, KillCameraText, RenderScaleText;

    /// <summary>One button and its label per action of <see cref="InputActions.All"/>, in that order.</summary>
    public Button[] KeyButtons = [];
    public Label[] KeyTexts = [];

    /// <summary>Says what a rebinding did, or why it was refused.</summary>
    public Label? MessageText;

    /// <summary>Buttons held back while a key is awaited (the way back, which Esc and Enter would press).</summary>
    public Button[] HeldBackWhileWaiting = [];

    public static readonly Color WarningColour = new(1f, 0.45f, 0.35f);
    public static readonly Color NoteColour = new(0.75f, 0.9f, 0.7f);

    private SettingsManager? settings;
    private bool releaseHeldBack;

    /// <summary>The action waiting for a key, or null.</summary>
    public string? WaitingAction { get; private set; }

    // The values show from the frame the panel opens.
    protected override void OnEnable()
    {
        if (settings is null)
        {
            settings = SettingsManager.Of(Engine);
            if (settings is not null)
                settings.Changed += Refresh;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        StopWaiting();
        if (settings is not null)
            settings.DeferSaving = false;
    }

    private bool AnySliderHeld() =>
        MasterVolume is { IsPressed: true } || MusicVolume is { IsPressed: true } || EffectsVolume is { IsPressed: true }
        || FieldOfView is { IsPressed: true } || LookSensitivity is { IsPressed: true } || ScopedSensitivity is { IsPressed: true };

    protected override void OnRemove()
    {
        if (settings is not null)
            settings.Changed -= Refresh;
    }

    // ---- the controls' handlers -------------------------------------------------------------------

    public void MasterVolumeChanged(float value) => settings?.SetMasterVolume(value);
    public void MusicVolumeChanged(float value) => settings?.SetMusicVolume(value);
    public void EffectsVolumeChanged(float value) => settings?.SetEffectsVolume(value);
    public void FieldOfViewChanged(float value) => settings?.SetFieldOfView(value);
    public void LookSensitivityChanged(float value) => settings?.SetLookSensitivity(value);
    public void ScopedSensitivityChanged(float value) => settings?.SetScopedSensitivity(value);
    public void InvertLookChanged(bool on) => settings?.SetInvertLook(on);
    public void GamepadChanged(bool on) => settings?.SetGamepad(on);
    public void VerticalSyncChanged(bool on) => settings?.SetVerticalSync(on);
    public void PauseOnFocusLossChanged(bool on) => settings?.SetPauseOnFocusLoss(on);

    public void NextWindowMode()
    {
        if (settings is not null)
            settings.SetWindowMode(settings.Current.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed);
    }

    /// <summary>Steps to the next window size the screen can hold, back to the smallest after the largest.</summary>
    public void NextResolution()
    {
        if (settings is null)
            return;
        var sizes = settings.AvailableResolutions;
        if (sizes.Count == 0)
            return;
        GameSettings current = settings.Current;
        int index = 0;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i].Width > current.Width || (sizes[i].Width == current.Width && sizes[i].Height > current.Height))
            {
                index = i;
                break;
            }
        }
        (int width, int height) = sizes[index];
        if (!settings.TrySetResolution(width, height, out string message))
            Say(message, warning: true);
    }

    public void NextTouchControls() => settings?.SetTouchControls(NextOf(Enum.GetValues<TouchControlsMode>(), settings.Current.TouchControls));

    public void NextKillCamera() => settings?.SetKillCamera(NextOf(Enum.GetValues<KillCameraMode>(), settings.Current.KillCamera));

    /// <summary>The next of <see cref="GameSettings.RenderScales"/>.</summary>
    public void NextRenderScale() => settings?.SetRenderScale(NextOf(GameSettings.RenderScales, settings.Current.RenderScale));

    /// <summary>The choice after <paramref name="value"/>, back to the first after the last (and for a value not among them).</summary>
    private static T NextOf<T>(IReadOnlyList<T> choices, T value)
    {
        int index = -1;
        for (int i = 0; i < choices.Count && index < 0; i++)
        {
            if (EqualityComparer<T>.Default.Equals(choices[i], value))
                index = i;
        }
        return choices[(index + 1) % choices.Count];
    }

    public static string RenderScaleLabel(float scale) =>
        scale == GameSettings.AutomaticRenderScale ? "Auto" : (scale * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    public void ResetKeys()
    {
        StopWaiting();
        settings?.ResetBindings();
        Say("Every key is back to its default.", warning: false);
    }

    /// <summary>The key button of an action: wait for the key to bind.</summary>
    public void AskForKey(string action)
    {
        if (settings is null || InputActions.Find(action) is not { } found)
            return;
        WaitingAction = found.Name;
        foreach (Button button in HeldBackWhileWaiting)
            button.Interactable = false;
        releaseHeldBack = false;
        int index = IndexOf(found.Name);
        if (index >= 0 && index < KeyTexts.Length)
            KeyTexts[index].Content = "press a key";
        Say($"Press a key for {found.Label} (Esc keeps {KeyNames.Label(settings.Current.KeyOf(found.Name))}).", warning: false);
    }

    protected override void OnFrame()
    {
        if (settings is not null)
            settings.DeferSaving = AnySliderHeld();
        if (releaseHeldBack)
        {
            // A frame after the key went, so the same press cannot also take the way back.
            releaseHeldBack = false;
            foreach (Button button in HeldBackWhileWaiting)
                button.Interactable = true;
        }
        if (WaitingAction is null || settings is null)
            return;
        if (Input.PressedKey is not { } key)
            return;
        string action = WaitingAction;
        StopWaiting();
        if (key == CancelKey && action != "Pause")
        {
            Say("Kept as it was.", warning: false);
            Refresh();
            return;
        }
        bool bound = settings.TryBind(action, key, out string message);
        Say(message, warning: !bound);
        Refresh();
    }

    private void StopWaiting()
    {
        if (WaitingAction is null)
            return;
        WaitingAction = null;
        releaseHeldBack = true;
    }

    private void Say(string message, bool warning)
    {
        if (MessageText is null)
            return;
        MessageText.Content = message;
        MessageText.Color = warning ? WarningColour : NoteColour;
    }

    private static int IndexOf(string action)
    {
        for (int i = 0; i < InputActions.All.Count; i++)
        {
            if (InputActions.All[i].Name == action)
                return i;
        }
        return -1;
    }

    /// <summary>Every control shows the settings in force.</summary>
    public void Refresh()
    {
        if (settings is null)
            return;
        GameSettings s = settings.Current;
        Show(MasterVolume, MasterVolumeText, s.MasterVolume, Percent);
        Show(MusicVolume, MusicVolumeText, s.MusicVolume, Percent);
        Show(EffectsVolume, EffectsVolumeText, s.EffectsVolume, Percent);
        Show(FieldOfView, FieldOfViewText, s.FieldOfView, v => v.ToString("0", CultureInfo.InvariantCulture) + "°");
        Show(LookSensitivity, LookSensitivityText, s.LookSensitivity, v => v.ToString("0.0", CultureInfo.InvariantCulture));
        Show(ScopedSensitivity, ScopedSensitivityText, s.ScopedSensitivity, v => v.ToString("0.0", CultureInfo.InvariantCulture));
        InvertLook?.SetWithoutNotify(s.InvertLook);
        Gamepad?.SetWithoutNotify(s.GamepadEnabled);
        VerticalSync?.SetWithoutNotify(s.VerticalSync);
        PauseOnFocusLoss?.SetWithoutNotify(s.PauseOnFocusLoss);
        if (WindowModeText is not null)
            WindowModeText.Content = s.WindowMode == WindowMode.Fullscreen ? "Fullscreen" : "Windowed";
        if (ResolutionText is not null)
            ResolutionText.Content = $"{s.Width} x {s.Height}";
        if (TouchControlsText is not null)
            TouchControlsText.Content = s.TouchControls switch
            {
                TouchControlsMode.Shown => "Shown",
                TouchControlsMode.Hidden => "Hidden",
                _ => "Auto",
            };
        if (KillCameraText is not null)
            KillCameraText.Content = s.KillCamera switch
            {
                KillCameraMode.Skippable => "Skippable",
                KillCameraMode.Off => "Off",
                _ => "On",
            };
        if (RenderScaleText is not null)
            RenderScaleText.Content = RenderScaleLabel(s.RenderScale);
        for (int i = 0; i < KeyTexts.Length && i < InputActions.All.Count; i++)
        {
            string action = InputActions.All[i].Name;
            if (action == WaitingAction)
                continue;
            string key = s.KeyOf(action);
            KeyTexts[i].Content = key.Length == 0 ? "-" : KeyNames.Label(key);
        }
    }

    private static string Percent(float v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static void Show(Slider? slider, Label? text, float value, Func<float, string> format)
    {
        slider?.SetWithoutNotify(value);
        if (text is not null)
            text.Content = format(value);
    }
}
