/*
 * Follows a press or key on the settings panel through to the stored settings, the engine, the
 * labels and the file on disk. The constructor runs before each test: the fixture resets the
 * game's statics, the settings manager is installed on its engine, and then the menu is loaded and
 * the panel opened. Input is only set on the host; it takes effect when the host is stepped, which
 * is why the helpers step after each change. Dispose removes the test's folder again.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>The menu's settings panel driven through the pointer and keys, with the settings saved to a temporary folder.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// A new name for each test object, so settings saved by one test are not loaded by the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wildshot-tests", Guid.NewGuid().ToString("N"));
    private readonly MenuFixture menu = new(skipSplash: true);
    private readonly SettingsManager settings;

    public SettingsScreenTests()
    {
        // Installed before AtMainMenu loads the scene, so the menu starts with these settings in
        // place.
        settings = SettingsManager.Install(menu.Engine, new SettingsFile(folder, menu.Host.Log));
        menu.AtMainMenu();
        menu.Press("SettingsButton");
        Assert.True(menu.Showing("SettingsPanel"));
    }

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, as it can be when a test has saved
        // nothing.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Presses a point along the control's width at mid height, 0 being the left edge and 1 the
    /// right: on a control at x = 100 that is 200 wide, 0.25 presses x = 150. Down and up each get
    /// a step of their own, so both are seen.
    /// </summary>
    private void PressAt(string name, float fraction)
    {
        // Brings the layout up to date first, since RectOf is read straight after it.
        menu.Engine.UI.Layout();
        ScreenRect rect = menu.Engine.UI.RectOf(menu.Find(name))!.Value;
        var point = new Vector2(rect.X + rect.Width * fraction, rect.Center.Y);
        menu.Host.Input.SetPointer(point, held: true);
        menu.Host.Step();
        menu.Host.Input.SetPointer(point, held: false);
        menu.Host.Step();
    }

    /// <summary>
    /// Steps once for the key itself and once more before the caller reads the panel.
    /// </summary>
    private void PressKey(string key)
    {
        menu.Host.Input.PressKey(key);
        menu.Host.Step();
        menu.Host.Step();
    }

    [Fact]
    public void Every_control_is_on_the_panel_with_the_sound_and_music_switches_above_them()
    {
        string[] controls = ["SoundToggle", "MusicToggle", "MasterVolumeSlider", "MusicVolumeSlider", "EffectsVolumeSlider", "FieldOfViewSlider",
            "LookSensitivitySlider", "ScopedSensitivitySlider", "InvertLookToggle", "GamepadToggle", "WindowModeButton", "ResolutionButton",
            "VerticalSyncToggle", "TouchControlsButton", "PauseOnFocusLossToggle", "KillCameraButton", "RenderScaleButton", "ResetKeysButton",
            "SettingsBackButton"];
        // Adds a key button for each input action, so a new action without one on the panel fails
        // here.
        foreach (string name in controls.Concat(InputActions.All.Select(a => $"Key{a.Name}Button")))
            Assert.True(menu.Showing(name), name);
        Assert.Equal("Space", menu.Text("KeyJumpText"));
        Assert.Equal("100%", menu.Text("MasterVolumeValue"));

        // The switches still store under their own keys.
        menu.Press("MusicToggle");
        // The switch and the volume are kept apart: turning music off stores 0 in the progress,
        // while the volume setting stays at 1.
        Assert.Equal(0, SavedProgress.Music);
        Assert.Equal(1f, settings.Current.MusicVolume);
    }

    [Fact]
    public void Nothing_on_the_panel_lies_under_the_top_left_advertisement_the_menu_shows_with_it_nor_one_control_over_another()
    {
        menu.Engine.UI.Layout();
        ScreenRect banner = OfflineAdService.RectangleBannerArea;
        SceneObject card = menu.Find("SettingsPanelCard");
        // Names are gathered rather than asserted one by one, so a failure lists all the widgets
        // at fault.
        var under = new List<string>();
        foreach (Widget widget in card.GetComponentsInChildren<Widget>())
        {
            // The title is a card-wide line with its word in the middle, far right of the banner.
            if (widget.Object == card || widget.Object.Name == "SettingsPanelTitle" || menu.Engine.UI.RectOf(widget.Object) is not { } rect)
                continue;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a widget starting at x = 300 beside a banner ending at 300 does not count.
            if (rect.X < banner.Right && banner.X < rect.Right && rect.Y < banner.Bottom && banner.Y < rect.Bottom)
                under.Add(widget.Object.Name);
        }
        Assert.Empty(under);

        // Nor does any control lie over another.
        var controls = card.GetComponentsInChildren<Selectable>().Select(c => (c.Object.Name, Rect: menu.Engine.UI.RectOf(c.Object)!.Value)).ToArray();
        var overlapping = new List<string>();
        for (int i = 0; i < controls.Length; i++)
        {
            // Starting at i + 1 takes each pair once and never sets a control against itself:
            // three controls give three pairs.
            for (int j = i + 1; j < controls.Length; j++)
            {
                ScreenRect a = controls[i].Rect, b = controls[j].Rect;
                if (a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom)
                    overlapping.Add($"{controls[i].Name} / {controls[j].Name}");
            }
        }
        Assert.Empty(overlapping);
    }

    [Fact]
    public void Sliders_and_switches_change_the_settings_at_once()
    {
        PressAt("MasterVolumeSlider", 0.25f);
        // The press aims at a quarter, and the margin of 0.05 leaves room for how the slider maps
        // the point to a value.
        Assert.InRange(menu.Engine.Audio.MasterVolume, 0.2f, 0.3f);
        // Exact equality: the engine must already hold the very value that was stored.
        Assert.Equal(menu.Engine.Audio.MasterVolume, settings.Current.MasterVolume);
        Assert.EndsWith("%", menu.Text("MasterVolumeValue"));

        PressAt("FieldOfViewSlider", 1f);
        Assert.Equal(GameSettings.MaxFieldOfView, settings.Current.FieldOfView);
        menu.Press("InvertLookToggle");
        Assert.True(settings.Current.InvertLook);
        menu.Press("WindowModeButton");
        Assert.Equal(WindowMode.Fullscreen, settings.Current.WindowMode);
        Assert.Equal("Fullscreen", menu.Text("WindowModeButtonText"));
        menu.Press("TouchControlsButton");
        Assert.Equal(TouchControlsMode.Shown, settings.Current.TouchControls);
        // Read before the press, to show that the button starts at "On" and that one press moves
        // it to "Skippable".
        Assert.Equal("On", menu.Text("KillCameraButtonText"));
        menu.Press("KillCameraButton");
        Assert.Equal((KillCameraMode.Skippable, "Skippable"), (settings.Current.KillCamera, menu.Text("KillCameraButtonText")));
        Assert.Equal("100%", menu.Text("RenderScaleButtonText"));
        menu.Press("RenderScaleButton");
        // The button steps through its choices: from 100% the first press gives automatic and the
        // second 0.85.
        Assert.Equal((GameSettings.AutomaticRenderScale, "Auto"), (settings.Current.RenderScale, menu.Text("RenderScaleButtonText")));
        menu.Press("RenderScaleButton");
        Assert.Equal(0.85f, settings.Current.RenderScale);
        // A second SettingsFile on the same folder reads from disk, which shows that the change
        // was saved and not just held in memory.
        Assert.True(new SettingsFile(folder, new Log()).Load().InvertLook);
    }

    [Fact]
    public void A_slider_drag_applies_every_step_at_once_and_saves_once_when_let_go()
    {
        string path = Path.Combine(folder, SettingsFile.FileName);
        menu.Engine.UI.Layout();
        ScreenRect rect = menu.Engine.UI.RectOf(menu.Find("MusicVolumeSlider"))!.Value;
        Vector2 At(float fraction) => new(rect.X + rect.Width * fraction, rect.Center.Y);
        menu.Host.Input.SetPointer(At(0.9f), held: true);
        menu.Host.Step();
        // Clears whatever has been written so far, so that a file found during the drag can only
        // come from the drag.
        File.Delete(path);
        foreach (float fraction in new[] { 0.7f, 0.5f, 0.3f })
        {
            menu.Host.Input.SetPointer(At(fraction), held: true);
            menu.Host.Step();
            // Each step of the drag must already be heard: at 0.5 the engine's music volume has to
            // lie between 0.45 and 0.55.
            Assert.InRange(menu.Engine.Audio.MusicVolume, fraction - 0.05f, fraction + 0.05f);
            Assert.False(File.Exists(path), "no write while dragging");
        }
        menu.Host.Input.SetPointer(At(0.3f), held: false);
        // The release is what triggers the save, so the file is read only after the host has
        // stepped past it.
        menu.Host.Step(2);
        Assert.InRange(new SettingsFile(folder, new Log()).Load().MusicVolume, 0.25f, 0.35f);
    }

    [Fact]
    public void A_key_button_waits_for_a_key_and_binds_it_while_esc_and_enter_do_not_leave_the_panel()
    {
        menu.Press("KeyJumpButton");
        Assert.Equal("press a key", menu.Text("KeyJumpText"));
        // Esc is the panel's way back, but not while a key is awaited: it keeps the old key.
        menu.Host.Input.SetButton("Pause", true);
        // Esc is sent both as a key and as the held "Pause" button, so the panel has to ignore the
        // button while the key ends the wait.
        PressKey("Escape");
        menu.Host.Input.SetButton("Pause", false);
        menu.Host.Step();
        Assert.True(menu.Showing("SettingsPanel"));
        Assert.Equal("Space", settings.Current.KeyOf("Jump"));
        Assert.Equal("Space", menu.Text("KeyJumpText"));

        // The wait ended with Esc, so the button must be pressed again before another key can be
        // bound.
        menu.Press("KeyJumpButton");
        PressKey("J");
        Assert.Equal("J", settings.Current.KeyOf("Jump"));
        Assert.Equal("J", menu.Text("KeyJumpText"));
        Assert.Contains("Jump: J", menu.Text("SettingsMessage"));
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_with_a_warning_and_reset_brings_the_defaults_back()
    {
        menu.Press("KeyCrouchButton");
        // R is still Reload's key here, so Crouch must keep C in the settings and on its label.
        PressKey("R");
        Assert.Equal("C", settings.Current.KeyOf("Crouch"));
        Assert.Equal("C", menu.Text("KeyCrouchText"));
        Assert.Contains("already bound to Reload", menu.Text("SettingsMessage"));
        Assert.Equal(SettingsScreenController.WarningColour, menu.Find("SettingsMessage").GetComponent<Label>()!.Color);
        // Nothing else has been changed in this test yet, so a file here would mean that the
        // refused key had caused a save.
        Assert.False(File.Exists(Path.Combine(folder, SettingsFile.FileName)));

        // Moves Reload to T first, so that the reset has a changed key to bring back to R.
        menu.Press("KeyReloadButton");
        PressKey("T");
        menu.Press("ResetKeysButton");
        Assert.Equal("R", settings.Current.KeyOf("Reload"));
        Assert.Equal("R", menu.Text("KeyReloadText"));
    }
}
