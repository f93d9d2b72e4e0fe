/*
 * Checks the player's settings in level 2 under a pretend host with a mouse and a 1920 by 1080
 * screen. The constructor's order matters: statics are reset and the scene registered, then the
 * settings are installed and the field of view set to 80, and only then is the level loaded, so it
 * starts under those settings. It finishes by dismissing the objective, which leaves each test in
 * a running level to drive by pointer, key or direct settings calls.
 */
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>The player's settings in the real level scene, with a host that has a mouse.</summary>
[Collection(GameStaticsCollection.Name)]
public class LevelSettingsTests
{
    private readonly HeadlessHost _host = new(GameTime.PhysicsStep);
    private readonly SettingsManager _settings;

    /// <summary>
    /// Answers the screen and mouse queries with fixed values and ignores the Apply calls, so a
    /// changed setting acts on the scene without needing a real window or gamepad.
    /// </summary>
    private sealed class MouseHost : ISettingsHost
    {
        public (int Width, int Height)? ScreenSize => (1920, 1080);
        public bool MouseAvailable => true;
        public void ApplyBindings(IReadOnlyDictionary<string, string> bindings) { }
        public void ApplyWindow(WindowMode mode, int width, int height, bool verticalSync) { }
        public void ApplyGamepad(bool enabled) { }
    }

    public LevelSettingsTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        // Far longer than the few seconds the tests step, so the countdown cannot end the level
        // under them.
        GameplayScene.CountdownOverrideSeconds = 600;
        GameplayScene.Register(_host.Engine);
        _settings = SettingsManager.Install(_host.Engine, null, new MouseHost());
        _settings.SetFieldOfView(80);
        Assert.True(GameplayScene.PrepareLevel(2));
        _host.Engine.LoadSceneImmediately(GameplayScene.Name);
        // Waits for both the OK button and the stopped clock, so that Ok is called on an objective
        // that is fully up.
        Assert.True(_host.StepUntil(() => ObjectivePanelController.Instance is { OkButton.ActiveSelf: true } && _host.Time.TimeScale == 0, 2000));
        ObjectivePanelController.Instance!.Ok();
        _host.Step();
    }

    private SceneObject Find(string name) =>
        _host.Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    private bool Showing(string name) => Find(name).ActiveInHierarchy;

    /// <summary>
    /// Layout runs first so that the rectangle matches the current panels. The button needs one
    /// frame held and one released to register a click; an object without a rectangle throws.
    /// </summary>
    private void Press(string name)
    {
        _host.Engine.UI.Layout();
        ScreenRect rect = _host.Engine.UI.RectOf(Find(name)) ?? throw new InvalidOperationException($"{name} is not on screen.");
        _host.Input.SetPointer(rect.Center, held: true);
        _host.Step();
        _host.Input.SetPointer(rect.Center, held: false);
        _host.Step();
    }

    [Fact]
    public void The_view_takes_the_field_of_view_and_the_hidden_controls_keep_their_keys()
    {
        Camera view = Find(SettingsManager.PlayerCameraName).GetComponent<Camera>()!;
        // The guns ease the view to their own field of view, which is now the player's; aiming keeps its zoom.
        _host.StepSeconds(2);
        // The half-degree tolerance allows for easing that has not quite settled.
        Assert.Equal(80f, view.FieldOfView, 0.5f);
        Assert.All(_host.Engine.FindComponents<Weapon>(includeInactive: true), w =>
        {
            Assert.Equal(80f, w.NormalFieldOfView);
            Assert.True(w.AimFieldOfView < 80f);
        });
        // The touch controls are hidden by zero alpha. The crouch key below must still work,
        // unlike in the jeep, where the on-foot group is switched off.
        Assert.Equal(0f, Find("ShootButton").GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, Find("MoveStick").GetComponent<Image>()!.Color.A);

        _host.Input.SetButton("Crouch", true);
        _host.Step(10);
        Assert.True(PlayerController.Instance!.IsCrouching);
        _host.Input.SetButton("Crouch", false);

        _settings.SetTouchControls(TouchControlsMode.Shown);
        Assert.True(Find("ShootButton").GetComponent<Image>()!.Color.A > 0.5f);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_esc_closes_them_back_to_the_pause()
    {
        Press("PauseButton");
        Assert.True(Showing("GamePausePanel"));
        Press("PauseSettingsButton");
        Assert.True(Showing("PauseSettingsPanel"));
        Assert.True(Showing("KeyJumpButton"));
        Assert.Equal(0f, _host.Time.TimeScale);

        // One Esc must close only the innermost panel. The clock still at 0 shows that the same
        // tap did not also resume the level.
        _host.Input.Tap("Pause");
        _host.Step(2);
        Assert.False(Showing("PauseSettingsPanel"));
        Assert.True(Showing("GamePausePanel"));
        Assert.Equal(0f, _host.Time.TimeScale);
    }
}
