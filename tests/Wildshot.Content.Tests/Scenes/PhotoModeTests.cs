/*
 * Checks photo mode in the real level scene: it opens only from the pause, flies its own camera
 * while game time stands still, and hands back the pause and the player's view unchanged. The
 * constructor resets the statics, loads the level and dismisses the objective with the Submit key,
 * so each test starts in play. Tap then drives the keys, while Mode and LevelCanvasShows look
 * their objects up afresh on each use.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class PhotoModeTests
{
    private readonly HeadlessHost _host = new();

    public PhotoModeTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(_host.Engine);
        _host.Engine.LoadSceneImmediately("Gameplay");
        _host.StepUntil(() => Find("OKButton").ActiveInHierarchy, 500);
        Tap("Submit");
    }

    private SceneObject Find(string name) =>
        _host.Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    private PhotoMode Mode => Find("PhotoMode").GetComponent<PhotoMode>()!;

    private void Tap(string button)
    {
        _host.Input.Tap(button);
        _host.Step(2);
    }

    /// <summary>
    /// Reads the canvas component's Enabled, because photo mode hides the level's interface by
    /// switching off the canvas.
    /// </summary>
    private bool LevelCanvasShows => Find(GameplayInterface.RootName).GetComponent<Canvas>()!.Enabled;

    [Fact]
    public void The_photo_key_does_nothing_while_the_level_plays()
    {
        Tap(PhotoMode.EnterButton);
        Assert.False(Mode.IsActive);
        Assert.Equal(1f, _host.Time.TimeScale);
    }

    [Fact]
    public void From_the_pause_the_free_camera_flies_on_real_time_hides_the_HUD_and_Esc_brings_back_the_pause_and_the_same_view()
    {
        Tap("Pause");
        Camera player = Camera.Main(_host.Engine)!;
        // Copied while paused, when the player's view should not move, so any later difference is
        // photo mode's doing.
        Pose before = new(player.Transform.Position, player.Transform.Rotation);

        Find("PhotoModeButton").GetComponent<Button>()!.Click();
        _host.Step();
        Assert.True(Mode.IsActive);
        Assert.False(LevelCanvasShows);
        Assert.False(Find("GamePausePanel").ActiveSelf);
        Assert.True(Find("PhotoModeOverlay").ActiveInHierarchy);
        Camera free = Find("PhotoCamera").GetComponent<Camera>()!;
        Assert.True(free.IsActiveAndEnabled);
        Assert.True(Vector3.Distance(before.Position, free.Transform.Position) < 1e-3f);

        _host.Input.SetAxis("Vertical", 1);
        _host.Input.NudgeAxis("MouseX", 20);
        _host.StepSeconds(1);
        _host.Input.SetAxis("Vertical", 0);
        Assert.Equal(0f, _host.Time.TimeScale);
        // One second of forward input must cover 4 to 8 m although the time scale is 0, which
        // shows that the flight runs on real time.
        Assert.InRange(Vector3.Distance(before.Position, free.Transform.Position), 4f, 8f);
        // The dot product of two equal rotations is 1, so a value below 0.99 means a clear turn.
        Assert.True(Quaternion.Dot(before.Rotation, free.Transform.Rotation) < 0.99f, "the mouse did not turn the free camera");
        Assert.Equal(CursorMode.Captured, _host.Input.CursorMode);

        // Esc leaves photo mode only; the clock must stay at 0 and the pause panel return.
        Tap("Pause");
        Assert.False(Mode.IsActive);
        Assert.True(Find("GamePausePanel").ActiveInHierarchy);
        Assert.True(LevelCanvasShows);
        Assert.False(free.IsActiveAndEnabled);
        Assert.Equal(0f, _host.Time.TimeScale);
        Assert.Same(player, Camera.Main(_host.Engine));
        Assert.True(Vector3.Distance(before.Position, player.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(before.Rotation, player.Transform.Rotation) > 0.99999f, "the player's view moved");

        // Resuming afterwards works as before, and the photo key opens photo mode again from the pause.
        Tap("Pause");
        Assert.Equal(1f, _host.Time.TimeScale);
        Tap("Pause");
        Tap(PhotoMode.EnterButton);
        Assert.True(Mode.IsActive);
    }

    /// <summary>
    /// Holds the position and rotation as values, since the camera's Transform would show the
    /// current view and not the earlier one.
    /// </summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation);
}
