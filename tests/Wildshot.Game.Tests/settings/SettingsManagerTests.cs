/*
 * Checks that a change made through SettingsManager is validated, saved and passed on at once to
 * the audio, the cameras, the on-screen controls and the window. Manager() installs it on a
 * headless engine with a real settings file in a private folder and a RecordingHost in place of
 * the window. Tests then call the setters and look at the recorder, the engine's objects or the
 * file on disk. Scene objects that start later must take over the current settings too.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public sealed class SettingsManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wildshot-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();
    private readonly RecordingHost window = new();

    public void Dispose()
    {
        // AimOn is static and would otherwise stay on for tests that run later.
        InputControls.AimOn = false;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Remembers the last values handed over by the manager. The nullable fields stay null until
    /// their method is called, which tells "not applied" apart from "applied as false".
    /// </summary>
    private sealed class RecordingHost : ISettingsHost
    {
        public (int Width, int Height)? ScreenSize { get; set; } = (1920, 1080);
        public bool MouseAvailable { get; set; } = true;
        public IReadOnlyDictionary<string, string>? Bindings;
        public (WindowMode Mode, int Width, int Height, bool Sync)? Window;
        public bool? Gamepad;
        public int BindingUpdates;

        public void ApplyBindings(IReadOnlyDictionary<string, string> bindings)
        {
            // Copied, so a later change to the manager's own map cannot alter what was recorded
            // here.
            Bindings = new Dictionary<string, string>(bindings);
            // The count reveals a repeated call with equal content, which the map alone would not
            // show.
            BindingUpdates++;
        }

        public void ApplyWindow(WindowMode mode, int width, int height, bool verticalSync) => Window = (mode, width, height, verticalSync);

        public void ApplyGamepad(bool enabled) => Gamepad = enabled;
    }

    private SettingsManager Manager() => SettingsManager.Install(host.Engine, new SettingsFile(folder, host.Log), window);

    private string SavedText() => File.ReadAllText(Path.Combine(folder, SettingsFile.FileName));

    [Fact]
    public void A_key_another_action_holds_is_refused_with_a_message_and_nothing_is_saved()
    {
        SettingsManager settings = Manager();
        Assert.True(settings.TryBind("Jump", "J", out _));
        string before = SavedText();
        // Taken after the first binding, so the comparison below covers the refused one alone.
        int updates = window.BindingUpdates;

        // A lower-case "j" must clash with the "J" held by Jump, since keys compare without regard
        // to case.
        Assert.False(settings.TryBind("Crouch", "j", out string message));

        Assert.Contains("already bound to Jump", message);
        Assert.Equal("C", settings.Current.KeyOf("Crouch"));
        Assert.Equal(before, SavedText());
        Assert.Equal(updates, window.BindingUpdates);
    }

    /// <summary>
    /// The rows are a real key that is reserved, a name that is no key, and an action that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("Jump", "F12", "kept for the window")]
    [InlineData("Jump", "Hyperspace", "not a key")]
    [InlineData("Fly", "J", "no action")]
    public void Keys_and_actions_that_do_not_exist_are_refused(string action, string key, string expected)
    {
        SettingsManager settings = Manager();
        Assert.False(settings.TryBind(action, key, out string message));
        Assert.Contains(expected, message);
        // The folder starts without a settings file, so a refusal that saved anything would show
        // here.
        Assert.False(File.Exists(Path.Combine(folder, SettingsFile.FileName)));
    }

    [Fact]
    public void A_rebinding_reaches_the_key_map_is_saved_and_reset_brings_the_defaults_back()
    {
        SettingsManager settings = Manager();
        // Installing the manager already hands over the bindings, before any change is made.
        Assert.Equal("W", window.Bindings!["MoveForward"]);
        // Rebinding an action to its own key again changes nothing and is allowed.
        Assert.True(settings.TryBind("MoveForward", "w", out _));
        Assert.True(settings.TryBind("MoveForward", "Up", out _));

        Assert.Equal("Up", window.Bindings["MoveForward"]);
        // A fresh SettingsFile reads the disk, so this proves the save and not just the value in
        // memory.
        Assert.Equal("Up", new SettingsFile(folder, new Log()).Load().KeyOf("MoveForward"));

        settings.ResetBindings();
        Assert.Equal("W", window.Bindings["MoveForward"]);
        Assert.Equal("W", new SettingsFile(folder, new Log()).Load().KeyOf("MoveForward"));
    }

    [Fact]
    public void Volumes_go_through_the_audio_groups_at_once()
    {
        SettingsManager settings = Manager();
        settings.SetMasterVolume(0.5f);
        settings.SetMusicVolume(0.25f);
        // A volume below 0 is raised to 0, both in the audio engine and in the stored setting.
        settings.SetEffectsVolume(-3f);

        Assert.Equal(0.5f, host.Engine.Audio.MasterVolume);
        Assert.Equal(0.25f, host.Engine.Audio.MusicVolume);
        Assert.Equal(0f, host.Engine.Audio.EffectsVolume);
        Assert.Equal(0f, settings.Current.EffectsVolume);
    }

    [Fact]
    public void The_view_and_looks_take_the_settings_when_changed_and_when_a_scene_starts()
    {
        SettingsManager settings = Manager();
        // Set before any scene exists: 500 is cut to the maximum, and the camera created below
        // must pick that up when the scene starts.
        settings.SetFieldOfView(500);
        settings.SetLookSensitivity(3);
        settings.SetScopedSensitivity(1);
        settings.SetInvertLook(true);

        Camera? camera = null;
        PitchLook? pitch = null;
        YawLook? yaw = null;
        host.Start(scene =>
        {
            SceneObject player = scene.CreateObject("Player");
            yaw = player.AddComponent<YawLook>();
            SceneObject recoil = scene.CreateObject("RecoilCamera", player);
            pitch = recoil.AddComponent<PitchLook>();
            // The camera bears the name SettingsManager gives for the player's camera, so keep
            // using the constant here.
            camera = scene.CreateObject(SettingsManager.PlayerCameraName, recoil).AddComponent<Camera>();
        });
        host.Step();

        Assert.Equal(GameSettings.MaxFieldOfView, camera!.FieldOfView);
        Assert.Equal(3f, yaw!.NormalSensitivity);
        Assert.Equal(1f, pitch!.AimSensitivity);
        InputControls.AimOn = true;
        float before = pitch.Pitch;
        // With the scoped sensitivity of 1 a nudge of 2 turns the pitch by 2; the normal
        // sensitivity of 3 would give 6.
        host.Input.NudgeAxis("MouseY", 2);
        host.Step();
        // Inverted: pushing the mouse up looks down, by the scoped sensitivity while aiming.
        Assert.Equal(before - 2f, pitch.Pitch, 1e-3f);

        // In a running scene the change reaches the camera straight away, without another step.
        settings.SetFieldOfView(70);
        Assert.Equal(70f, camera.FieldOfView);
    }

    [Fact]
    public void The_window_size_must_fit_the_screen()
    {
        SettingsManager settings = Manager();
        // The recorder reports a 1920x1080 screen, so 2560x1440 is refused and must not be offered
        // in the list either.
        Assert.False(settings.TrySetResolution(2560, 1440, out string message));
        Assert.Contains("does not fit", message);
        Assert.DoesNotContain((2560, 1440), settings.AvailableResolutions);
        Assert.True(settings.TrySetResolution(1600, 900, out _));
        settings.SetWindowMode(WindowMode.Fullscreen);
        // Changing the mode passes on the whole window state, so the 1600x900 chosen before has to
        // come along with it.
        Assert.Equal((WindowMode.Fullscreen, 1600, 900, true), window.Window);
        settings.SetGamepad(false);
        // Assert.False also fails on null, so this proves that the gamepad setting was handed
        // over.
        Assert.False(window.Gamepad);
    }

    [Fact]
    public void On_screen_controls_hide_with_a_mouse_unless_shown_and_keep_their_place()
    {
        window.MouseAvailable = true;
        SettingsManager settings = Manager();
        Image? image = null;
        host.Start(scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject stick = scene.CreateObject("MoveStick", canvas);
            stick.AddComponent<RectTransform>();
            image = stick.AddComponent<Image>();
            // An opacity of 0.8 instead of 1 shows that the image gets its own value back when
            // shown again.
            image.Color = new Color(1, 1, 1, 0.8f);
            canvas.AddComponent<TouchControlsVisibility>().Controls = [stick];
        });
        host.Step();
        // The setting is still automatic and a mouse is present, so the stick is hidden.
        Assert.Equal(0f, image!.Color.A);
        // Hiding works through the opacity alone: the image stays active and enabled.
        Assert.True(image.IsActiveAndEnabled);

        // Shown overrides the mouse, and both changes take effect without stepping the host.
        settings.SetTouchControls(TouchControlsMode.Shown);
        Assert.Equal(0.8f, image.Color.A);
        settings.SetTouchControls(TouchControlsMode.Hidden);
        Assert.Equal(0f, image.Color.A);
    }
}
